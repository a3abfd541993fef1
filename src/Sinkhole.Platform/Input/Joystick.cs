using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>
/// The on-screen joystick: two axes in -1..1 with the deflection no longer than 1, zero while
/// released. A drag on its area deflects the handle; the keyboard and a gamepad's left stick feed
/// the same axes.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The base ring (optional; the area itself when missing).</summary>
    public RectTransform? background;
    public RectTransform? handle;
    /// <summary>Handle travel at full deflection, in canvas units.</summary>
    public float handleRange = 90f;
    public float deadZone;

    protected Vector2 pointerInput;
    bool _dragging;

    public float Horizontal => Axes.X;
    public float Vertical => Axes.Y;
    public Vector2 Direction => Axes;
    public bool dragging => _dragging;

    Vector2 Axes
    {
        get
        {
            if (_dragging && pointerInput != Vector2.Zero) return pointerInput;
            return engine.Input.deviceAxes;
        }
    }

    /// <summary>Both axes to zero and the handle back to the centre of its base.</summary>
    public void stopWorking()
    {
        pointerInput = Vector2.Zero;
        _dragging = false;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        _dragging = true;
        OnDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging) return;
        var baseRt = background ?? GetComponent<RectTransform>();
        if (baseRt == null) return;
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        float k = canvas?.scaleFactor ?? 1f;
        var centre = baseRt.screenRect.center;
        // screen y grows downwards, the vertical axis grows upwards
        var d = (e.position - centre) / (handleRange * k);
        d = new Vector2(d.X, -d.Y);
        d = Mathx.ClampLength(d, 1f);
        if (d.Length() < deadZone) d = Vector2.Zero;
        pointerInput = d;
        if (handle != null) handle.anchoredPosition = new Vector2(d.X, -d.Y) * handleRange;
    }

    public virtual void OnPointerUp(PointerEvent e) => stopWorking();

    protected internal override void OnDisable() => stopWorking();
}

/// <summary>
/// The floating joystick: its base appears where the finger goes down and hides when it is
/// lifted; it stops and hides when disabled and when the application is paused, so the player never
/// keeps moving on a stale stick.
/// </summary>
public sealed class FloatingJoystick : Joystick
{
    /// <summary>The base is shown (the renderer draws it only then).</summary>
    public bool baseShown { get; private set; }

    protected internal override void Start() => HideBase();

    public override void OnPointerDown(PointerEvent e)
    {
        PlaceBaseAt(e.position);
        baseShown = true;
        if (background != null) background.sceneObject.SetActive(true);
        base.OnPointerDown(e);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        HideBase();
        base.OnPointerUp(e);
    }

    /// <summary>Places the base at the centre of the screen.</summary>
    public void btn()
    {
        PlaceBaseAt(engine.Input.screenSize / 2);
        baseShown = true;
        if (background != null) background.sceneObject.SetActive(true);
    }

    void PlaceBaseAt(Vector2 screenPos)
    {
        if (background == null) return;
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        float k = canvas?.scaleFactor ?? 1f;
        var area = GetComponent<RectTransform>()?.screenRect ?? new ScreenRect(0, 0, engine.Input.screenSize.X, engine.Input.screenSize.Y);
        background.anchorMin = background.anchorMax = Vector2.Zero;
        background.pivot = new Vector2(0.5f, 0.5f);
        background.anchoredPosition = new Vector2(screenPos.X - area.x, screenPos.Y - area.y) / k;
    }

    void HideBase()
    {
        baseShown = false;
        if (background != null) background.sceneObject.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        HideBase();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        stopWorking();
        HideBase();
    }
}
