namespace Sinkhole.Game;

/// <summary>The comfort and accessibility settings a row can show and change.</summary>
public enum ComfortSetting { UiScale, ColourSafe, ReducedShake, PauseOnFocusLoss }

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
    public Color OnColor = Palette.ButtonGreen, OffColor = Color.Hex("#B8BCC8");

    protected override void OnEnable() => Show();

    public void Press()
    {
        switch (setting)
        {
            case ComfortSetting.UiScale: Comfort.UiScale = (Comfort.UiScale + 1) % Comfort.UiScales.Length; break;
            case ComfortSetting.ColourSafe: Comfort.ColourSafe = !Comfort.ColourSafe; break;
            case ComfortSetting.ReducedShake: Comfort.ReducedShake = !Comfort.ReducedShake; break;
            case ComfortSetting.PauseOnFocusLoss: Comfort.PauseOnFocusLoss = !Comfort.PauseOnFocusLoss; break;
        }
        SoundManager.Instance?.PlayOnShot(SoundType.OnClick, 1f);
        Show();
    }

    public void Show()
    {
        if (setting == ComfortSetting.UiScale)
        {
            if (state != null) state.text = Comfort.UiScaleNames[Comfort.UiScale];
            if (back != null) back.color = Palette.ButtonBlue;
            return;
        }
        bool on = setting switch
        {
            ComfortSetting.ColourSafe => Comfort.ColourSafe,
            ComfortSetting.ReducedShake => Comfort.ReducedShake,
            _ => Comfort.PauseOnFocusLoss,
        };
        if (state != null) state.text = on ? "ON" : "OFF";
        // the colour-safe switch is drawn after the look changed: its own green follows it
        if (back != null) back.color = on ? Palette.Swap(OnColor, Palette.colourSafe) : OffColor;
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
