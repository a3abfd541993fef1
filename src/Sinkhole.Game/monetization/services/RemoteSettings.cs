namespace Sinkhole.Game;

/// <summary>Desktop stand-in for the remote-settings service (one per engine): named flags with a default (from remote-config.json on the desktop).</summary>
public sealed class RemoteSettings : IEngineService<RemoteSettings>
{
    RemoteSettings() { }
    public static RemoteSettings Create(Engine engine) => new();

    public Dictionary<string, bool> Flags { get; } = new();

    public bool GetBool(string key, bool defaultValue) => Flags.TryGetValue(key, out var v) ? v : defaultValue;
}
