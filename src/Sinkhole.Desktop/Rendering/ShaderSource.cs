namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Every draw is instanced: the instance matrix's unused bottom row carries the
/// instance colour (r, g, b, a), so one draw call covers a mesh in any number of colours.
/// </summary>
public static class ShaderSource
{
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = transpose(inverse(mat3(m))) * vertexNormal;
            fragUv = vertexTexCoord;
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>Sun plus sky/ground ambient; the floor variant cuts the hole's circle out.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec4 hole;       // centre x, centre z, radius; w: 0 not cut, 1 cut, 2 cut and drawn as floor
        uniform float specular;  // 0 for matte, about 1 for gems
        out vec4 finalColor;
        void main()
        {
            if (hole.w > 0.5)
            {
                float d = distance(fragPos.xz, hole.xy);
                if (d < hole.z) discard;
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 L = normalize(toSun);
            float diff = max(dot(n, L), 0.0);
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 base = fragColor.rgb;
            // cut stones: less ambient and more sun, so neighbouring facets differ clearly
            float facet = clamp(specular, 0.0, 1.0);
            vec3 col = base * (amb * (1.0 - 0.35 * facet) + sunColor * diff * (1.0 + 0.45 * facet));
            vec3 V = normalize(viewPos - fragPos);
            vec3 H = normalize(L + V);
            col += specular * pow(max(dot(n, H), 0.0), 40.0) * sunColor;
            col += specular * 0.35 * pow(1.0 - max(dot(n, V), 0.0), 3.0) * vec3(1.0);
            if (hole.w > 1.5)
            {
                // floors: a faint checker of 2-unit tiles gives the eye a sense of motion
                vec2 tile = floor(fragPos.xz * 0.5);
                col *= mix(1.0, 0.965, mod(tile.x + tile.y, 2.0));
                // a soft darkening just around the edge, as if the ground bends into the hole
                float d = distance(fragPos.xz, hole.xy) - hole.z;
                col *= mix(0.78, 1.0, smoothstep(0.0, 0.35 * max(hole.z, 0.3), d));
            }
            finalColor = vec4(col, fragColor.a);
        }
        """;

    /// <summary>The well's inside: dark, getting darker with depth (uv.y 0 at the rim, 1 at the bottom).</summary>
    public const string WellFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        out vec4 finalColor;
        void main()
        {
            float t = pow(clamp(fragUv.y, 0.0, 1.0), 0.55);
            vec3 col = mix(fragColor.rgb, vec3(0.02, 0.02, 0.05), t);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>Soft blob shadows and the hole's rim: alpha falls off along uv.x.</summary>
    public const string SoftFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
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

    /// <summary>Flat colour, for glows and markers.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Fast approximate anti-aliasing of a finished frame: where the lightness around a pixel steps
    /// (an edge), it is blended along the edge's direction; flat areas are passed through after five
    /// reads. The window's copy of the off-screen frame.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 LUMA = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 mm = texture(texture0, uv);
            vec3 m = mm.rgb;
            vec4 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texel);
            vec4 ne = texture(texture0, uv + vec2( 1.0, -1.0) * texel);
            vec4 sw = texture(texture0, uv + vec2(-1.0,  1.0) * texel);
            vec4 se = texture(texture0, uv + vec2( 1.0,  1.0) * texel);
            float lNW = dot(nw.rgb, LUMA), lNE = dot(ne.rgb, LUMA), lSW = dot(sw.rgb, LUMA), lSE = dot(se.rgb, LUMA);
            float lM = dot(m, LUMA);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // text clears the alpha under it: those pixels, and their neighbours, stay as drawn
            float keep = min(mm.a, min(min(nw.a, ne.a), min(sw.a, se.a)));
            // no edge here: the pixel as it is
            if (keep < 0.02 || lMax - lMin < max(0.0312, lMax * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = dot(b, LUMA);
            finalColor = vec4(mix(m, (lB < lMin || lB > lMax) ? a : b, keep), 1.0);
        }
        """;
}
