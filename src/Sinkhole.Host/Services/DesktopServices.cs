using System.Collections.Concurrent;

namespace Sinkhole.Host;

/// <summary>
/// The desktop's stand-ins for the phone services, set up before the first scene: remote
/// configuration from remote-config.json, the analytics log, network reachability (or the
/// --online / --offline override), the ad kit's --no-fill, --no-ads, --from-notification and the
/// browser opener. Warnings of its threads reach the game's log on the game's thread.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    readonly ConcurrentQueue<string> _warnings = new();
    readonly NetworkReachability _network;
    readonly AnalyticsLog _log;

    DesktopServices(CommandLine cl, Engine engine, bool openBrowser)
    {
        RemoteConfigFile.Load(engine);
        // read from the data folder: in as soon as it is read
        engine.AnalyticsSdk.ConfigurationIsLocal = true;
        engine.AdKitSettings.noFill = cl.NoFill;
        engine.LocalNotification.openedFromNotification = cl.FromNotification;
        if (cl.NoAds)
        {
            engine.Prefs.SetInt(PrefKeys.RemoveAds, 1);
            engine.SaveNow();
        }
        _network = new NetworkReachability(cl.Online ? true : cl.Offline ? false : null);
        engine.Device.internetReachable = _network.Reachable;
        _log = new AnalyticsLog(engine.DataFolder, _warnings.Enqueue);
        engine.AnalyticsSdk.Sink = _log.Add;
        // a headless run has no browser: the address is only recorded
        if (openBrowser) engine.Device.OnOpenUrl = url => UrlOpener.Open(url, _warnings.Enqueue);
        // the frame counter in the corner of development and --stats runs
        if (cl.Dev || cl.Stats) FrameCounter.Create(engine);
    }

    /// <summary>Called from the engine's preparation, before the scenes are built.</summary>
    public static DesktopServices Start(CommandLine cl, Engine engine, bool openBrowser) => new(cl, engine, openBrowser);

    /// <summary>Before every frame: the latest reachability, and what the services' threads had to say.</summary>
    public void BeforeFrame(Engine engine)
    {
        engine.Device.internetReachable = _network.Reachable;
        while (_warnings.TryDequeue(out var w)) engine.Log.Warning(w);
    }

    public void Dispose()
    {
        _log.Dispose();
        _network.Dispose();
    }
}
