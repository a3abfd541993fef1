using Raylib_cs;
using Sinkhole.Platform;

namespace Sinkhole.Desktop.UiDraw;

/// <summary>
/// A font as a distance field: each glyph is rasterised large, and the atlas keeps, for every texel,
/// how far it lies from the glyph's edge (in its alpha; its grey is black, which tells the interface
/// shader that the texel is text). Drawn at any size, the edge is found again at the exact threshold
/// and smoothed over one screen pixel, so text stays smooth from the smallest label to the largest
/// title; an outline is the same glyph at a lower threshold: one quad more, as round at 200 px as at 20.
/// </summary>
public sealed unsafe class SdfFont : IDisposable
{
    /// <summary>Glyph size in atlas texels: the size the metrics are given in.</summary>
    public const int BaseSize = 48;
    /// <summary>How far (atlas texels) the field reaches past the edge: the widest outline and the smoothing live within it.</summary>
    public const int Spread = 6;
    /// <summary>Glyphs are rasterised this many times larger, and their distances measured there.</summary>
    const int Oversample = 3;

    /// <summary>One glyph: its advance, its quad (base-size pixels, the top-left from the pen at the top of the line) and its atlas rectangle.</summary>
    public struct Glyph
    {
        public float advance, x, y, width, height;
        public float u0, v0, u1, v1;
        /// <summary>False for glyphs with nothing to draw (a space).</summary>
        public bool drawn;
    }

    readonly Glyph[] _glyphs;
    readonly int[] _near = new int[0x2800];
    readonly Dictionary<int, int> _far = new();
    readonly int _fallback;

    public Texture2D Atlas { get; }

    SdfFont(Texture2D atlas, Glyph[] glyphs, int[] codepoints)
    {
        Atlas = atlas;
        _glyphs = glyphs;
        Array.Fill(_near, -1);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp >= 0 && cp < _near.Length) _near[cp] = i;
            else _far[cp] = i;
        }
        _fallback = _near['?'] >= 0 ? _near['?'] : 0;
    }

    /// <summary>The glyph of <paramref name="codepoint"/>; the question mark's when the font has none.</summary>
    public ref readonly Glyph this[int codepoint]
    {
        get
        {
            int i = codepoint >= 0 && codepoint < _near.Length ? _near[codepoint] : _far.GetValueOrDefault(codepoint, -1);
            return ref _glyphs[i < 0 ? _fallback : i];
        }
    }

    /// <summary>A glyph's coverage rasterised large: pixels, offsets and advance in oversampled pixels.</summary>
    readonly record struct Source(int Width, int Height, byte[] Coverage, float OffsetX, float OffsetY, float Advance);

    /// <summary>The field of <paramref name="codepoints"/> from a TrueType or OpenType file's bytes; null when they yield no glyphs.</summary>
    public static SdfFont? FromBytes(byte[] data, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize * Oversample, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var sources = new Source[codepoints.Length];
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                int w = g.Image.Width, h = g.Image.Height;
                var cov = new byte[Math.Max(0, w * h)];
                if (cov.Length > 0) new ReadOnlySpan<byte>(g.Image.Data, cov.Length).CopyTo(cov);
                sources[i] = new Source(w, h, cov, g.OffsetX, g.OffsetY, g.AdvanceX);
            }
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        return Build(sources, codepoints, Oversample);
    }

    /// <summary>
    /// The field of raylib's built-in pixel font, the last fallback when no TrueType font is found:
    /// its glyphs are read from its atlas, each pixel enlarged to a block.
    /// </summary>
    public static SdfFont FromDefault()
    {
        var font = Raylib.GetFontDefault();
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            var pixels = (byte*)atlas.Data;
            int k = Math.Max(1, (int)MathF.Round(BaseSize * Oversample / (float)font.BaseSize));
            var codepoints = new int[font.GlyphCount];
            var sources = new Source[font.GlyphCount];
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                codepoints[i] = g.Value;
                int w = (int)r.Width * k, h = (int)r.Height * k;
                var cov = new byte[w * h];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        cov[y * w + x] = pixels[(((int)r.Y + y / k) * atlas.Width + (int)r.X + x / k) * 2 + 1];
                float advance = (g.AdvanceX != 0 ? g.AdvanceX : r.Width) + 1f;
                sources[i] = new Source(w, h, cov, g.OffsetX * k, g.OffsetY * k, advance * k);
            }
            return Build(sources, codepoints, k * font.BaseSize / (float)BaseSize);
        }
        finally { Raylib.UnloadImage(atlas); }
    }

    /// <summary>Measures every glyph's field (in parallel: glyphs are independent) and packs them into one atlas.</summary>
    static SdfFont Build(Source[] sources, int[] codepoints, float scale)
    {
        int n = sources.Length;
        var fields = new byte[n][];
        var sizes = new (int w, int h)[n];
        var origin = new (float x, float y)[n];
        Parallel.For(0, n, i => fields[i] = Field(sources[i], scale, out sizes[i], out origin[i]));

        // shelves, tallest first, a texel apart
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => sizes[b].h != sizes[a].h ? sizes[b].h.CompareTo(sizes[a].h) : a.CompareTo(b));
        const int atlasW = 1024;
        int penX = 1, penY = 1, shelf = 0;
        var at = new (int x, int y)[n];
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (penX + w + 1 > atlasW) { penX = 1; penY += shelf + 1; shelf = 0; }
            at[i] = (penX, penY);
            penX += w + 1;
            shelf = Math.Max(shelf, h);
        }
        int atlasH = 64;
        while (atlasH < penY + shelf + 1) atlasH *= 2;

        // grey and alpha: grey 0 marks the texel as text for the interface shader, alpha holds the field
        var pixels = new byte[atlasW * atlasH * 2];
        var glyphs = new Glyph[n];
        for (int i = 0; i < n; i++)
        {
            var (w, h) = sizes[i];
            var (ax, ay) = at[i];
            var f = fields[i];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) pixels[((ay + y) * atlasW + ax + x) * 2 + 1] = f[y * w + x];
            var s = sources[i];
            glyphs[i] = new Glyph
            {
                advance = s.Advance / scale,
                x = origin[i].x,
                y = origin[i].y,
                width = w,
                height = h,
                u0 = ax / (float)atlasW,
                v0 = ay / (float)atlasH,
                u1 = (ax + w) / (float)atlasW,
                v1 = (ay + h) / (float)atlasH,
                drawn = s.Width > 0 && s.Height > 0,
            };
        }

        Texture2D tex;
        fixed (byte* p = pixels)
            tex = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = atlasW, Height = atlasH, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // an outline's threshold rides in whole units added to the texture coordinates (see UiShader)
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return new SdfFont(tex, glyphs, codepoints);
    }

    /// <summary>
    /// One glyph's field at base size: for each texel, the signed distance from its centre to the edge
    /// of the oversampled coverage (inside positive), 128 on the edge and <see cref="Spread"/> texels to
    /// either side mapped to 0 and 255. <paramref name="scale"/> is oversampled pixels per texel.
    /// </summary>
    static byte[] Field(Source s, float scale, out (int w, int h) size, out (float x, float y) origin)
    {
        // the glyph's box in texels, widened by the spread on every side
        float left = s.OffsetX / scale - Spread, top = s.OffsetY / scale - Spread;
        float x0 = MathF.Floor(left), y0 = MathF.Floor(top);
        int w = (int)MathF.Ceiling((s.OffsetX + s.Width) / scale + Spread) - (int)x0;
        int h = (int)MathF.Ceiling((s.OffsetY + s.Height) / scale + Spread) - (int)y0;
        size = (w, h);
        origin = (x0, y0);
        var field = new byte[w * h];
        if (s.Width == 0 || s.Height == 0) return field;

        // the oversampled grid over the same box
        int W = (int)MathF.Ceiling(w * scale), H = (int)MathF.Ceiling(h * scale);
        int ox = (int)MathF.Round(s.OffsetX - x0 * scale), oy = (int)MathF.Round(s.OffsetY - y0 * scale);
        var inside = new bool[W * H];
        for (int y = 0; y < s.Height; y++)
        {
            int gy = y + oy;
            if (gy < 0 || gy >= H) continue;
            for (int x = 0; x < s.Width; x++)
            {
                int gx = x + ox;
                if (gx >= 0 && gx < W) inside[gy * W + gx] = s.Coverage[y * s.Width + x] >= 128;
            }
        }
        var toInside = DistanceField.Squared(inside, W, H, true);
        var toOutside = DistanceField.Squared(inside, W, H, false);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int px = Math.Min(W - 1, (int)((x + 0.5f) * scale)), py = Math.Min(H - 1, (int)((y + 0.5f) * scale));
                int i = py * W + px;
                // a pixel's centre lies half a pixel from the edge it borders
                float d = inside[i] ? MathF.Sqrt(toOutside[i]) - 0.5f : -(MathF.Sqrt(toInside[i]) - 0.5f);
                float v = 0.5f + d / scale / (2f * Spread);
                field[y * w + x] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
            }
        return field;
    }

    public void Dispose() => Raylib.UnloadTexture(Atlas);
}
