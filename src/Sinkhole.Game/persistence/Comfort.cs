namespace Sinkhole.Game;

/// <summary>
/// The comfort and accessibility settings beside the three switches, each one integer in the
/// preference store (the keys are in <see cref="PrefKeys"/>): the interface scale (three steps), the colour-safe
/// look, reduced camera shake, opening the pause screen when the window loses focus (on unless
/// switched off), and whether the window was last in fullscreen. A switch reads as on only when
/// it holds 1; a scale outside its steps reads as the middle one, with a warning in the log.
/// </summary>
public static class Comfort
{
    /// <summary>The interface scale steps: small, normal, large.</summary>
    public static readonly float[] UiScales = { 0.85f, 1f, 1.15f };
    public static readonly string[] UiScaleNames = { "SMALL", "NORMAL", "LARGE" };

    static IPreferenceStore Prefs => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Prefs;

    /// <summary>Index into <see cref="UiScales"/>.</summary>
    public static int UiScale
    {
        get
        {
            int v = Prefs.GetInt(PrefKeys.ComfortUiScale, PrefKeys.ComfortUiScaleDefault);
            return v >= 0 && v < UiScales.Length ? v : PrefKeys.ComfortUiScaleDefault;
        }
        set
        {
            Prefs.SetInt(PrefKeys.ComfortUiScale, Math.Clamp(value, 0, UiScales.Length - 1));
            if (Engine.Current is { } e) Apply(e);
        }
    }

    public static bool ColourSafe
    {
        get => Prefs.GetInt(PrefKeys.ComfortColourSafe, 0) == 1;
        set
        {
            Prefs.SetInt(PrefKeys.ComfortColourSafe, value ? 1 : 0);
            if (Engine.Current is { } e) Palette.Use(value, e);
        }
    }

    /// <summary>The camera shakes (vibration on the desktop) a quarter as far.</summary>
    public static bool ReducedShake
    {
        get => Prefs.GetInt(PrefKeys.ComfortReducedShake, 0) == 1;
        set => Prefs.SetInt(PrefKeys.ComfortReducedShake, value ? 1 : 0);
    }

    public static bool PauseOnFocusLoss
    {
        get => Prefs.GetInt(PrefKeys.ComfortPauseOnFocusLoss, PrefKeys.ComfortPauseOnFocusLossDefault) == 1;
        set => Prefs.SetInt(PrefKeys.ComfortPauseOnFocusLoss, value ? 1 : 0);
    }

    public static bool Fullscreen
    {
        get => Prefs.GetInt(PrefKeys.WindowFullscreen, 0) == 1;
        set => Prefs.SetInt(PrefKeys.WindowFullscreen, value ? 1 : 0);
    }

    /// <summary>How far the camera shakes, as a share of the full shake.</summary>
    public static float ShakeAmount => ReducedShake ? 0.25f : 1f;

    /// <summary>
    /// Puts the stored settings into an engine: the interface scale, and the colour-safe look for
    /// every scene it loads. A stored scale outside the steps is reported once here.
    /// </summary>
    public static void Attach(Engine engine)
    {
        int stored = engine.Prefs.GetInt(PrefKeys.ComfortUiScale, PrefKeys.ComfortUiScaleDefault);
        if (stored < 0 || stored >= UiScales.Length)
            engine.Log.Warning($"The stored interface scale {stored} is not one of the {UiScales.Length} steps; using the normal size.");
        Apply(engine);
        Palette.colourSafe = engine.Prefs.GetInt(PrefKeys.ComfortColourSafe, 0) == 1;
        engine.Scenes.sceneLoaded += _ =>
        {
            bool safe = engine.Prefs.GetInt(PrefKeys.ComfortColourSafe, 0) == 1;
            Palette.colourSafe = safe;
            if (safe) Palette.Recolour(engine, toSafe: true);
        };
    }

    static void Apply(Engine engine)
    {
        int v = engine.Prefs.GetInt(PrefKeys.ComfortUiScale, PrefKeys.ComfortUiScaleDefault);
        engine.UI.userScale = UiScales[v >= 0 && v < UiScales.Length ? v : PrefKeys.ComfortUiScaleDefault];
    }
}
