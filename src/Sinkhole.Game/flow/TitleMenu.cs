namespace Sinkhole.Game;

/// <summary>The title's controls: PLAY (the button, or the "play" scene control from a key or a script), SETTINGS and QUIT.</summary>
public sealed class TitleMenu : Component
{
    /// <summary>What the gear opens: the settings panel, wired by whoever builds the title. Nothing happens while unset.</summary>
    public Action? openSettings;
    bool _leaving;

    protected override void Start() => SoundManager.Instance?.PlayBG(SoundType.BG, 0.2f);

    protected override void Update()
    {
        if (engine.Input.HasCommand(SceneCommands.Play)) Play();
        if (engine.Input.HasCommand(SceneCommands.Settings)) Settings();
    }

    public void Play()
    {
        if (_leaving) return;
        _leaving = true;
        Click();
        engine.Scenes.LoadScene(GamePlayScene.Name);
    }

    public void Settings()
    {
        Click();
        openSettings?.Invoke();
    }

    public void Quit()
    {
        Click();
        engine.RequestQuit();
    }

    static void Click() => SoundManager.Instance?.PlayOnShot(SoundType.OnClick, 1f);
}
