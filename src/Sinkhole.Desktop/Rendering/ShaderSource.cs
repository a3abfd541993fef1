namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Every draw is instanced: the instance matrix's unused bottom row carries the
/// instance colour (r, g, b, a), so one draw call covers a mesh in any number of colours.
/// On a software renderer every instruction a pixel runs counts, so each look has its own program
/// with only what it needs: matte things are lit per vertex (their faces are flat, so it is the same
/// light), floors, ground and cut stones per pixel. Far things fade into the sky's colour (haze), so
/// the level meets a horizon instead of an edge.
/// </summary>
public static class ShaderSource
{
    /// <summary>The instanced vertex stage; the defines in front choose what it hands on.</summary>
    const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec4 haze;       // rgb: the sky's colour far away; a: how strongly (0 none)
        uniform vec2 hazeRange;  // where it begins (distance from the eye), and 1 / the distance it takes to build up
        out vec4 fragColor;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragLocal;      // floors: the point in the floor's own x and z (-0.5..0.5), and the floor's size
        float Haze(vec3 p)
        {
            return haze.a * clamp((distance(p, viewPos) - hazeRange.x) * hazeRange.y, 0.0, 1.0);
        }
        void main()
        {
            mat4 m = instanceTransform;
            vec4 colour = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            mat3 r = mat3(m);
            // the normal through the inverse transpose: for rotation times scale, the matrix over the squared scales
            vec3 s2 = max(vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2])), vec3(1e-8));
            vec3 n = normalize(r * (vertexNormal / s2));
        #if defined(LIGHT_VERTEX)
            vec3 L = normalize(toSun);
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            colour.rgb *= amb + sunColor * max(dot(n, L), 0.0);
        #endif
        #if defined(HAZE_VERTEX)
            colour.rgb = mix(colour.rgb, haze.rgb, Haze(wp.xyz));
        #endif
            fragColor = colour;
            fragPos = wp.xyz;
            fragNormal = n;
            fragUv = vertexTexCoord;
            fragLocal = vec4(vertexPosition.xz, length(r[0]), length(r[2]));
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>Lit and hazed per vertex: matte things, and floors (flat: the same light everywhere on a face).</summary>
    public const string VertexLit = "#version 330\n#define LIGHT_VERTEX\n#define HAZE_VERTEX\n" + VertexBody;
    /// <summary>Lit per vertex, hazed per pixel: the ground, whose few big faces reach far off.</summary>
    public const string VertexLitOnly = "#version 330\n#define LIGHT_VERTEX\n" + VertexBody;
    /// <summary>Hazed per vertex, never lit: glows and markers.</summary>
    public const string VertexFlat = "#version 330\n#define HAZE_VERTEX\n" + VertexBody;
    /// <summary>Hands the normal and position on; the fragment stage lights.</summary>
    public const string VertexPlain = "#version 330\n" + VertexBody;

    /// <summary>Colour as the vertex stage made it (lit matte things, glows, markers).</summary>
    public const string ColourFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    const string LightPixel = """
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec4 haze;
        uniform vec2 hazeRange;
        uniform vec4 hole;       // centre x, centre z (view space), radius; w > 0.5: cut
        vec3 Hazed(vec3 c, vec3 p)
        {
            return mix(c, haze.rgb, haze.a * clamp((distance(p, viewPos) - hazeRange.x) * hazeRange.y, 0.0, 1.0));
        }
        """;

    /// <summary>Cut stones: facets that differ clearly, a highlight and a bright rim.</summary>
    public const string ShinyFragment = "#version 330\nin vec4 fragColor;\nin vec3 fragPos;\nin vec3 fragNormal;\nout vec4 finalColor;\n" + LightPixel + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 L = normalize(toSun);
            float diff = max(dot(n, L), 0.0);
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 col = fragColor.rgb * (amb * 0.65 + sunColor * diff * 1.45);
            vec3 V = normalize(viewPos - fragPos);
            vec3 H = normalize(L + V);
            col += pow(max(dot(n, H), 0.0), 40.0) * sunColor;
            col += 0.35 * pow(1.0 - max(dot(n, V), 0.0), 3.0) * vec3(1.0);
            finalColor = vec4(Hazed(col, fragPos), fragColor.a);
        }
        """;

    /// <summary>
    /// Floors (lit and hazed per vertex): the hole's circle cut out; tiles of 2 units, each a little lighter or darker than its
    /// neighbours, with a fine seam between; a soft shade along the floor's edges, where the walls
    /// stand on it; a darkening round the hole, as if the ground bent into it.
    /// </summary>
    public const string FloorFragment = "#version 330\nin vec4 fragColor;\nin vec3 fragPos;\nin vec3 fragNormal;\nin vec4 fragLocal;\nout vec4 finalColor;\n" + LightPixel + """
        void main()
        {
            vec2 p = fragPos.xz * 0.5;
            float fw = fwidth(p.x);
            float dh = distance(fragPos.xz, hole.xy) - hole.z;
            if (hole.w > 0.5 && dh < 0.0) discard;
            vec3 col = fragColor.rgb;
            vec2 tile = floor(p);
            float h = fract(sin(dot(tile, vec2(12.9898, 78.233))) * 43758.5453);
            col *= 0.95 + 0.05 * h;
            vec2 f = abs(fract(p) - 0.5);
            float seam = smoothstep(0.5 - 1.5 * fw - 0.012, 0.5 - 0.012, max(f.x, f.y));
            col *= 1.0 - 0.06 * seam;
            // the edges, in world units from the nearest side of this floor
            vec2 toEdge = (0.5 - abs(fragLocal.xy)) * fragLocal.zw;
            float band = min(1.6, 0.2 * min(fragLocal.z, fragLocal.w));
            col *= mix(0.86, 1.0, smoothstep(0.0, band, min(toEdge.x, toEdge.y)));
            if (hole.w > 0.5) col *= mix(0.78, 1.0, smoothstep(0.0, 0.35 * max(hole.z, 0.3), dh));
            finalColor = vec4(col, fragColor.a);
        }
        """;

    /// <summary>Ground around the level (grass, asphalt, sand, the sea; lit per vertex): broad soft patches, and the haze far off.</summary>
    const string GroundBody = """
        void main()
        {
        #if defined(CUT)
            if (distance(fragPos.xz, hole.xy) < hole.z) discard;
        #endif
            vec3 col = fragColor.rgb;
            vec2 p = fragPos.xz;
            float patch = sin(p.x * 0.21 + sin(p.y * 0.13) * 2.0) * sin(p.y * 0.19 + sin(p.x * 0.11) * 2.0);
            col *= 1.0 + 0.035 * patch;
            finalColor = vec4(Hazed(col, fragPos), fragColor.a);
        }
        """;

    public const string GroundFragment = "#version 330\nin vec4 fragColor;\nin vec3 fragPos;\nin vec3 fragNormal;\nout vec4 finalColor;\n" + LightPixel + GroundBody;
    public const string GroundCutFragment = "#version 330\n#define CUT\nin vec4 fragColor;\nin vec3 fragPos;\nin vec3 fragNormal;\nout vec4 finalColor;\n" + LightPixel + GroundBody;

    /// <summary>The well's inside: dark, getting darker with depth (uv.y 0 at the rim, 1 at the bottom).</summary>
    public const string WellFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragUv;
        out vec4 finalColor;
        void main()
        {
            float t = pow(clamp(fragUv.y, 0.0, 1.0), 0.55);
            finalColor = vec4(mix(fragColor.rgb, vec3(0.02, 0.02, 0.05), t), 1.0);
        }
        """;

    /// <summary>Soft blob shadows and the hole's rim: alpha falls off along uv.x (0 at the centre or inner edge, 1 outside).</summary>
    public const string SoftFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragPos;
        in vec2 fragUv;
        uniform vec4 hole;
        uniform vec2 falloff;   // alpha is 1 up to falloff.x and 0 from falloff.y
        out vec4 finalColor;
        void main()
        {
            if (hole.w > 0.5 && distance(fragPos.xz, hole.xy) < hole.z) discard;
            float a = 1.0 - smoothstep(falloff.x, falloff.y, fragUv.x);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    /// <summary>The sky behind everything, where a view reaches above the horizon: from a pale band at the horizon up to the sky's colour.</summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec3 sky;
        uniform vec3 horizon;
        uniform float horizonY;  // the horizon's height on screen, 0 at the top, 1 at the bottom
        uniform float spread;    // how much of the screen the fade takes
        out vec4 finalColor;
        void main()
        {
            float t = clamp((horizonY - fragTexCoord.y) / spread, 0.0, 1.0);
            finalColor = vec4(mix(horizon, sky, sqrt(t)), 1.0);
        }
        """;

    /// <summary>
    /// Fast approximate anti-aliasing of a finished frame: where the lightness around a pixel steps
    /// (an edge), it is blended along the edge's direction; flat areas are passed through after five
    /// reads. The window's copy of the off-screen frame. Text clears the frame's alpha under it, and
    /// those pixels stay as drawn.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            // the target and the window match pixel for pixel, both counted from the bottom left:
            // the neighbourhood is read unfiltered, only an edge's blend is filtered; green stands
            // for lightness (it carries most of it)
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 top = textureSize(texture0, 0) - 1;
            vec4 mm = texelFetch(texture0, at, 0);
            vec4 e = texelFetch(texture0, min(at + ivec2(1, 0), top), 0);
            vec4 n = texelFetch(texture0, min(at + ivec2(0, 1), top), 0);
            // a flat pixel (most of them) leaves after three reads; text (alpha cleared) stays as drawn
            float step3 = max(abs(mm.g - e.g), abs(mm.g - n.g));
            if (step3 < max(0.03, mm.g * 0.1) || min(mm.a, min(e.a, n.a)) < 0.02) { finalColor = vec4(mm.rgb, 1.0); return; }
            vec4 nw = texelFetch(texture0, clamp(at + ivec2(-1,  1), ivec2(0), top), 0);
            vec4 ne = texelFetch(texture0, clamp(at + ivec2( 1,  1), ivec2(0), top), 0);
            vec4 sw = texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), top), 0);
            vec4 se = texelFetch(texture0, clamp(at + ivec2( 1, -1), ivec2(0), top), 0);
            vec3 m = mm.rgb;
            float lNW = nw.g, lNE = ne.g, lSW = sw.g, lSE = se.g, lM = m.g;
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            float keep = min(mm.a, min(min(nw.a, ne.a), min(sw.a, se.a)));
            if (keep < 0.02 || lMax - lMin < max(0.0312, lMax * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 uv = (vec2(at) + 0.5) * texel;
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = b.g;
            finalColor = vec4(mix(m, (lB < lMin || lB > lMax) ? a : b, keep), 1.0);
        }
        """;
}
