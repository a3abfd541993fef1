using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>
/// The interface without a mouse: what lies under the cursor shows it (hover), the arrows, Tab and
/// a gamepad's d-pad move a focus between the buttons that can be reached, Enter, Space and A press
/// the focused button (or, with none focused, the screen's main button), Esc and B press the
/// screen's way back. Reachable buttons are those a pointer could reach: on open canvases, active,
/// interactable, and not under a full-window backdrop that catches the pointer (a dimmed dialog
/// hides the screen behind it from the keys as well).
/// </summary>
public sealed partial class UIEventSystem
{
    readonly List<Button> _reachable = new();
    readonly List<Canvas> _ordered = new();
    static readonly Comparison<Canvas> ByOrder = static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    /// <summary>The player's interface scale (1 normal); canvases grow or shrink by it as far as the window allows.</summary>
    public float userScale { get; set; } = 1f;

    /// <summary>The button the keys and the gamepad act on.</summary>
    public Button? focused { get; private set; }
    /// <summary>The focus was moved by a key or the gamepad and not yet dropped by the pointer: show it.</summary>
    public bool focusVisible { get; private set; }
    /// <summary>The button under the cursor, if any.</summary>
    public Button? hovered { get; private set; }
    /// <summary>Enter, Space or A came this frame and no button on screen took it.</summary>
    public bool submitUnanswered { get; private set; }
    /// <summary>Esc, B or Start came this frame and no button on screen took it (during play: pause).</summary>
    public bool cancelUnanswered { get; private set; }

    void Hover(InputState input)
    {
        Button? over = null;
        if (input.pointerHovering)
        {
            var hit = Raycast(input.pointerPosition);
            for (var t = hit?.transform; t != null && over == null; t = t.parent)
            {
                over = t.sceneObject.GetComponent<Button>();
                if (t.sceneObject.GetComponent<Canvas>() != null) break;
            }
            if (over != null && (!over.interactable || !over.enabled)) over = null;
        }
        if (over == hovered) return;
        if (hovered != null) hovered.hovered = false;
        hovered = over;
        if (over != null) over.hovered = true;
    }

    void Navigate(InputState input)
    {
        submitUnanswered = cancelUnanswered = false;
        var nav = input.navigation;
        if (nav.Count == 0) return;
        CollectReachable();
        for (int i = 0; i < nav.Count; i++) Apply(nav[i]);
    }

    void Apply(NavCommand c)
    {
        if (focused != null && !_reachable.Contains(focused)) focused = null;
        switch (c)
        {
            case NavCommand.Submit:
            {
                var b = focusVisible && focused != null ? focused : Marked<DefaultButton>();
                if (b != null) b.KeyPress();
                else submitUnanswered = true;
                CollectReachable(); // the press may have opened or closed a screen
                break;
            }
            case NavCommand.Cancel:
            {
                var b = Marked<CancelButton>();
                if (b != null) b.KeyPress();
                else cancelUnanswered = true;
                CollectReachable();
                break;
            }
            case NavCommand.Next or NavCommand.Previous:
                if (_reachable.Count == 0) break;
                if (focused == null || !focusVisible) Focus(Marked<DefaultButton>() ?? _reachable[0]);
                else
                {
                    int i = _reachable.IndexOf(focused) + (c == NavCommand.Next ? 1 : -1);
                    Focus(_reachable[(i + _reachable.Count) % _reachable.Count]);
                }
                break;
            default:
                if (_reachable.Count == 0) break;
                if (focused == null || !focusVisible) Focus(Marked<DefaultButton>() ?? _reachable[0]);
                else Focus(Nearest(focused, c) ?? focused);
                break;
        }
    }

    void Focus(Button b)
    {
        focused = b;
        focusVisible = true;
    }

    /// <summary>The last reachable button carrying a marker (the one drawn on top).</summary>
    Button? Marked<T>() where T : Component
    {
        for (int i = _reachable.Count - 1; i >= 0; i--)
            if (_reachable[i].GetComponent<T>() != null) return _reachable[i];
        return null;
    }

    /// <summary>The reachable button nearest in a direction: distance along it counts once, distance across it twice.</summary>
    Button? Nearest(Button from, NavCommand dir)
    {
        var d = dir switch
        {
            NavCommand.Up => new Vector2(0, -1),
            NavCommand.Down => new Vector2(0, 1),
            NavCommand.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var at = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var b = _reachable[i];
            if (b == from) continue;
            var v = Centre(b) - at;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    static Vector2 Centre(Button b) => b.GetComponent<RectTransform>()?.screenRect.center ?? Vector2.Zero;

    /// <summary>Buttons the keys may reach now, in draw order.</summary>
    public IReadOnlyList<Button> Reachable()
    {
        CollectReachable();
        return _reachable;
    }

    void CollectReachable()
    {
        _reachable.Clear();
        _ordered.Clear();
        for (int i = 0; i < canvases.Count; i++) if (canvases[i].isActiveAndEnabled) _ordered.Add(canvases[i]);
        _ordered.Sort(ByOrder);
        var screen = _engine.Input.screenSize;
        for (int i = 0; i < _ordered.Count; i++) Walk(_ordered[i].sceneObject, screen);
    }

    void Walk(SceneObject o, Vector2 screen)
    {
        if (!o.activeInHierarchy) return;
        var g = o.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && g.GetComponent<RectTransform>() is { } rt && Covers(rt.screenRect, screen))
            _reachable.Clear(); // a full-window backdrop: nothing drawn before it can be reached
        var b = o.GetComponent<Button>();
        if (b != null && b.enabled && b.interactable && b.navigable) _reachable.Add(b);
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].sceneObject, screen);
    }

    static bool Covers(ScreenRect r, Vector2 screen) => r.x <= 0.5f && r.y <= 0.5f && r.x + r.width >= screen.X - 0.5f && r.y + r.height >= screen.Y - 0.5f;
}
