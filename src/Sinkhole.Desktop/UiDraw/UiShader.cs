using Raylib_cs;

namespace Sinkhole.Desktop.UiDraw;

/// <summary>
/// The one shader the interface is drawn with: shapes as raylib makes them (their texel is the white
/// one), and text from a distance-field atlas (black texels, the distance in alpha), cut at its
/// threshold and smoothed over one screen pixel. Its second output drives the blending, so text can
/// say what the frame's smoothing pass must leave alone: a shape blends as usual and makes the
/// target's alpha opaque; text blends the same colour but clears the alpha under it, and the pass
/// keeps those pixels as drawn (the pass would blur thin strokes; shapes' edges it smooths).
/// An outline is text at a lower threshold: the threshold rides in whole units added to the
/// texture's x coordinate (the atlas repeats, so the texel read is the same).
/// </summary>
public sealed class UiShader : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        layout(location = 0, index = 0) out vec4 finalColor;
        layout(location = 0, index = 1) out vec4 cover;
        void main()
        {
            vec2 uv = fragTexCoord;
            float band = floor(uv.x * 0.5);
            uv.x -= band * 2.0;
            // a level sharper than the minified size asks: small text keeps its strokes
            vec4 t = texture(texture0, uv, -1.0);
            vec4 c = fragColor * colDiffuse;
            if (t.r > 0.5)
            {
                float a = c.a * t.a;
                finalColor = vec4(c.rgb * t.rgb, a);
                cover = vec4(a);
                return;
            }
            float edge = 0.5 - band / 64.0;
            float w = max(fwidth(t.a) * 0.7, 0.004);
            float a = smoothstep(edge - w, edge + w, t.a) * c.a;
            finalColor = vec4(c.rgb, 0.0);
            cover = vec4(a);
        }
        """;

    // GL's names for the blend factors of a second shader output
    const int GlOne = 1, GlSrc1Alpha = 0x8589, GlOneMinusSrc1Alpha = 0x88FB, GlFuncAdd = 0x8006;

    /// <summary>The widest outline band: the outline's edge stays inside the field, with room to smooth it.</summary>
    public const int MaxBand = 28;

    /// <summary>The compiled shader, or null where the driver cannot compile it (raylib's own is used, text unprotected).</summary>
    public Shader? Compiled { get; }

    public UiShader()
    {
        var s = Raylib.LoadShaderFromMemory(null, Fragment);
        if (Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault()) Compiled = s;
    }

    /// <summary>From here on the interface's draws use this shader and its blending.</summary>
    public void Begin() => Begin(Compiled);

    public void End() => End(Compiled);

    /// <summary>Begins drawing with <paramref name="shader"/> (one recorded from <see cref="Compiled"/>) and its blending.</summary>
    public static void Begin(Shader? shader)
    {
        if (shader is not { } s) return;
        Raylib.BeginShaderMode(s);
        Rlgl.SetBlendFactorsSeparate(GlSrc1Alpha, GlOneMinusSrc1Alpha, GlOne, GlOneMinusSrc1Alpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End(Shader? shader)
    {
        if (shader == null) return;
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (Compiled is { } s) Raylib.UnloadShader(s);
    }
}
