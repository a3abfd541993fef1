using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// Where a frame is drawn: an off-screen colour and depth target the size of the window, without
/// multisampling, copied to the window through a fast approximate anti-aliasing pass (FXAA). On a
/// software renderer this costs a fraction of 4x multisampling, which shades, stores and resolves
/// four samples a pixel: one full-window pass that smooths the edges where the picture's lightness
/// steps, 3D and interface alike. Sized again when the window is.
/// </summary>
public sealed class FrameTarget : IDisposable
{
    RenderTexture2D _target;
    readonly Shader _fxaa;
    readonly int _texel;
    bool _drawing;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public FrameTarget()
    {
        _fxaa = Raylib.LoadShaderFromMemory(null, ShaderSource.FxaaFragment);
        _texel = Raylib.GetShaderLocation(_fxaa, "texel");
    }

    /// <summary>Starts a frame of <paramref name="width"/> x <paramref name="height"/> pixels: everything drawn until <see cref="End"/> lands in the target.</summary>
    public void Begin(int width, int height, Color clear)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (width != Width || height != Height || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            Width = width; Height = height;
            Raylib.SetShaderValue(_fxaa, _texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(clear);
        _drawing = true;
    }

    /// <summary>
    /// Ends the frame: the target goes to the window (between BeginDrawing and EndDrawing) through the
    /// smoothing pass (a plain copy without <paramref name="smooth"/>, for measuring what the pass costs).
    /// </summary>
    public void End(bool smooth = true)
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        if (smooth) Raylib.BeginShaderMode(_fxaa);
        // render textures are stored bottom-up: a negative height flips the copy
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
        if (smooth) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_fxaa);
    }
}
