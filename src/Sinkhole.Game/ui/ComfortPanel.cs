namespace Sinkhole.Game;

/// <summary>The comfort and accessibility settings a row can show and change.</summary>
public enum ComfortSetting { UiScale, ColourSafe, ReducedShake, PauseOnFocusLoss, Tips }

/// <summary>
/// One row of the comfort settings: its pill shows the stored value and a press moves it on (a
/// switch flips; the interface size steps small, normal, large and round again). The change is
/// stored and takes effect at once.
/// </summary>
public sealed class ComfortRow : Component
{
    public ComfortSetting setting;
    public TextLabel? state;
    public Image? back;
    public Color OnColor = Palette.ButtonGreen, OffColor = Palette.SwitchOff;

    protected override void OnEnable() => Show();

    public void Press()
    {
        switch (setting)
        {
            case ComfortSetting.UiScale: Comfort.SetUiScale(engine, (Comfort.UiScale(engine) + 1) % Comfort.UiScales.Length); break;
            case ComfortSetting.ColourSafe: Comfort.SetColourSafe(engine, !Comfort.ColourSafe(engine)); break;
            case ComfortSetting.ReducedShake: Comfort.SetReducedShake(engine, !Comfort.ReducedShake(engine)); break;
            case ComfortSetting.PauseOnFocusLoss: Comfort.SetPauseOnFocusLoss(engine, !Comfort.PauseOnFocusLoss(engine)); break;
            case ComfortSetting.Tips: TipBoard.SetOn(engine, !TipBoard.On(engine)); break;
        }
        SoundManager.Instance?.PlayOnShot(SoundType.OnClick, 1f);
        Show();
        var session = engine.Session;
        session.ComfortSwitched++;
        if (session.BotErrand == BotErrand.Settings) session.ErrandComfort++;
    }

    /// <summary>Presses that take the row round to where it was: the interface size's steps, a switch's two.</summary>
    public static int PressesRound(ComfortSetting setting) => setting == ComfortSetting.UiScale ? Comfort.UiScales.Length : 2;

    public void Show()
    {
        if (setting == ComfortSetting.UiScale)
        {
            if (state != null) state.text = Comfort.UiScaleNames[Comfort.UiScale(engine)];
            if (back != null) back.color = Palette.ButtonBlue;
            return;
        }
        bool on = setting switch
        {
            ComfortSetting.ColourSafe => Comfort.ColourSafe(engine),
            ComfortSetting.ReducedShake => Comfort.ReducedShake(engine),
            ComfortSetting.Tips => TipBoard.On(engine),
            _ => Comfort.PauseOnFocusLoss(engine),
        };
        if (state != null) state.text = on ? "ON" : "OFF";
        if (back != null) back.color = on ? OnColor : OffColor;
    }
}

/// <summary>The comfort panel: shown over everything, closed by its close button, Esc or B.</summary>
public sealed class ComfortPanel : Component
{
    public void Open()
    {
        SoundManager.Instance?.PlayOnShot(SoundType.OnClick, 1f);
        sceneObject.SetActive(true);
    }

    public void Close()
    {
        SoundManager.Instance?.PlayOnShot(SoundType.OnClick, 1f);
        sceneObject.SetActive(false);
    }
}
