/*
 * Turns a sprite name into an icon built from circles, rings, rectangles, thick lines and
 * triangles, so no image files are read. UiRenderer calls Draw for an image that has a sprite
 * name, and fills a plain rounded rectangle instead when Draw returns false. Draw reduces the
 * rectangle to a centre and a half-size and hands them to one shape method. The shape methods
 * place their parts as multiples of that half-size from the centre, with y growing downwards, and
 * paint back to front, so the order of their calls decides what covers what. Colours pass through
 * C on their way to Draw2D, and triangles through Tri. Nothing is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform;
using PColor = Sinkhole.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Sinkhole.Desktop.UiDraw;

/// <summary>
/// Sprites drawn from shapes, by name (case does not matter): coin, gem, diamond, circle, ring,
/// star, lock, hand, play, video, check, cross, gear, sound, music, vibration, arrow, chevron (pointing
/// down), and the landmarks' icons: fountain, tower, lighthouse.
/// The image colour tints them; white keeps their own colours.
/// </summary>
public static class Sprites
{
    /// <summary>
    /// Clamping comes before the byte casts, since a float outside 0 to 255 has no dependable byte
    /// value. The casts truncate: 0.5 becomes 127. The second argument scales alpha only, so a
    /// colour alpha of 0.5 with a = 0.5 gives 63.
    /// </summary>
    static RColor C(PColor c, float a = 1f) =>
        new((byte)(Mathx.Clamp01(c.r) * 255f), (byte)(Mathx.Clamp01(c.g) * 255f), (byte)(Mathx.Clamp01(c.b) * 255f), (byte)(Mathx.Clamp01(c.a * a) * 255f));

    /// <summary>A white image keeps the sprite's own colour; any other colour replaces it (the sprite is shaded from it).</summary>
    static PColor Tint(PColor own, PColor tint) =>
        tint.r > 0.99f && tint.g > 0.99f && tint.b > 0.99f ? own.WithAlpha(own.a * tint.a) : tint;

    /// <summary>raylib fills only counter-clockwise (as seen on screen) triangles; order them.</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // With y pointing down, a positive cross product means a, b, c run clockwise on screen,
        // and swapping b and c reverses that. For (0,0), (1,0), (0,1) it is 1, so the corners are
        // swapped. Shape methods can therefore list corners in either order.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Draw2D.DrawTriangle(a, c, b, col);
        else Draw2D.DrawTriangle(a, b, c, col);
    }

    /// <summary>
    /// Matches a part of the name, so "icon_Coin" counts as a coin. The ordinal comparison keeps
    /// the result the same under every system language.
    /// </summary>
    static bool Is(string name, string what) => name.Contains(what, StringComparison.OrdinalIgnoreCase);

    /// <summary>Draws a known sprite into the rectangle; false when the name is not one of ours.</summary>
    public static bool Draw(string name, ScreenRect r, PColor tint, float alpha)
    {
        var c = r.center;
        // Half the shorter side, so the icon keeps its proportions and sits centred in an oblong
        // rectangle: 100 by 60 gives s = 30.
        float s = MathF.Min(r.width, r.height) / 2f;
        // The first match wins, and the tests look for parts of names: "coin_ring" draws a coin
        // because coin is tested before ring. Before adding a word or moving a line, check which
        // names the tests above it already catch.
        if (Is(name, "chevron")) { Chevron(c, s, tint, alpha); return true; }
        if (Is(name, "fountain")) { Fountain(c, s, tint, alpha); return true; }
        if (Is(name, "tower")) { Tower(c, s, tint, alpha); return true; }
        if (Is(name, "lighthouse")) { Lighthouse(c, s, tint, alpha); return true; }
        if (Is(name, "coin") || Is(name, "cash") || Is(name, "money")) { Coin(c, s, tint, alpha); return true; }
        // GemShape expects its final colour, so the tint is resolved here. The coin and the
        // landmarks call Tint themselves; the remaining shapes have no colour of their own and use
        // the tint as it is, which leaves them white on a white image.
        if (Is(name, "diamond")) { GemShape(c, s, Tint(new PColor(0.55f, 0.85f, 1f), tint), alpha, 8); return true; }
        if (Is(name, "gem")) { GemShape(c, s, Tint(new PColor(0.35f, 0.95f, 0.6f), tint), alpha, 6); return true; }
        if (Is(name, "ring")) { Draw2D.DrawRing(c, s * 0.8f, s, 0, 360, 48, C(tint, alpha)); return true; }
        if (Is(name, "circle") || Is(name, "dot") || Is(name, "knob")) { Draw2D.DrawCircleV(c, s, C(tint, alpha)); return true; }
        if (Is(name, "star")) { Star(c, s, tint, alpha); return true; }
        if (Is(name, "lock")) { Lock(c, s, tint, alpha); return true; }
        if (Is(name, "hand") || Is(name, "finger")) { Hand(c, s, tint, alpha); return true; }
        if (Is(name, "video") || Is(name, "play") || Is(name, "ad")) { Play(c, s, tint, alpha); return true; }
        if (Is(name, "check") || Is(name, "tick")) { Check(c, s, tint, alpha); return true; }
        if (Is(name, "cross") || Is(name, "close")) { Cross(c, s, tint, alpha); return true; }
        if (Is(name, "gear") || Is(name, "setting")) { Gear(c, s, tint, alpha); return true; }
        if (Is(name, "music")) { Music(c, s, tint, alpha); return true; }
        if (Is(name, "sound") || Is(name, "speaker")) { Speaker(c, s, tint, alpha); return true; }
        if (Is(name, "vibrat")) { Vibration(c, s, tint, alpha); return true; }
        if (Is(name, "arrow")) { Arrow(c, s, tint, alpha); return true; }
        // Nothing has been drawn at this point, so the caller is free to draw its own shape in the
        // rectangle.
        return false;
    }

    static void Coin(Vector2 c, float s, PColor tint, float a)
    {
        var gold = Tint(new PColor(1f, 0.8f, 0.15f), tint);
        // The darker disc lies 0.1 s lower and is drawn first, so only its lower rim shows, as the
        // coin's thickness. Blue and green are cut more than red to keep the shade warm: the
        // default gold (1, 0.8, 0.15) becomes about (0.78, 0.5, 0.06).
        Draw2D.DrawCircleV(c + new Vector2(0, s * 0.1f), s * 0.95f, C(new PColor(gold.r * 0.78f, gold.g * 0.62f, gold.b * 0.4f, gold.a), a));
        Draw2D.DrawCircleV(c, s * 0.95f, C(gold, a));
        Draw2D.DrawRing(c, s * 0.62f, s * 0.74f, 0, 360, 36, C(new PColor(gold.r * 0.92f, gold.g * 0.78f, gold.b * 0.5f, gold.a), a));
        Draw2D.DrawCircleV(c + new Vector2(-s * 0.3f, -s * 0.35f), s * 0.14f, C(new PColor(1f, 1f, 0.85f, 0.8f), a));
    }

    /// <summary>
    /// The number of sides is only compared with 6: a larger value adds one more facet to the table
    /// band, and the outline stays the same.
    /// </summary>
    static void GemShape(Vector2 c, float s, PColor col, float a, int sides)
    {
        // a cut stone seen from the front: table band on top, pointed below
        var top = new Vector2(0, -0.55f) * s + c;
        Vector2 l = c + new Vector2(-0.95f, -0.15f) * s, rr = c + new Vector2(0.95f, -0.15f) * s;
        Vector2 tl = c + new Vector2(-0.5f, -0.6f) * s, tr = c + new Vector2(0.5f, -0.6f) * s;
        var bottom = c + new Vector2(0, 0.9f) * s;
        // Three shades of one colour suggest light from the upper left. For the green gem, red
        // 0.35 becomes 0.245 in the dark facet and about 0.64 in the light one.
        var dark = C(new PColor(col.r * 0.7f, col.g * 0.7f, col.b * 0.7f, col.a), a);
        var mid = C(col, a);
        var light = C(PColor.Lerp(col, PColor.White, 0.45f), a);
        // The top band is a four-cornered shape cut along the diagonal from tl to rr; both halves
        // must use the same shade, or the cut would show.
        Tri(tl, l, rr, light);
        Tri(tl, rr, tr, light);
        // The lower part is split down the middle, the left half in the plain colour and the right
        // half dark.
        Tri(l, bottom, c + new Vector2(0, -0.15f) * s, mid);
        Tri(c + new Vector2(0, -0.15f) * s, bottom, rr, dark);
        if (sides > 6) Tri(tl, c + new Vector2(-0.3f, -0.15f) * s, c + new Vector2(0.3f, -0.15f) * s, mid);
        _ = top;
    }

    static void Star(Vector2 c, float s, PColor col, float a)
    {
        var rc = C(col, a);
        for (int i = 0; i < 5; i++)
        {
            // Starts at twelve o'clock and steps by 72 degrees. The inner corners lie 36 degrees
            // to either side of a tip, so one point's right corner is the next one's left: -90 +
            // 36 = -18 - 36 = -54.
            float a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * s;
            var l = c + new Vector2(MathF.Cos(a0 - MathF.PI / 5), MathF.Sin(a0 - MathF.PI / 5)) * s * 0.42f;
            var r = c + new Vector2(MathF.Cos(a0 + MathF.PI / 5), MathF.Sin(a0 + MathF.PI / 5)) * s * 0.42f;
            // Each point is two triangles that meet at the centre, because the star's outline is
            // not convex and cannot be filled as one fan from a tip.
            Tri(tip, l, c, rc);
            Tri(tip, c, r, rc);
        }
    }

    static void Lock(Vector2 c, float s, PColor col, float a)
    {
        // Angles grow clockwise from the right on screen, so 180 to 360 is the upper half. The
        // shackle's ends stop at -0.2 s, exactly where the body begins.
        Draw2D.DrawRing(c + new Vector2(0, -s * 0.2f), s * 0.32f, s * 0.48f, 180, 360, 24, C(col, a));
        Draw2D.DrawRectangleRounded(new Rectangle(c.X - s * 0.65f, c.Y - s * 0.2f, s * 1.3f, s * 1.05f), 0.25f, 8, C(col, a));
        Draw2D.DrawCircleV(c + new Vector2(0, s * 0.3f), s * 0.14f, C(new PColor(0, 0, 0, 0.35f), a));
    }

    static void Hand(Vector2 c, float s, PColor col, float a)
    {
        var rc = C(col, a);
        // Full roundness gives the finger a round tip. It reaches 0.3 s into the palm, which hides
        // its lower end.
        Draw2D.DrawRectangleRounded(new Rectangle(c.X - s * 0.18f, c.Y - s * 0.95f, s * 0.36f, s * 1.1f), 1f, 8, rc);
        Draw2D.DrawRectangleRounded(new Rectangle(c.X - s * 0.55f, c.Y - s * 0.15f, s * 1.1f, s * 1.0f), 0.5f, 8, rc);
    }

    static void Play(Vector2 c, float s, PColor col, float a)
    {
        // The triangle reaches farther right than left to look centred: its centre of mass is at
        // (-0.45 - 0.45 + 0.65) / 3, about -0.08.
        Tri(c + new Vector2(-0.45f, -0.6f) * s, c + new Vector2(-0.45f, 0.6f) * s, c + new Vector2(0.65f, 0f) * s, C(col, a));
    }

    static void Check(Vector2 c, float s, PColor col, float a)
    {
        var rc = C(col, a);
        // Both strokes use the point (-0.15, 0.45) as their corner; move it in both lines or the
        // tick comes apart.
        Draw2D.DrawLineEx(c + new Vector2(-0.6f, 0f) * s, c + new Vector2(-0.15f, 0.45f) * s, s * 0.25f, rc);
        Draw2D.DrawLineEx(c + new Vector2(-0.15f, 0.45f) * s, c + new Vector2(0.65f, -0.5f) * s, s * 0.25f, rc);
    }

    static void Cross(Vector2 c, float s, PColor col, float a)
    {
        var rc = C(col, a);
        Draw2D.DrawLineEx(c + new Vector2(-0.55f, -0.55f) * s, c + new Vector2(0.55f, 0.55f) * s, s * 0.25f, rc);
        Draw2D.DrawLineEx(c + new Vector2(0.55f, -0.55f) * s, c + new Vector2(-0.55f, 0.55f) * s, s * 0.25f, rc);
    }

    static void Gear(Vector2 c, float s, PColor col, float a)
    {
        var rc = C(col, a);
        for (int i = 0; i < 8; i++)
        {
            float ang = i * 45f;
            // The origin is half the bar's size, so the bar turns about the icon's centre, not its
            // own corner. It runs right through the centre and shows as two opposite teeth,
            // reaching from the disc's rim at 0.72 s to 0.95 s.
            Draw2D.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.3f, s * 1.9f), new Vector2(s * 0.15f, s * 0.95f), ang, rc);
        }
        Draw2D.DrawCircleV(c, s * 0.72f, rc);
        Draw2D.DrawCircleV(c, s * 0.3f, C(new PColor(0, 0, 0, 0.3f), a));
    }

    static void Speaker(Vector2 c, float s, PColor col, float a)
    {
        var rc = C(col, a);
        Draw2D.DrawRectangleV(c + new Vector2(-0.7f, -0.25f) * s, new Vector2(0.35f, 0.5f) * s, rc);
        // The cone is two triangles sharing a diagonal. It starts at -0.4, a little inside the box
        // that ends at -0.35, so no gap opens between them.
        Tri(c + new Vector2(-0.4f, -0.25f) * s, c + new Vector2(-0.4f, 0.25f) * s, c + new Vector2(0.05f, 0.65f) * s, rc);
        Tri(c + new Vector2(-0.4f, -0.25f) * s, c + new Vector2(0.05f, 0.65f) * s, c + new Vector2(0.05f, -0.65f) * s, rc);
        // The sound waves are arcs 50 degrees above and below the rightward direction, centred on
        // the cone's mouth.
        Draw2D.DrawRing(c + new Vector2(0.05f, 0) * s, s * 0.35f, s * 0.47f, -50, 50, 12, rc);
        Draw2D.DrawRing(c + new Vector2(0.05f, 0) * s, s * 0.62f, s * 0.74f, -50, 50, 12, rc);
    }

    static void Music(Vector2 c, float s, PColor col, float a)
    {
        var rc = C(col, a);
        Draw2D.DrawCircleV(c + new Vector2(-0.4f, 0.5f) * s, s * 0.25f, rc);
        Draw2D.DrawCircleV(c + new Vector2(0.45f, 0.35f) * s, s * 0.25f, rc);
        // The stems stand near the right edge of their note heads, and the beam's two ends repeat
        // the stems' upper ends, so these points must move together.
        Draw2D.DrawLineEx(c + new Vector2(-0.2f, 0.5f) * s, c + new Vector2(-0.2f, -0.6f) * s, s * 0.12f, rc);
        Draw2D.DrawLineEx(c + new Vector2(0.65f, 0.35f) * s, c + new Vector2(0.65f, -0.75f) * s, s * 0.12f, rc);
        Draw2D.DrawLineEx(c + new Vector2(-0.2f, -0.6f) * s, c + new Vector2(0.65f, -0.75f) * s, s * 0.22f, rc);
    }

    static void Vibration(Vector2 c, float s, PColor col, float a)
    {
        var rc = C(col, a);
        Draw2D.DrawRectangleRounded(new Rectangle(c.X - s * 0.32f, c.Y - s * 0.6f, s * 0.64f, s * 1.2f), 0.3f, 8, rc);
        // Takes only the values -1 and 1, mirroring the two bars on either side of the phone; the
        // outer bar is shorter, so the shaking seems to fade.
        for (int side = -1; side <= 1; side += 2)
        {
            Draw2D.DrawLineEx(c + new Vector2(side * 0.5f, -0.35f) * s, c + new Vector2(side * 0.5f, 0.35f) * s, s * 0.1f, rc);
            Draw2D.DrawLineEx(c + new Vector2(side * 0.7f, -0.2f) * s, c + new Vector2(side * 0.7f, 0.2f) * s, s * 0.1f, rc);
        }
    }

    /// <summary>A wide arrowhead pointing down.</summary>
    static void Chevron(Vector2 c, float s, PColor col, float a) =>
        Tri(c + new Vector2(-0.95f, -0.55f) * s, c + new Vector2(0.95f, -0.55f) * s, c + new Vector2(0, 0.75f) * s, C(col, a));

    /// <summary>A fountain: a basin, a column, a bowl and a spout of water.</summary>
    static void Fountain(Vector2 c, float s, PColor tint, float a)
    {
        var stone = C(Tint(new PColor(0.62f, 0.66f, 0.76f), tint), a);
        var water = C(Tint(new PColor(0.3f, 0.75f, 0.95f), tint), a);
        // Drawn before the bowl, which covers the lower part of this circle and leaves a dome of
        // water.
        Draw2D.DrawCircleV(c + new Vector2(0, -0.45f) * s, s * 0.3f, water);
        Draw2D.DrawRectangleRounded(new Rectangle(c.X - s * 0.55f, c.Y - s * 0.28f, s * 1.1f, s * 0.2f), 0.5f, 6, stone);
        Draw2D.DrawRectangleV(c + new Vector2(-0.12f, -0.1f) * s, new Vector2(0.24f, 0.5f) * s, stone);
        Draw2D.DrawRectangleRounded(new Rectangle(c.X - s * 0.9f, c.Y + s * 0.38f, s * 1.8f, s * 0.4f), 0.4f, 6, stone);
        Draw2D.DrawRectangleV(c + new Vector2(-0.75f, 0.4f) * s, new Vector2(1.5f, 0.12f) * s, water);
    }

    /// <summary>A tower: stacked blocks narrowing upwards and a spire.</summary>
    static void Tower(Vector2 c, float s, PColor tint, float a)
    {
        var body = C(Tint(new PColor(0.23f, 0.53f, 1f), tint), a);
        var glass = C(Tint(new PColor(0.75f, 0.9f, 1f), tint), a);
        for (int i = 0; i < 3; i++)
        {
            // y is the block's top edge: 0.4, -0.05, -0.5, with widths 0.9, 0.7, 0.5. The spire
            // below starts at -0.5, so changing the block count or height means moving it too.
            float w = 0.9f - 0.2f * i, y = 0.85f - 0.45f * (i + 1);
            Draw2D.DrawRectangleV(c + new Vector2(-w / 2, y) * s, new Vector2(w, 0.45f) * s, i % 2 == 0 ? body : glass);
        }
        Tri(c + new Vector2(-0.2f, -0.5f) * s, c + new Vector2(0.2f, -0.5f) * s, c + new Vector2(0, -0.95f) * s, C(Tint(new PColor(1f, 0.82f, 0.25f), tint), a));
    }

    /// <summary>A lighthouse: a striped tower with a lamp and a red cap.</summary>
    static void Lighthouse(Vector2 c, float s, PColor tint, float a)
    {
        var red = C(Tint(new PColor(1f, 0.35f, 0.37f), tint), a);
        var white = C(Tint(new PColor(0.97f, 0.97f, 1f), tint), a);
        for (int i = 0; i < 4; i++)
        {
            // Bands rise from 0.85 to -0.35 while narrowing from 0.6 to 0.42; even ones are red,
            // so the lowest is red.
            float top = 0.85f - 0.3f * (i + 1), w0 = 0.6f - 0.06f * i;
            Draw2D.DrawRectangleV(c + new Vector2(-w0 / 2, top) * s, new Vector2(w0, 0.3f) * s, i % 2 == 0 ? red : white);
        }
        // The lamp reaches down to -0.3, just into the top band, and the cap drawn after it hides
        // its upper part.
        Draw2D.DrawCircleV(c + new Vector2(0, -0.5f) * s, s * 0.2f, C(Tint(new PColor(1f, 0.85f, 0.3f), tint), a));
        Tri(c + new Vector2(-0.32f, -0.62f) * s, c + new Vector2(0.32f, -0.62f) * s, c + new Vector2(0, -0.95f) * s, red);
    }

    static void Arrow(Vector2 c, float s, PColor col, float a)
    {
        var rc = C(col, a);
        // The shaft's top and the head's base share y = -0.1, so the arrow, which points up, has
        // no gap.
        Draw2D.DrawRectangleV(c + new Vector2(-0.18f, -0.1f) * s, new Vector2(0.36f, 0.8f) * s, rc);
        Tri(c + new Vector2(0, -0.8f) * s, c + new Vector2(-0.55f, -0.1f) * s, c + new Vector2(0.55f, -0.1f) * s, rc);
    }
}
