namespace Sinkhole.Game;

/// <summary>
/// The offline notice's badge: its message shows while the pointer is over the badge, and for a few
/// seconds of real time after a tap on it (a finger cannot hover).
/// </summary>
public sealed class OfflineBadge : Component
{
    public Button? button;
    public SceneObject? message;
    /// <summary>Real seconds the message stays after a tap.</summary>
    public float showFor = 3f;
    double _until;
    Action? _tapped;

    protected override void Awake()
    {
        _tapped = () => _until = engine.Time.realtimeSinceStartup + showFor;
        button?.onClick.AddListener(_tapped);
    }

    protected override void OnEnable() => _until = 0;

    protected override void LateUpdate()
    {
        if (message == null) return;
        bool on = (button != null && button.hovered) || engine.Time.realtimeSinceStartup < _until;
        if (message.activeSelf != on) message.SetActive(on);
    }
}
