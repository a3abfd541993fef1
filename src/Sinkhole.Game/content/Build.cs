/*
 * Assembles scene objects and interface elements in code, so that content builders state names,
 * positions, sizes and colours instead of repeating component set-up. Build covers world objects:
 * Block creates a placed object through Obj, then gives it a renderer through Mesh. Ui covers
 * canvas elements, where Button and Backdrop start from Panel and then adjust what it returns. No
 * state is kept here; each helper hands back the object or component it made, and callers go on to
 * change it.
 */
namespace Sinkhole.Game;

/// <summary>Small helpers for building scenes in code.</summary>
public static class Build
{
    /// <summary>
    /// Position, scale and angles are local to the parent; an argument left null is not assigned,
    /// so the new transform keeps its own value.
    /// </summary>
    public static SceneObject Obj(string name, Transform? parent = null, Vector3? pos = null, Vector3? scale = null, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        if (pos.HasValue) o.transform.localPosition = pos.Value;
        if (scale.HasValue) o.transform.localScale = scale.Value;
        if (euler.HasValue) o.transform.localEulerAngles = euler.Value;
        return o;
    }

    /// <summary>A mesh in <paramref name="color"/>, as the chosen look has it.</summary>
    public static MeshRenderer Mesh(SceneObject o, Mesh kind, RoleColour color, bool shadow = true)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = kind;
        // Paint takes the renderer as well as the role colour, so the component has to exist
        // before its colour can be set.
        r.color = Palette.Paint(r, color);
        r.castsShadow = shadow;
        return r;
    }

    /// <summary>A static block with a box collider and a mesh.</summary>
    public static SceneObject Block(string name, Transform? parent, Vector3 pos, Vector3 size, RoleColour color, Mesh? kind = null)
    {
        // The size goes in as the object's local scale, so anything later parented to the block is
        // scaled by it too.
        var o = Obj(name, parent, pos, size);
        Mesh(o, kind ?? MeshKind.Cube, color);
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// Runs the setter at once and returns the same component in its own type, so set-up can sit
    /// inside an assignment or follow AddComponent directly.
    /// </summary>
    public static T With<T>(this T c, Action<T> set) where T : Component
    {
        set(c);
        return c;
    }
}

/// <summary>Helpers for the interface: rounded panels, labels and buttons on a canvas.</summary>
public static class Ui
{
    public static SceneObject Canvas(string name, int order, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>().sortingOrder = order;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>
    /// Reuses a rectangle already on the object and adds one only when there is none, so repeated
    /// calls give the same component.
    /// </summary>
    public static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>An empty rectangle that fills its parent.</summary>
    public static SceneObject Group(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>A rounded panel in <paramref name="color"/>, as the chosen look has it.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, RoleColour color, float radius = 24f, bool raycast = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().At(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.color = Palette.Paint(img, color);
        img.cornerRadius = radius;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A full-screen tint.</summary>
    public static Image Backdrop(string name, Transform parent, RoleColour color, bool blocksTouches)
    {
        var img = Panel(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, color, 0f, blocksTouches);
        // Stretch has to follow Panel, which has just placed the rectangle with zero size.
        img.rectTransform.Stretch();
        return img;
    }

    /// <summary>
    /// Takes a plain Color and assigns it directly, unlike Panel, which passes its role colour
    /// through the palette.
    /// </summary>
    public static TextLabel Label(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().At(anchor, pos, size);
        var t = o.AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        // Every label starts with a 35% black outline; callers wanting plain text clear it
        // afterwards.
        t.outlineColor = new Color(0, 0, 0, 0.35f);
        return t;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string caption, RoleColour color, Action onClick, float fontSize = 40f)
    {
        // Half the height as corner radius gives round ends: a button 80 high gets a radius of 40.
        // Raycast is on here because Panel leaves it off by default.
        var img = Panel(name, parent, anchor, pos, size, color, size.Y / 2, raycast: true);
        img.shadowDepth = 8f;
        var b = img.sceneObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        Label("Caption", img.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, fontSize, Color.White);
        return b;
    }
}
