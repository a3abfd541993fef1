namespace Sinkhole.Game;

/// <summary>
/// What the game keeps per engine rather than per process: each service is made on its first use
/// and goes with its engine, so a new engine (a new run, a new test) starts from nothing and two
/// engines never share one. Components reach them through the engine they run in.
/// </summary>
public static class GameServices
{
    extension(Engine engine)
    {
        /// <summary>Every change of the coin and gem balances, booked by source.</summary>
        public Ledger Ledger => engine.Get<Ledger>();
        /// <summary>What the record writes of the run cost on the game's thread (benchmarks).</summary>
        /// <summary>What happened to the ads of the run, for the report.</summary>
        public AdStats AdStats => engine.Get<AdStats>();
        /// <summary>The toast service.</summary>
        public Toast Toast => engine.Get<Toast>();
        /// <summary>The analytics service: events, counts and remote configuration values.</summary>
        public AnalyticsSdk AnalyticsSdk => engine.Get<AnalyticsSdk>();
        /// <summary>The second analytics service.</summary>
        public EventsSdk EventsSdk => engine.Get<EventsSdk>();
        /// <summary>The remote-settings service.</summary>
        public RemoteSettings RemoteSettings => engine.Get<RemoteSettings>();
        /// <summary>The local-notification service.</summary>
        public LocalNotification LocalNotification => engine.Get<LocalNotification>();
        /// <summary>The ad kit's settings as the host read them.</summary>
        public AdKitSettings AdKitSettings => engine.Get<AdKitSettings>();
        /// <summary>The ad kit's event reports.</summary>
        public EventReporting EventReporting => engine.Get<EventReporting>();
        /// <summary>The still game behind a full-screen ad.</summary>
        public AdTimeHold AdTimeHold => engine.Get<AdTimeHold>();
        /// <summary>The banner's height kept free at the bottom of the screens.</summary>
        public BannerInset BannerInset => engine.Get<BannerInset>();
        /// <summary>The stalls' customers served and coins paid, for the report.</summary>
        public StallStats Stalls => engine.Get<StallStats>();
        public MechanicStats Mechanics => engine.Get<MechanicStats>();
        /// <summary>The welcome-back gift of the run's start, and the clock it is measured by.</summary>
        public WelcomeBack WelcomeBack => engine.Get<WelcomeBack>();
        /// <summary>What the run keeps beside its scenes: handles to what the gameplay build made, the buttons the bot may press, once-only notes.</summary>
        public GameSession Session => engine.Get<GameSession>();
    }
}

/// <summary>
/// What one run of the game keeps beside its scenes and its stored progress: handles to what the
/// latest gameplay build made, the marked buttons on screen, and the run's once-only notes.
/// </summary>
public sealed class GameSession : IEngineService<GameSession>
{
    GameSession() { }
    public static GameSession Create(Engine engine) => new();

    /// <summary>What the last gameplay build made, for hosts and tests.</summary>
    public GamePlayScene.Refs? GamePlay { get; internal set; }

    /// <summary>The started-fresh note has been shown in this run: in one scene only, not again after every load.</summary>
    public bool FreshNoteShown { get; internal set; }

    /// <summary>
    /// A one-off task the autoplay bot is on besides playing (leaving a level for the title through
    /// the pause menu's QUIT, buying the removal of ads in the settings, flipping the settings'
    /// switches off and back on): the buttons on its way
    /// are ready for it only then.
    /// </summary>
    public BotErrand BotErrand { get; set; }

    /// <summary>Until this real time the moment is the player's (the level's end celebrating): an interstitial waits.</summary>
    public double MomentUntil { get; set; }

    /// <summary>Levels left for the title through the pause menu's QUIT question.</summary>
    public int LeftToTitle { get; internal set; }

    /// <summary>Upgrade levels bought with a rewarded video in this run.</summary>
    public int VideoUpgrades { get; internal set; }

    /// <summary>Presses of the settings panel's vibration, music and sound switches in this run.</summary>
    public int SettingsSwitched { get; internal set; }

    /// <summary>Of those, the presses since the bot's current errand began (its switch errand flips each switch off and on).</summary>
    public int ErrandSwitches { get; set; }

    /// <summary>Presses of the comfort panel's rows in this run.</summary>
    public int ComfortSwitched { get; internal set; }

    /// <summary>Of those, the presses since the bot's current errand began (its switch errand takes each row round to where it was).</summary>
    public int ErrandComfort { get; set; }

    internal readonly List<BotPress> botPresses = new();
    /// <summary>Marked buttons on active objects, in the order they were shown (the autoplay bot presses them).</summary>
    public IReadOnlyList<BotPress> BotPresses => botPresses;
}

/// <summary>A one-off task of the autoplay bot (see <see cref="GameSession.BotErrand"/>).</summary>
public enum BotErrand { None, LeaveToTitle, RemoveAds, Settings }
