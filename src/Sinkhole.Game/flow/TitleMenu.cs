namespace Sinkhole.Game;

/// <summary>The title's controls: PLAY (the button, or the "play" scene control from a key or a script), SETTINGS and QUIT.</summary>
public sealed class TitleMenu : Component
{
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
        MenuScene.OpenSettings?.Invoke();
    }

    public void Quit()
    {
        Click();
        engine.RequestQuit();
    }

    static void Click() => SoundManager.Instance?.PlayOnShot(SoundType.OnClick, 1f);
}
