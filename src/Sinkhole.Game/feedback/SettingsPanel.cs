namespace Sinkhole.Game;

/// <summary>
/// One on/off switch of the settings panel: its picture shows <see cref="OnState"/> or
/// <see cref="OffState"/>. The rest of the look (a pill that turns green or grey, an ON/OFF word)
/// is optional.
/// </summary>
public sealed class BttonsOnOff
{
    public Image? btn;
    public string? OnState;
    public string? OffState;
    public Image? back;
    public Color OnColor = Color.White, OffColor = Color.White;
    public TextLabel? label;
    public string OnText = "ON", OffText = "OFF";

    public void Show(bool on)
    {
        if (btn != null) btn.sprite = on ? OnState : OffState;
        if (back != null) back.color = on ? OnColor : OffColor;
        if (label != null) label.text = on ? OnText : OffText;
    }
}

/// <summary>
/// The settings panel: vibration, music and sound switches, close, and the privacy policy. Each
/// press flips its stored setting, refreshes the three switches, puts the music at its new volume
/// at once and gives a short confirming buzz (which the vibration switch itself silences).
/// </summary>
public sealed class SettingsPanel : Component
{
    public BttonsOnOff Vibration = new();
    public BttonsOnOff Music = new();
    public BttonsOnOff Sound = new();

    protected override void Start() => UpdateBtns(false);

    public void showSettings() => sceneObject.SetActive(true);
    public void close() => sceneObject.SetActive(false);

    public void VibBtn() { GameData.Vibration = Flipped(GameData.Vibration); UpdateBtns(true); Switched(); }
    public void MusicBtn() { GameData.BGSoundVolume = Flipped(GameData.BGSoundVolume); UpdateBtns(true); Switched(); }
    public void SoundBtn() { GameData.SoundVolume = Flipped(GameData.SoundVolume); UpdateBtns(true); Switched(); }

    void Switched()
    {
        var session = engine.Session;
        session.SettingsSwitched++;
        if (session.BotErrand == BotErrand.Settings) session.ErrandSwitches++;
    }

    public void PrivacyPolicyLink() => PrivacyLink.Open(engine);

    /// <summary>Only 1 is on, so a stored value the game never writes turns on with the next press.</summary>
    static int Flipped(int value) => value == 1 ? 0 : 1;

    void UpdateBtns(bool action)
    {
        Vibration.Show(GameData.Vibration == 1);
        Music.Show(GameData.BGSoundVolume == 1);
        Sound.Show(GameData.SoundVolume == 1);
        SoundManager.Instance?.UpdateBGVolume();
        if (action)
        {
            Vibrator.Cancel(engine);
            Vibrator.Vibrate(engine, 50);
        }
    }
}
