namespace Sinkhole.Game;

/// <summary>The full-screen touch area: records whether a finger is down. The level starts on the first press seen here.</summary>
public sealed class FixedTouchField : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A finger or mouse button is down on the touch area.</summary>
    public static bool Pressed;
    /// <summary>The current level has been started from the touch area (written by the level controller only).</summary>
    public static bool Flag;
    /// <summary>Optional hint shown while no finger is down.</summary>
    public SceneObject? Help;

    protected override void Start() => engine.Input.multiTouchEnabled = false;

    protected override void OnEnable()
    {
        if (Help != null) Help.SetActive(true);
    }

    public void OnPointerDown(PointerEvent e)
    {
        Pressed = true;
        if (Help != null) Help.SetActive(false);
    }

    public void OnPointerUp(PointerEvent e)
    {
        Pressed = false;
        if (Help != null) Help.SetActive(true);
    }

    protected override void OnDisable() => Pressed = false;
}
