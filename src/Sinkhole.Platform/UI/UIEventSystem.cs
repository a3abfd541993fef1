using System.Numerics;

namespace Sinkhole.Platform;

public readonly record struct PointerEvent(Vector2 position, Vector2 pressPosition);

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
/// <summary>Receives the pointer position every frame while it is held after a press on this object.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

/// <summary>
/// Routes the one pointer to the interface: the topmost raycast target under a press receives
/// pointer down (it and every parent with a handler); the same objects get drag while held and
/// pointer up on release, and click when released over the pressed object.
/// </summary>
public sealed partial class UIEventSystem
{
    readonly Engine _engine;
    internal readonly List<Canvas> canvases = new();
    readonly List<Component> _pressed = new();
    SceneObject? _pressedTarget;
    Vector2 _pressPos;
    readonly List<Graphic> _scratch = new();

    internal UIEventSystem(Engine engine) { _engine = engine; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The topmost raycast target under a point, or null.</summary>
    public Graphic? Raycast(Vector2 p)
    {
        Graphic? hit = null;
        int bestOrder = int.MinValue;
        foreach (var c in canvases)
        {
            if (c.sortingOrder < bestOrder) continue;
            var h = RaycastIn(c.sceneObject, p);
            if (h != null) { hit = h; bestOrder = c.sortingOrder; }
        }
        return hit;
    }

    // later siblings draw on top, so the last hit in draw order wins
    static Graphic? RaycastIn(SceneObject o, Vector2 p)
    {
        if (!o.activeInHierarchy) return null;
        Graphic? hit = null;
        var g = o.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && g.GetComponent<RectTransform>() is { } rt && rt.screenRect.Contains(p)) hit = g;
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var h = RaycastIn(ch[i].sceneObject, p);
            if (h != null) hit = h;
        }
        return hit;
    }

    internal void Dispatch()
    {
        var input = _engine.Input;
        var pos = input.pointerPosition;
        Hover(input);
        Navigate(input);
        if (input.pointerPressedThisFrame) { focusVisible = false; Press(pos); }
        if (input.pointerHeld && _pressed.Count > 0)
        {
            var e = new PointerEvent(pos, _pressPos);
            for (int i = 0; i < _pressed.Count; i++)
                if (_pressed[i] is IDragHandler d && _pressed[i].isActiveAndEnabled)
                {
                    try { d.OnDrag(e); }
                    catch (Exception ex) { _engine.Log.Exception(ex, "pointer drag"); }
                }
        }
        if (input.pointerReleasedThisFrame) Release(pos);
    }

    /// <summary>Presses at a point (hosts and tests).</summary>
    public void Press(Vector2 pos)
    {
        _pressed.Clear();
        _pressPos = pos;
        var hit = Raycast(pos);
        _pressedTarget = hit?.sceneObject;
        var e = new PointerEvent(pos, pos);
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.sceneObject.componentList)
            {
                if (c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler) _pressed.Add(c);
            }
            if (t.sceneObject.GetComponent<Canvas>() != null) break;
        }
        for (int i = 0; i < _pressed.Count; i++)
            if (_pressed[i] is IPointerDownHandler d && _pressed[i].isActiveAndEnabled) Safe(d, e, static (h, ev) => h.OnPointerDown(ev));
    }

    public void Release(Vector2 pos)
    {
        var e = new PointerEvent(pos, _pressPos);
        var over = Raycast(pos)?.sceneObject;
        for (int i = 0; i < _pressed.Count; i++)
        {
            var c = _pressed[i];
            if (c.destroyed) continue;
            if (c is IPointerUpHandler u) Safe(u, e, static (h, ev) => h.OnPointerUp(ev));
        }
        if (over != null && _pressedTarget != null && over == _pressedTarget)
        {
            for (int i = 0; i < _pressed.Count; i++)
                if (_pressed[i] is IPointerClickHandler k && !_pressed[i].destroyed) Safe(k, e, static (h, ev) => h.OnPointerClick(ev));
        }
        _pressed.Clear();
        _pressedTarget = null;
    }

    // the handler and the event go in as arguments of a static call: a press makes no closure
    void Safe<T>(T handler, PointerEvent e, Action<T, PointerEvent> call)
    {
        try { call(handler, e); }
        catch (Exception ex) { _engine.Log.Exception(ex, "pointer event"); }
    }
}
