namespace Sinkhole.Game;

/// <summary>
/// The comfort and accessibility settings beside the three switches, each one integer in the
/// engine's preference store (the keys are in <see cref="PrefKeys"/>): the interface scale (three
/// steps), the colour-safe look, reduced camera shake, opening the pause screen when the window loses
/// focus (on unless switched off), and whether the window was last in fullscreen. A switch reads as
/// on only when it holds 1; a scale outside its steps reads as the middle one, with a warning in the
/// log.
/// </summary>
public static class Comfort
{
    /// <summary>The interface scale steps: small, normal, large.</summary>
    public static readonly float[] UiScales = { 0.85f, 1f, 1.15f };
    public static readonly string[] UiScaleNames = { "SMALL", "NORMAL", "LARGE" };

    /// <summary>Index into <see cref="UiScales"/>.</summary>
    public static int UiScale(Engine engine)
    {
        int v = engine.Prefs.GetInt(PrefKeys.ComfortUiScale, PrefKeys.ComfortUiScaleDefault);
        return v >= 0 && v < UiScales.Length ? v : PrefKeys.ComfortUiScaleDefault;
    }

    /// <summary>Stores the step (kept within the steps) and sizes the interface by it at once.</summary>
    public static void SetUiScale(Engine engine, int step)
    {
        engine.Prefs.SetInt(PrefKeys.ComfortUiScale, Math.Clamp(step, 0, UiScales.Length - 1));
        Apply(engine);
    }

    public static bool ColourSafe(Engine engine) => engine.Prefs.GetInt(PrefKeys.ComfortColourSafe, 0) == 1;

    /// <summary>Stores the look and, when it changes, recolours what is built; what is built later is built in it.</summary>
    public static void SetColourSafe(Engine engine, bool on)
    {
        bool was = ColourSafe(engine);
        engine.Prefs.SetInt(PrefKeys.ComfortColourSafe, on ? 1 : 0);
        if (was != on) Palette.Recolour(engine, on);
    }

    /// <summary>The camera shakes (vibration on the desktop) a quarter as far.</summary>
    public static bool ReducedShake(Engine engine) => engine.Prefs.GetInt(PrefKeys.ComfortReducedShake, 0) == 1;
    public static void SetReducedShake(Engine engine, bool on) => engine.Prefs.SetInt(PrefKeys.ComfortReducedShake, on ? 1 : 0);

    public static bool PauseOnFocusLoss(Engine engine) =>
        engine.Prefs.GetInt(PrefKeys.ComfortPauseOnFocusLoss, PrefKeys.ComfortPauseOnFocusLossDefault) == 1;
    public static void SetPauseOnFocusLoss(Engine engine, bool on) => engine.Prefs.SetInt(PrefKeys.ComfortPauseOnFocusLoss, on ? 1 : 0);

    public static bool Fullscreen(Engine engine) => engine.Prefs.GetInt(PrefKeys.WindowFullscreen, 0) == 1;
    public static void SetFullscreen(Engine engine, bool on) => engine.Prefs.SetInt(PrefKeys.WindowFullscreen, on ? 1 : 0);

    /// <summary>How far the camera shakes, as a share of the full shake.</summary>
    public static float ShakeAmount(Engine engine) => ReducedShake(engine) ? 0.25f : 1f;

    /// <summary>
    /// Puts the stored interface scale into an engine; a stored scale outside the steps is reported
    /// once here. (The look needs nothing: every colour is built in the stored one.)
    /// </summary>
    public static void Attach(Engine engine)
    {
        int stored = engine.Prefs.GetInt(PrefKeys.ComfortUiScale, PrefKeys.ComfortUiScaleDefault);
        if (stored < 0 || stored >= UiScales.Length)
            engine.Log.Warning($"The stored interface scale {stored} is not one of the {UiScales.Length} steps; using the normal size.");
        Apply(engine);
    }

    static void Apply(Engine engine) => engine.UI.userScale = UiScales[UiScale(engine)];
}
