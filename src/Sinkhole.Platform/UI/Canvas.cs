using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>A screen rectangle in window pixels, y down.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
}

/// <summary>
/// A screen-space canvas. Layout is in reference units (540 x 960, a phone in portrait) scaled to
/// the window so that the whole reference layout fits: a portrait window scales with its width, a
/// landscape one with its height.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(540, 960);
    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    public int sortingOrder;

    /// <summary>
    /// The smallest part of the reference layout that must stay inside the window: a larger
    /// interface scale (<see cref="UIEventSystem.userScale"/>) grows the layout only as far as this
    /// still fits, so a card never leaves a small window.
    /// </summary>
    public Vector2 safeResolution = new(480, 800);

    public float scaleFactor
    {
        get
        {
            var s = engine.Input.screenSize;
            float fit = MathF.Min(s.X / referenceResolution.X, s.Y / referenceResolution.Y);
            float user = engine.UI.userScale;
            if (user == 1f) return fit;
            float most = MathF.Min(s.X / safeResolution.X, s.Y / safeResolution.Y);
            return MathF.Min(fit * user, MathF.Max(fit, most));
        }
    }

    protected internal override void OnEnable() => engine.UI.canvases.Add(this);
    protected internal override void OnDisable() => engine.UI.canvases.Remove(this);
}

/// <summary>
/// An anchored rectangle. Anchors are fractions of the parent rectangle (0,0 top-left, 1,1
/// bottom-right); the pivot is a fraction of this rectangle; positions and sizes are in canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = new Vector2(-2 * inset, -2 * inset); anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchored at a point of the parent (e.g. (0.5, 0) top centre), with a size.</summary>
    public RectTransform At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        pivot = pivotAt ?? anchor;
        return this;
    }

    /// <summary>The rectangle in window pixels, through the parents up to the canvas.</summary>
    public ScreenRect screenRect
    {
        get
        {
            var canvas = sceneObject.GetComponentInParent<Canvas>();
            float k = canvas?.scaleFactor ?? 1f;
            ScreenRect parentRect;
            var parentRt = transform.parent?.sceneObject.GetComponent<RectTransform>();
            if (parentRt != null && canvas != null && parentRt.sceneObject != canvas.sceneObject) parentRect = parentRt.screenRect;
            else parentRect = new ScreenRect(0, 0, engine.Input.screenSize.X, engine.Input.screenSize.Y);
            return RectIn(parentRect, k);
        }
    }

    /// <summary>
    /// The rectangle in window pixels inside <paramref name="parentRect"/> (the parent's, or the window
    /// for a child of the canvas or of an object without a rectangle) at canvas scale <paramref name="k"/>:
    /// what <see cref="screenRect"/> gives, for a walk that goes down from the canvas and already knows both.
    /// </summary>
    public ScreenRect RectIn(in ScreenRect parentRect, float k)
    {
        float ax0 = parentRect.x + parentRect.width * anchorMin.X, ax1 = parentRect.x + parentRect.width * anchorMax.X;
        float ay0 = parentRect.y + parentRect.height * anchorMin.Y, ay1 = parentRect.y + parentRect.height * anchorMax.Y;
        float w = (ax1 - ax0) + sizeDelta.X * k, h = (ay1 - ay0) + sizeDelta.Y * k;
        // anchoredPosition places the pivot relative to the anchors' reference point
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * k;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * k;
        float x = px - w * pivot.X, y = py - h * pivot.Y;
        float sx = transform.localScale.X, sy = transform.localScale.Y;
        if (sx != 1f || sy != 1f)
        {
            // scale around the pivot
            x = px - w * sx * pivot.X; y = py - h * sy * pivot.Y; w *= sx; h *= sy;
        }
        return new ScreenRect(x, y, w, h);
    }
}
