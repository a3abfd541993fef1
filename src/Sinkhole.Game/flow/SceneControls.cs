namespace Sinkhole.Game;

/// <summary>
/// The scene's controls for ending and restarting a level: the pause menu's buttons, Esc, and in a
/// development build the keys (or script lines) "complete", "fail" and "restart". Pausing belongs to
/// play: over the title, the "tap to play" screen or a result screen it does nothing. Losing the
/// window's focus during play opens the pause menu too (unless the player switched that off);
/// focus coming back leaves it open until the player resumes.
/// </summary>
public sealed class SceneControls : Component
{
    public SceneObject? PauseMenu;
    /// <summary>Buttons only a development build shows.</summary>
    public SceneObject? DevButtons;
    /// <summary>The question QUIT asks: the title, quitting, or back to the pause menu.</summary>
    public SceneObject? QuitQuestion;
    float _timeScaleBeforePause = 1f;

    public bool isPaused => PauseMenu != null && PauseMenu.activeSelf;

    protected override void Awake() => DevButtons?.SetActive(engine.Device.isDevelopmentBuild);

    protected override void Update()
    {
        var cmds = engine.Input.commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            switch (cmds[i])
            {
                case SceneCommands.Pause: TogglePause(); break;
                case SceneCommands.Complete: Complete(); break;
                case SceneCommands.Fail: Fail(); break;
                case SceneCommands.Restart: Restart(); break;
                case SceneCommands.Settings: (GameManager.instance?.SettingsPop as SettingsPanel)?.showSettings(); break;
            }
        }
        // Esc, or a gamepad's B or Start, that no open panel took
        if (engine.UI.cancelUnanswered) TogglePause();
    }

    public void TogglePause()
    {
        if (PauseMenu == null) return;
        if (isPaused) Resume();
        else if (Playing(out _))
        {
            _timeScaleBeforePause = engine.Time.timeScale;
            engine.Time.timeScale = 0f;
            QuitQuestion?.SetActive(false);
            PauseMenu.SetActive(true);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !isPaused && Comfort.PauseOnFocusLoss(engine) && Playing(out _)) TogglePause();
    }

    /// <summary>The pause menu's QUIT: asks whether to go to the title, quit, or go back.</summary>
    public void AskQuit()
    {
        if (isPaused) QuitQuestion?.SetActive(true);
    }

    /// <summary>Back from the question to the pause menu.</summary>
    public void CloseQuestion() => QuitQuestion?.SetActive(false);

    /// <summary>Quit the game: the progress is stored every frame, so the game simply ends.</summary>
    public void Quit() => engine.RequestQuit();

    /// <summary>Leave the level for the title; what was paid and opened stays, as after any way out of a level.</summary>
    public void ToTitle()
    {
        engine.Session.LeftToTitle++;
        Resume();
        engine.Time.timeScale = 1f;
        engine.Scenes.LoadScene(MenuScene.Name);
    }

    public void Resume()
    {
        if (!isPaused) return;
        QuitQuestion?.SetActive(false);
        PauseMenu!.SetActive(false);
        engine.Time.timeScale = _timeScaleBeforePause;
    }

    /// <summary>Ends the level as won (only while it is being played).</summary>
    public void Complete()
    {
        if (!Playing(out var gm)) return;
        Resume();
        gm.LvlComplete();
    }

    /// <summary>Ends the level as lost (only while it is being played).</summary>
    public void Fail()
    {
        if (!Playing(out var gm)) return;
        Resume();
        gm.LvlFail();
    }

    /// <summary>A level has been started and has not ended yet, so a second key press cannot end it twice.</summary>
    static bool Playing(out GameManager gm)
    {
        gm = GameManager.instance!;
        return gm != null && FixedTouchField.Flag && !GameData.IsLvlComplete && gm.LevelFailScreen is not { activeSelf: true };
    }

    public void Restart()
    {
        Resume();
        engine.Time.timeScale = 1f;
        GameManager.instance?.RestartGame();
    }
}
