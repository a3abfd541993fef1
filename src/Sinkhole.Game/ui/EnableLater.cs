namespace Sinkhole.Game;

/// <summary>Hides <see cref="obj"/> whenever this object is shown and brings it up <see cref="time"/> seconds later.</summary>
public sealed class EnableLater : Component
{
    public SceneObject? obj;
    public float time;

    protected override void OnEnable()
    {
        obj?.SetActive(false);
        Invoke(nameof(delay), time);
    }

    void delay() => obj?.SetActive(true);
}
