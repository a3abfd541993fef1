namespace Sinkhole.Game;

/// <summary>The animation states <see cref="AnimationControll"/> plays, by name.</summary>
public enum animTypes { Close = 0, Pressed = 1 }

/// <summary>
/// A button's animation and delayed action: a click plays the state named by <see cref="Anim"/>
/// and runs <see cref="OnDelayClick"/> <see cref="delay"/> seconds of game time later. Hiding the
/// object cancels what a click shortly before had scheduled.
/// </summary>
public sealed class AnimationControll : Component
{
    public Button? btn;
    public animTypes Anim = animTypes.Close;
    public float delay = 0.3f;
    public readonly EventList OnDelayClick = new();

    protected override void Start()
    {
        var own = GetComponent<Button>();
        if (own != null) own.onClick.AddListener(OnClick);
        else btn?.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        Play();
        Invoke(nameof(Delay), delay);
    }

    public void CloseOnly() => Play();

    void Play() => GetComponent<Animator>()?.Play(Anim == animTypes.Close ? "Close" : "Pressed");

    void Delay() => OnDelayClick.Invoke(engine.Log);

    protected override void OnDisable() => CancelInvoke();
}
