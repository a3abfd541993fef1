/*
 * Forwards the interface's draws to raylib through static wrappers. While the shared list is set,
 * a wrapper first packs its arguments into a general-purpose struct and appends it, then issues
 * the draw. Replaying walks such a list and unpacks each entry by its kind, calling raylib, the
 * quad helper or the interface shader directly, so these wrappers record nothing during a replay.
 * A wrapper and its replay case must agree on which slot holds which argument, since nothing
 * checks the match.
 */
using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Desktop.UiDraw;

/// <summary>
/// The interface's shape and text draws, passed straight to raylib. When <see cref="Record"/> is
/// set each one is also kept as issued, so that the render benchmark can replay one frame's
/// interface in a bare loop; unset (always, in the game) it costs one null check and allocates nothing.
/// </summary>
public static class Draw2D
{
    /// <summary>
    /// The tag alone decides how a recorded entry's slots are read. A new kind needs both a wrapper
    /// that fills the slots and a case in Replay, whose switch has no default and would pass over
    /// it without an error.
    /// </summary>
    public enum Kind : byte
    {
        ScissorBegin, ScissorEnd, CircleSector, Circle, Line, RectanglePro, Rectangle, RectangleRounded,
        RectangleRoundedLines, RectangleV, Ring, Codepoint, Triangle, Glyph, InterfaceBegin, InterfaceEnd,
    }

    /// <summary>One draw as issued: which, and its arguments (unused ones are zero).</summary>
    public struct Recorded
    {
        public Kind kind;
        /// <summary>
        /// Points and vectors by role: a holds a centre, start, position or first corner, but for
        /// RectanglePro it is the rotation origin. A line's end and a RectangleV's size go in b.
        /// </summary>
        public Vector2 a, b, c;
        public Rectangle rect;
        /// <summary>
        /// Filled in a per-kind order, not by fixed meaning: a ring uses inner radius, outer
        /// radius, start angle, end angle, while a circle sector has radius, start angle, end
        /// angle.
        /// </summary>
        public float f0, f1, f2, f3;
        /// <summary>
        /// Only ScissorBegin uses all four (x, y, width, height); elsewhere i0 alone carries the
        /// segment count or the codepoint.
        /// </summary>
        public int i0, i1, i2, i3;
        public Color color;
        /// <summary>
        /// The font and texture are handles to loaded resources, not copies of their data, so they
        /// must still be loaded when the list is replayed.
        /// </summary>
        public Font font;
        public Texture2D texture;
        public Vector4 uv;
        public Shader? shader;
    }

    /// <summary>Benchmarks only: when set, every draw is appended here.</summary>
    public static List<Recorded>? Record;

    /// <summary>
    /// Callers test Record before calling, which is why the null is waved through here. The test
    /// stays outside so that the large struct is not built when nothing records.
    /// </summary>
    static void Keep(in Recorded r) => Record!.Add(r);

    /// <summary>
    /// Begin and end are separate entries. Record should be set or cleared outside such a pair, or
    /// the list holds one half and a replay leaves the scissor state unbalanced.
    /// </summary>
    public static void BeginScissorMode(int x, int y, int width, int height)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.ScissorBegin, i0 = x, i1 = y, i2 = width, i3 = height });
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public static void EndScissorMode()
    {
        if (Record != null) Keep(new Recorded { kind = Kind.ScissorEnd });
        Raylib.EndScissorMode();
    }

    public static void DrawCircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.CircleSector, a = center, f0 = radius, f1 = startAngle, f2 = endAngle, i0 = segments, color = color });
        Raylib.DrawCircleSector(center, radius, startAngle, endAngle, segments, color);
    }

    public static void DrawCircleV(Vector2 center, float radius, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.Circle, a = center, f0 = radius, color = color });
        Raylib.DrawCircleV(center, radius, color);
    }

    public static void DrawLineEx(Vector2 start, Vector2 end, float thick, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.Line, a = start, b = end, f0 = thick, color = color });
        Raylib.DrawLineEx(start, end, thick, color);
    }

    /// <summary>
    /// The origin is relative to the rectangle and lands on its x and y: with an origin of half the
    /// size, the rectangle is centred on that point and turns about it, in degrees.
    /// </summary>
    public static void DrawRectanglePro(Rectangle rect, Vector2 origin, float rotation, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.RectanglePro, rect = rect, a = origin, f0 = rotation, color = color });
        Raylib.DrawRectanglePro(rect, origin, rotation, color);
    }

    public static void DrawRectangleRec(Rectangle rect, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.Rectangle, rect = rect, color = color });
        Raylib.DrawRectangleRec(rect, color);
    }

    public static void DrawRectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.RectangleRounded, rect = rect, f0 = roundness, i0 = segments, color = color });
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle rect, float roundness, int segments, float thick, Color color)
    {
        // The thickness goes in f1 because f0 already holds the roundness, as in RectangleRounded.
        if (Record != null) Keep(new Recorded { kind = Kind.RectangleRoundedLines, rect = rect, f0 = roundness, i0 = segments, f1 = thick, color = color });
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thick, color);
    }

    public static void DrawRectangleV(Vector2 position, Vector2 size, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.RectangleV, a = position, b = size, color = color });
        Raylib.DrawRectangleV(position, size, color);
    }

    public static void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.Ring, a = center, f0 = innerRadius, f1 = outerRadius, f2 = startAngle, f3 = endAngle, i0 = segments, color = color });
        Raylib.DrawRing(center, innerRadius, outerRadius, startAngle, endAngle, segments, color);
    }

    public static void DrawTextCodepoint(Font font, int codepoint, Vector2 position, float fontSize, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.Codepoint, font = font, i0 = codepoint, a = position, f0 = fontSize, color = color });
        Raylib.DrawTextCodepoint(font, codepoint, position, fontSize, color);
    }

    /// <summary>
    /// The corner order is kept as given, because raylib expects counter-clockwise corners and
    /// culls a triangle wound the other way.
    /// </summary>
    public static void DrawTriangle(Vector2 v1, Vector2 v2, Vector2 v3, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.Triangle, a = v1, b = v2, c = v3, color = color });
        Raylib.DrawTriangle(v1, v2, v3, color);
    }

    /// <summary>A glyph's quad from a distance-field atlas: its screen rectangle and atlas coordinates (u0, v0, u1, v1).</summary>
    public static void DrawGlyph(Texture2D atlas, Rectangle quad, Vector4 uv, Color color)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.Glyph, texture = atlas, rect = quad, uv = uv, color = color });
        Quad(atlas, quad, uv, color);
    }

    /// <summary>
    /// Shared by DrawGlyph and Replay, so both emit identical vertices and the replay bypasses the
    /// recording step.
    /// </summary>
    static void Quad(Texture2D atlas, Rectangle q, Vector4 uv, Color c)
    {
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Colour and normal are current state in rlgl: set once, they apply to the four vertices
        // that follow.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Corners run top left, bottom left, bottom right, top right, counter-clockwise on a
        // screen whose y points down. A quad at (10, 20) sized 8 by 12 gives (10, 20), (10, 32),
        // (18, 32), (18, 20). Each texture coordinate must precede its vertex, which picks up the
        // current one.
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(q.X, q.Y);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(q.X, q.Y + q.Height);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(q.X + q.Width, q.Y + q.Height);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(q.X + q.Width, q.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The interface's shader and blending from here on (see <see cref="UiShader"/>).</summary>
    public static void BeginInterface(Shader? shader)
    {
        // The shader is kept even when null, so the replay passes on the same choice.
        if (Record != null) Keep(new Recorded { kind = Kind.InterfaceBegin, shader = shader });
        UiShader.Begin(shader);
    }

    public static void EndInterface(Shader? shader)
    {
        if (Record != null) Keep(new Recorded { kind = Kind.InterfaceEnd, shader = shader });
        UiShader.End(shader);
    }

    /// <summary>Issues the recorded draws again, in order, straight to raylib.</summary>
    public static void Replay(List<Recorded> draws)
    {
        // Iterates by reference over the list's own storage, which avoids copying the large struct
        // per draw. Unlike a plain foreach over the list, the span does not notice changes, so
        // nothing may be added or removed during the loop.
        foreach (ref readonly var d in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(draws))
        {
            switch (d.kind)
            {
                case Kind.ScissorBegin: Raylib.BeginScissorMode(d.i0, d.i1, d.i2, d.i3); break;
                case Kind.ScissorEnd: Raylib.EndScissorMode(); break;
                case Kind.CircleSector: Raylib.DrawCircleSector(d.a, d.f0, d.f1, d.f2, d.i0, d.color); break;
                case Kind.Circle: Raylib.DrawCircleV(d.a, d.f0, d.color); break;
                case Kind.Line: Raylib.DrawLineEx(d.a, d.b, d.f0, d.color); break;
                case Kind.RectanglePro: Raylib.DrawRectanglePro(d.rect, d.a, d.f0, d.color); break;
                case Kind.Rectangle: Raylib.DrawRectangleRec(d.rect, d.color); break;
                case Kind.RectangleRounded: Raylib.DrawRectangleRounded(d.rect, d.f0, d.i0, d.color); break;
                // Slots follow raylib's parameter order, not their numbering: roundness f0,
                // segments i0, then thickness f1.
                case Kind.RectangleRoundedLines: Raylib.DrawRectangleRoundedLinesEx(d.rect, d.f0, d.i0, d.f1, d.color); break;
                case Kind.RectangleV: Raylib.DrawRectangleV(d.a, d.b, d.color); break;
                case Kind.Ring: Raylib.DrawRing(d.a, d.f0, d.f1, d.f2, d.f3, d.i0, d.color); break;
                case Kind.Codepoint: Raylib.DrawTextCodepoint(d.font, d.i0, d.a, d.f0, d.color); break;
                case Kind.Triangle: Raylib.DrawTriangle(d.a, d.b, d.c, d.color); break;
                case Kind.Glyph: Quad(d.texture, d.rect, d.uv, d.color); break;
                case Kind.InterfaceBegin: UiShader.Begin(d.shader); break;
                case Kind.InterfaceEnd: UiShader.End(d.shader); break;
            }
        }
    }
}
