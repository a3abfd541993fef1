namespace Sinkhole.Game;

/// <summary>
/// Positions for things that glide across the screen. An interface element is placed by its
/// rectangle, so its position here is its anchored position, and a target's position is turned
/// into the anchored position that would put the element's pivot on the target's pivot. Working
/// in anchored units keeps a remembered start right when the window is resized. Anything outside
/// the interface uses its world position.
/// </summary>
public static class UiSpace
{
    public static Vector3 PositionOf(Transform t) =>
        t.sceneObject.GetComponent<RectTransform>() is { } rt ? new Vector3(rt.anchoredPosition, 0f) : t.position;

    /// <summary>Where <paramref name="self"/> goes, in its own terms, to sit on <paramref name="target"/>.</summary>
    public static Vector3 PositionAt(Transform self, Transform target)
    {
        var rt = self.sceneObject.GetComponent<RectTransform>();
        if (rt == null) return target.position;
        var goal = target.sceneObject.GetComponent<RectTransform>();
        if (goal == null) return new Vector3(rt.anchoredPosition, 0f);
        float k = rt.sceneObject.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        if (k <= 0f) return new Vector3(rt.anchoredPosition, 0f);
        var delta = (PivotOnScreen(goal) - PivotOnScreen(rt)) / k;
        return new Vector3(rt.anchoredPosition + delta, 0f);
    }

    public static void Place(Transform t, Vector3 p)
    {
        if (t.sceneObject.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(p.X, p.Y);
        else t.position = p;
    }

    /// <summary>The pivot of an element in window pixels.</summary>
    public static Vector2 PivotOnScreen(RectTransform rt)
    {
        var r = rt.screenRect;
        return new Vector2(r.x + r.width * rt.pivot.X, r.y + r.height * rt.pivot.Y);
    }
}
