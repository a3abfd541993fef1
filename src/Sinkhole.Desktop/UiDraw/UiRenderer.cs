using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform;
using PColor = Sinkhole.Platform.Color;
using RColor = Raylib_cs.Color;
using PImage = Sinkhole.Platform.Image;

namespace Sinkhole.Desktop.UiDraw;

/// <summary>
/// Draws the interface model: every active canvas in sorting order, each object's graphics
/// depth-first in sibling order (later siblings on top). Reads only.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly SdfFont _bold, _regular;
    readonly UiShader _shader = new();
    readonly List<Canvas> _canvases = new();
    static readonly Comparison<Canvas> ByOrder = static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    /// <summary>True when a TrueType font was loaded (the shipped one, else the system's).</summary>
    public bool HasTrueType { get; }

    public UiRenderer(Logger log)
    {
        var bold = FontSource.Load(FontSource.Bold, "sans:bold");
        var regular = FontSource.Load(FontSource.Regular, "sans");
        if (bold == null && regular == null)
        {
            log.Notice("No TrueType font could be loaded (neither the game's own nor the system's); using the built-in font.");
            _bold = _regular = SdfFont.FromDefault();
            return;
        }
        HasTrueType = true;
        _bold = bold ?? regular!;
        _regular = regular ?? bold!;
    }

    /// <summary>The interface of a frame: the world's labels and images, then every canvas, with the interface's shader.</summary>
    public void DrawInterface(Engine engine, Camera3D camera, int width, int height)
    {
        Draw2D.BeginInterface(_shader.Compiled);
        DrawWorldGraphics(engine, camera, width, height);
        Draw(engine);
        Draw2D.EndInterface(_shader.Compiled);
    }

    static RColor C(PColor c, float alphaScale = 1f) =>
        new((byte)(Mathx.Clamp01(c.r) * 255f), (byte)(Mathx.Clamp01(c.g) * 255f), (byte)(Mathx.Clamp01(c.b) * 255f), (byte)(Mathx.Clamp01(c.a * alphaScale) * 255f));

    static PColor Shade(PColor c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    static PColor Grey(PColor c)
    {
        float l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        var g = new PColor(l, l, l, c.a);
        return PColor.Lerp(c, g, 0.75f).WithAlpha(c.a * 0.7f);
    }

    Button? _focused;

    public void Draw(Engine engine)
    {
        _focused = engine.UI.focusVisible ? engine.UI.focused : null;
        _windowSize = engine.Input.screenSize;
        _canvases.Clear();
        var list = engine.UI.Canvases;
        for (int i = 0; i < list.Count; i++) if (list[i].isActiveAndEnabled) _canvases.Add(list[i]);
        _canvases.Sort(ByOrder);
        var window = new ScreenRect(0, 0, engine.Input.screenSize.X, engine.Input.screenSize.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // the canvas's own rectangle is the window; its children are laid out in it
            DrawTree(c.sceneObject, c.scaleFactor, 1f, false, false, default, window, isCanvas: true);
        }
    }

    /// <summary>A held button sinks: it and everything on it shrink a little around its centre and move down.</summary>
    readonly record struct Press(bool on, Vector2 centre, float dy)
    {
        public ScreenRect Apply(ScreenRect r)
        {
            if (!on) return r;
            const float s = 0.94f;
            return new ScreenRect(centre.X + (r.x - centre.X) * s, centre.Y + (r.y - centre.Y) * s + dy, r.width * s, r.height * s);
        }
    }

    /// <summary>
    /// One object and its children, depth first. Rectangles are laid out on the way down (each from
    /// its parent's, as <see cref="RectTransform.screenRect"/> would find it by climbing to the
    /// canvas), so a deep tree costs one layout per object, not one per object and ancestor.
    /// </summary>
    void DrawTree(SceneObject o, float k, float alpha, bool disabled, bool lit, Press press, in ScreenRect parentRect, bool isCanvas = false)
    {
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        Button? button = null;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (button == null && c is Button b) button = b;
            else if (rt == null && c is RectTransform r) rt = r;
        }
        // what this object's images and labels fill, and what its children are laid out in
        var rect = isCanvas || rt == null ? parentRect : rt.RectIn(parentRect, k);
        var childRect = rt == null && !isCanvas ? Window : rect;

        if (button != null && button.enabled && !button.interactable) disabled = true;
        // the mouse over a button, or the keys' focus on it, lights it up a little
        if (button != null && button.enabled && button.interactable && (button.hovered || button == _focused)) lit = true;
        bool pressedHere = button != null && button.enabled && button.pressed && button.interactable;
        if (pressedHere && !press.on && rt != null) press = new Press(true, rect.center, rect.height * 0.05f);
        bool pressed = press.on;

        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case PImage img when img.enabled && rt != null:
                    DrawImageIn(img, press.Apply(rect), k, alpha, disabled, pressed, lit && img.raycastTarget);
                    break;
                case TextLabel label when label.enabled && rt != null:
                    DrawLabel(label, press.Apply(rect), k, alpha, disabled, press);
                    break;
                case Joystick js when js.enabled:
                    DrawJoystickFallback(js, k);
                    break;
            }
        }
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) DrawTree(ch[i].sceneObject, k, alpha, disabled, lit, press, childRect);
        if (button != null && button == _focused && rt != null) FocusRing(press.Apply(rect), k, alpha);
    }

    /// <summary>The window's rectangle this frame (children of an object without a rectangle are laid out in it).</summary>
    ScreenRect Window => new(0, 0, _windowSize.X, _windowSize.Y);
    Vector2 _windowSize;

    static readonly PColor FocusInk = Sinkhole.Game.Palette.Ink;

    /// <summary>Where the keys' focus is: a dark ring just outside the button with a white edge, seen on light and dark alike.</summary>
    static void FocusRing(ScreenRect r, float k, float alpha)
    {
        float gap = 4f * k, w = 4f * k, edge = 2.5f * k;
        var ring = new ScreenRect(r.x - gap, r.y - gap, r.width + 2 * gap, r.height + 2 * gap);
        var outer = new ScreenRect(ring.x - edge, ring.y - edge, ring.width + 2 * edge, ring.height + 2 * edge);
        Raylib.DrawRectangleRoundedLinesEx(Rect(outer), 1f, 24, edge + w, C(PColor.White, alpha));
        Raylib.DrawRectangleRoundedLinesEx(Rect(ring), 1f, 24, w, C(FocusInk, alpha));
    }

    static Rectangle Rect(ScreenRect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>An image in a screen rectangle; <paramref name="k"/> turns its corner radius, outline and shadow into pixels.</summary>
    static void DrawImageIn(PImage img, ScreenRect r, float k, float alpha, bool disabled, bool pressed, bool lit = false)
    {
        if (r.width <= 0.5f || r.height <= 0.5f) return;
        var col = disabled ? Grey(img.color) : pressed ? Shade(img.color, 0.85f) : lit ? PColor.Lerp(img.color, PColor.White.WithAlpha(img.color.a), 0.18f) : img.color;
        if (col.a * alpha <= 0.004f) return;
        float radius = MathF.Min(img.cornerRadius * k, MathF.Min(r.width, r.height) / 2f);

        if (img.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(r, img.fillAmount, col, alpha);
            return;
        }
        bool clip = img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical && img.fillAmount < 0.999f;
        if (clip)
        {
            float f = Mathx.Clamp01(img.fillAmount);
            if (f <= 0f) return;
            if (img.fillMethod == FillMethod.Horizontal)
                Draw2D.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width * f), (int)MathF.Ceiling(r.height) + 2);
            else
            {
                float h = r.height * f;
                Draw2D.BeginScissorMode((int)r.x, (int)(r.y + r.height - h), (int)MathF.Ceiling(r.width) + 2, (int)MathF.Ceiling(h) + 1);
            }
        }

        if (img.shadowDepth > 0f && !pressed)
        {
            var sr = new ScreenRect(r.x, r.y + img.shadowDepth * k, r.width, r.height);
            Rounded(sr, radius, Shade(col, 0.7f), alpha);
        }
        if (img.sprite != null && Sprites.Draw(img.sprite, r, col, alpha)) { }
        else Rounded(r, radius, col, alpha);
        if (img.outlineWidth > 0f && img.outlineColor.a > 0f)
        {
            float w = img.outlineWidth * k;
            if (IsCircle(r, radius)) Draw2D.DrawRing(r.center, r.width / 2f - w, r.width / 2f, 0f, 360f, 64, C(img.outlineColor, alpha));
            else Draw2D.DrawRectangleRoundedLinesEx(Rect(r), Roundness(r, radius), 12, w, C(img.outlineColor, alpha));
        }
        if (clip) Draw2D.EndScissorMode();
    }

    static float Roundness(ScreenRect r, float radius)
    {
        float m = MathF.Min(r.width, r.height);
        return m <= 0f ? 0f : Mathx.Clamp01(2f * radius / m);
    }

    /// <summary>A square fully rounded: drawn as a true circle (smoother, and its outline has no seam).</summary>
    static bool IsCircle(ScreenRect r, float radius) => MathF.Abs(r.width - r.height) < 1f && radius >= r.width / 2f - 0.5f;

    static void Rounded(ScreenRect r, float radius, PColor col, float alpha)
    {
        if (IsCircle(r, radius)) Draw2D.DrawCircleSector(r.center, r.width / 2f, 0f, 360f, 64, C(col, alpha));
        else if (r.width > r.height && radius >= r.height / 2f - 0.5f)
        {
            // a pill: two round ends and an overlapping middle, so no seam shows between the pieces
            float h = r.height / 2f;
            var c = C(col, alpha);
            Draw2D.DrawCircleSector(new Vector2(r.x + h, r.y + h), h, 90f, 270f, 32, c);
            Draw2D.DrawCircleSector(new Vector2(r.x + r.width - h, r.y + h), h, -90f, 90f, 32, c);
            Draw2D.DrawRectangleRec(new Rectangle(r.x + h - 0.5f, r.y, r.width - 2f * h + 1f, r.height), c);
        }
        else if (radius <= 0.5f) Draw2D.DrawRectangleRec(Rect(r), C(col, alpha));
        else Draw2D.DrawRectangleRounded(Rect(r), Roundness(r, radius), 12, C(col, alpha));
    }

    static void DrawRadial(ScreenRect r, float fill, PColor col, float alpha)
    {
        float f = Mathx.Clamp01(fill);
        if (f <= 0f) return;
        var c = r.center;
        float radius = MathF.Min(r.width, r.height) / 2f;
        // clockwise from twelve o'clock
        Draw2D.DrawCircleSector(c, radius, -90f, -90f + 360f * f, Math.Max(8, (int)(64 * f)), C(col, alpha));
    }

    void DrawLabel(TextLabel label, ScreenRect r, float k, float alpha, bool disabled, Press press)
    {
        if (label.chars.IsEmpty) return;
        float size = label.fontSize * k * (press.on ? 0.94f : 1f);
        var font = label.bold ? _bold : _regular;
        if (size < 1f) return;
        var col = disabled ? Grey(label.color) : label.color;
        DrawText(font, label.chars, r, size, label.alignment, col, label.outlineColor, alpha, shrinkToFit: true);
    }

    /// <summary>Text in a rectangle: one or more lines, aligned, vertically centred, with an optional outline.</summary>
    public static void DrawText(SdfFont font, ReadOnlySpan<char> text, ScreenRect r, float size, TextAlign align, PColor col, PColor outline, float alpha, bool shrinkToFit = false)
    {
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        if (shrinkToFit && r.width > 0f)
        {
            // a text wider than its box (a long number, a large interface scale) is drawn smaller, never past the box
            float widest = 0f;
            for (int from = 0; from <= text.Length;)
            {
                int to = LineEnd(text, from);
                widest = MathF.Max(widest, Measure(font, text, from, to, size));
                from = to + 1;
            }
            if (widest > r.width) size *= r.width / widest;
        }
        float lineH = size * 1.15f;
        float y = r.y + (r.height - lineH * lines) / 2f + (lineH - size) / 2f;
        int start = 0;
        // the outline's width, as a threshold band of the field (see UiShader)
        int band = 0;
        if (outline.a > 0f)
        {
            float o = MathF.Max(1f, size * 0.06f) * SdfFont.BaseSize / size;
            band = Math.Clamp((int)MathF.Round(o / SdfFont.Spread * 32f), 1, UiShader.MaxBand);
        }
        for (int line = 0; line < lines; line++)
        {
            int end = LineEnd(text, start);
            float w = Measure(font, text, start, end, size);
            float x = align switch
            {
                TextAlign.Left => r.x,
                TextAlign.Right => r.x + r.width - w,
                _ => r.x + (r.width - w) / 2f,
            };
            if (band > 0) Run(font, text, start, end, new Vector2(x, y), size, C(OutlineInk(outline), alpha), band);
            Run(font, text, start, end, new Vector2(x, y), size, C(col, alpha), 0);
            y += lineH;
            start = end + 1;
        }
    }

    static float Spacing(float size) => size / 24f;

    /// <summary>Where the line that starts at <paramref name="from"/> ends (a line break, or the end).</summary>
    static int LineEnd(ReadOnlySpan<char> text, int from)
    {
        int i = text[from..].IndexOf('\n');
        return i < 0 ? text.Length : from + i;
    }

    /// <summary>
    /// An outline is drawn once, where it used to be eight copies around the glyph whose see-through
    /// colours stacked up: the same colour at the density those copies had (about three deep).
    /// </summary>
    static PColor OutlineInk(PColor c) => c.WithAlpha(1f - MathF.Pow(1f - Mathx.Clamp01(c.a), 3f));

    /// <summary>The width of text[start..end) at <paramref name="size"/> pixels.</summary>
    public static float Measure(SdfFont font, ReadOnlySpan<char> text, int start, int end, float size)
    {
        float scale = size / SdfFont.BaseSize, w = 0f;
        for (int i = start; i < end; i++)
            w += font[text[i]].advance * scale + (i + 1 < end ? Spacing(size) : 0f);
        return w;
    }

    /// <summary>One line's glyphs as quads from the atlas; <paramref name="band"/> &gt; 0 draws their outline.</summary>
    static void Run(SdfFont font, ReadOnlySpan<char> text, int start, int end, Vector2 pos, float size, RColor col, int band)
    {
        float scale = size / SdfFont.BaseSize;
        float du = 2f * band;
        for (int i = start; i < end; i++)
        {
            ref readonly var g = ref font[text[i]];
            if (g.drawn)
                Draw2D.DrawGlyph(font.Atlas, new Rectangle(pos.X + g.x * scale, pos.Y + g.y * scale, g.width * scale, g.height * scale),
                    new Vector4(g.u0 + du, g.v0, g.u1 + du, g.v1), col);
            pos.X += g.advance * scale + Spacing(size);
        }
    }

    /// <summary>Joysticks whose base and handle carry no image get a default look.</summary>
    static void DrawJoystickFallback(Joystick js, float k)
    {
        if (js is FloatingJoystick fj && !fj.baseShown) return;
        var bg = js.background;
        if (bg == null || !bg.sceneObject.activeInHierarchy || bg.GetComponent<PImage>() != null) return;
        var r = bg.screenRect;
        float radius = MathF.Min(r.width, r.height) / 2f;
        Draw2D.DrawCircleV(r.center, radius, new RColor(255, 255, 255, 70));
        Draw2D.DrawRing(r.center, radius - 4f * k, radius, 0, 360, 48, new RColor(255, 255, 255, 180));
        if (js.handle != null && js.handle.GetComponent<PImage>() == null)
        {
            var h = js.handle.screenRect;
            float hr = MathF.Min(h.width, h.height) / 2f;
            Draw2D.DrawCircleV(h.center + new Vector2(0, 3f * k), hr, new RColor(0, 0, 0, 50));
            Draw2D.DrawCircleV(h.center, hr, new RColor(255, 255, 255, 235));
        }
    }

    /// <summary>A world graphic of this frame: how far it is along the view, where it lands, pixels per world unit there.</summary>
    struct WorldItem
    {
        public float depth;
        public Graphic graphic;
        public Vector2 screen;
        public float pixelsPerUnit;
    }

    WorldItem[] _world = new WorldItem[64];

    /// <summary>
    /// Labels and images outside any canvas (the +N over the hole, a pad's price panel and fill
    /// bar): drawn at their object's position facing the camera, sized in world units times the
    /// object's scale (a label is <see cref="TextLabel.fontSize"/> units tall, an image
    /// <see cref="PImage.worldSize"/>), farther ones first so that nearer ones lie on top.
    /// </summary>
    public void DrawWorldGraphics(Engine engine, Camera3D camera, int width, int height)
    {
        var list = engine.WorldGraphics;
        if (list.Count == 0 || height <= 0) return;
        var fwd = Vector3.Normalize(camera.Target - camera.Position);
        float focal = height / (2f * MathF.Tan(camera.FovY * Mathx.Deg2Rad / 2f));
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.color.a <= 0f || g is TextLabel l && l.chars.IsEmpty) continue;
            var p = WorldToView.Point(g.transform.position);
            float dist = Vector3.Dot(p - camera.Position, fwd);
            if (dist <= 0.05f) continue;
            if (n == _world.Length) Array.Resize(ref _world, n * 2);
            _world[n++] = new WorldItem
            {
                depth = dist,
                graphic = g,
                screen = Raylib.GetWorldToScreenEx(p, camera, width, height),
                pixelsPerUnit = focal / dist,
            };
        }
        // far first; the insertion sort keeps the registry order among equal depths
        for (int i = 1; i < n; i++)
        {
            var item = _world[i];
            int j = i - 1;
            while (j >= 0 && _world[j].depth < item.depth) { _world[j + 1] = _world[j]; j--; }
            _world[j + 1] = item;
        }
        for (int i = 0; i < n; i++)
        {
            ref var w = ref _world[i];
            var scale = w.graphic.transform.lossyScale;
            if (w.graphic is TextLabel label)
            {
                float px = label.fontSize * scale.Y * w.pixelsPerUnit;
                if (px >= 2f)
                {
                    var rect = new ScreenRect(w.screen.X - 1000f, w.screen.Y - px, 2000f, 2f * px);
                    DrawText(label.bold ? _bold : _regular, label.chars, rect, px, TextAlign.Center, label.color, label.outlineColor, 1f);
                }
            }
            else if (w.graphic is PImage img)
            {
                float pw = img.worldSize.X * MathF.Abs(scale.X) * w.pixelsPerUnit, ph = img.worldSize.Y * MathF.Abs(scale.Y) * w.pixelsPerUnit;
                DrawImageIn(img, new ScreenRect(w.screen.X - pw / 2f, w.screen.Y - ph / 2f, pw, ph), w.pixelsPerUnit * MathF.Abs(scale.Y), 1f, false, false);
            }
            w.graphic = null!;
        }
    }

    public void Dispose()
    {
        _bold.Dispose();
        if (_regular != _bold) _regular.Dispose();
        _shader.Dispose();
    }
}
