namespace Sinkhole.Game;

/// <summary>Desktop stand-in for the remote-settings service: named flags with a default (from remote-config.json on the desktop).</summary>
public static class RemoteSettings
{
    public static Dictionary<string, bool> Flags { get; } = new();

    public static bool GetBool(string key, bool defaultValue) => Flags.TryGetValue(key, out var v) ? v : defaultValue;

    public static void Reset() => Flags.Clear();
}
