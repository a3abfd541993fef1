namespace Sinkhole.Game;

/// <summary>
/// The one path through which the game vibrates. A vibration asked for while the vibration switch
/// is off (stored 0) does nothing, so no caller has to look at the switch itself. On the desktop
/// the host turns a vibration into a short soft camera shake and a gamepad rumble.
/// </summary>
public static class Vibrator
{
    /// <summary>Vibrates for <paramref name="milliseconds"/>, unless vibration is switched off.</summary>
    public static void Vibrate(Engine engine, long milliseconds)
    {
        if (engine.Prefs.GetInt(PrefKeys.Vibration, 1) == 0) return;
        engine.Device.Vibrate((int)Math.Clamp(milliseconds, 0L, int.MaxValue));
    }

    /// <summary>Stops a vibration in progress, whatever the switch says. The host ends its shake and
    /// rumble when asked for a vibration of no length; nothing is counted as a vibration.</summary>
    public static void Cancel(Engine engine) => engine.Device.OnVibrate?.Invoke(0);
}
