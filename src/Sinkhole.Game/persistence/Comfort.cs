namespace Sinkhole.Game;

/// <summary>
/// The comfort and accessibility settings beside the three switches, each one integer in the
/// preference store under keys of our own: the interface scale (three steps), the colour-safe
/// look, reduced camera shake, opening the pause screen when the window loses focus (on unless
/// switched off), and whether the window was last in fullscreen. A switch reads as on only when
/// it holds 1; a scale outside its steps reads as the middle one, with a warning in the log.
/// </summary>
public static class Comfort
{
    public const string UiScaleKey = "Comfort.UiScale";
    public const string ColourSafeKey = "Comfort.ColourSafe";
    public const string ReducedShakeKey = "Comfort.ReducedShake";
    public const string PauseOnFocusLossKey = "Comfort.PauseOnFocusLoss";
    public const string FullscreenKey = "Window.Fullscreen";

    /// <summary>The interface scale steps: small, normal, large.</summary>
    public static readonly float[] UiScales = { 0.85f, 1f, 1.15f };
    public static readonly string[] UiScaleNames = { "SMALL", "NORMAL", "LARGE" };
    public const int UiScaleDefault = 1;

    static IPreferenceStore Prefs => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Prefs;

    /// <summary>Index into <see cref="UiScales"/>.</summary>
    public static int UiScale
    {
        get
        {
            int v = Prefs.GetInt(UiScaleKey, UiScaleDefault);
            return v >= 0 && v < UiScales.Length ? v : UiScaleDefault;
        }
        set
        {
            Prefs.SetInt(UiScaleKey, Math.Clamp(value, 0, UiScales.Length - 1));
            if (Engine.Current is { } e) Apply(e);
        }
    }

    public static bool ColourSafe
    {
        get => Prefs.GetInt(ColourSafeKey, 0) == 1;
        set
        {
            Prefs.SetInt(ColourSafeKey, value ? 1 : 0);
            if (Engine.Current is { } e) Palette.Use(value, e);
        }
    }

    /// <summary>The camera shakes (vibration on the desktop) a quarter as far.</summary>
    public static bool ReducedShake
    {
        get => Prefs.GetInt(ReducedShakeKey, 0) == 1;
        set => Prefs.SetInt(ReducedShakeKey, value ? 1 : 0);
    }

    public static bool PauseOnFocusLoss
    {
        get => Prefs.GetInt(PauseOnFocusLossKey, 1) == 1;
        set => Prefs.SetInt(PauseOnFocusLossKey, value ? 1 : 0);
    }

    public static bool Fullscreen
    {
        get => Prefs.GetInt(FullscreenKey, 0) == 1;
        set => Prefs.SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>How far the camera shakes, as a share of the full shake.</summary>
    public static float ShakeAmount => ReducedShake ? 0.25f : 1f;

    /// <summary>
    /// Puts the stored settings into an engine: the interface scale, and the colour-safe look for
    /// every scene it loads. A stored scale outside the steps is reported once here.
    /// </summary>
    public static void Attach(Engine engine)
    {
        int stored = engine.Prefs.GetInt(UiScaleKey, UiScaleDefault);
        if (stored < 0 || stored >= UiScales.Length)
            engine.Log.Warning($"The stored interface scale {stored} is not one of the {UiScales.Length} steps; using the normal size.");
        Apply(engine);
        Palette.colourSafe = engine.Prefs.GetInt(ColourSafeKey, 0) == 1;
        engine.Scenes.sceneLoaded += _ =>
        {
            bool safe = engine.Prefs.GetInt(ColourSafeKey, 0) == 1;
            Palette.colourSafe = safe;
            if (safe) Palette.Recolour(engine, toSafe: true);
        };
    }

    static void Apply(Engine engine)
    {
        int v = engine.Prefs.GetInt(UiScaleKey, UiScaleDefault);
        engine.UI.userScale = UiScales[v >= 0 && v < UiScales.Length ? v : UiScaleDefault];
    }
}
