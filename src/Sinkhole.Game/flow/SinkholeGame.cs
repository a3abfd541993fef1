namespace Sinkhole.Game;

/// <summary>Starting the game in an engine: the scenes in build order, and the process-wide values of a fresh process.</summary>
public static class SinkholeGame
{
    /// <summary>Build order: Splash (0), Menu (1), GamePlay (2).</summary>
    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register(SplashScene.Name, SplashScene.Build);
        engine.Scenes.Register(MenuScene.Name, MenuScene.BuildScene);
        engine.Scenes.Register(GamePlayScene.Name, GamePlayScene.BuildScene);
    }

    /// <summary>Every process-wide value back to how a new process starts.</summary>
    public static void ResetProcessState()
    {
        FixedTouchField.Pressed = false;
        FixedTouchField.Flag = false;
        GameData.IsLvlComplete = false;
        UIUpdate.oldvalue = 0;
        UIUpdate.oldScore = 0;
        MonetizationState.ResetProcessState();
        GameManager.instance = null;
        SoundManager.Instance = null;
        ParticleManager.Instance = null;
    }

    /// <summary>A new engine with the game's scenes, the first in build order loaded: the game as a player starts it.</summary>
    public static Engine Launch(EngineOptions options, Action<Engine>? prepare = null) => Boot(options, SplashScene.Name, prepare);

    /// <summary>A new engine with the game's scenes, the gameplay scene (or <paramref name="firstScene"/>) loaded.</summary>
    public static Engine Boot(EngineOptions options, string firstScene = GamePlayScene.Name, Action<Engine>? prepare = null)
    {
        ResetProcessState();
        var engine = new Engine(options);
        prepare?.Invoke(engine);
        FileHandler.RemoveLeftoverTempsIn(engine.DataFolder);
        Comfort.Attach(engine);
        GameManager.CheckStoredLevel(Levels.Count, engine.Log);
        RegisterScenes(engine);
        AdScreens.CreateServices(engine);
        ClockKeeper.Attach(engine);
        engine.Scenes.LoadNow(firstScene);
        return engine;
    }
}
