namespace Sinkhole.Game;

/// <summary>
/// The player's bookkeeping of what was swallowed: balances, the +N streak label over the hole,
/// particle effects, and vibration and pick-up sounds under a short cool-down. It also shows the
/// far camera for a moment after an unlock and stops the player when a level is set up.
/// </summary>
public sealed partial class Movement : Component
{
    public BasicBehaviour? Player;
    public SceneObject? FarCamera;
    public int currentCollectedCubes;
    /// <summary>Streak timer 0..1; above 1 no streak is running.</summary>
    public float t;
    /// <summary>Vibration and pick-up sound cool-down; 1 or more means ready.</summary>
    public float vibDelay;
    /// <summary>Where each coin earned flies to the counter (the HUD's), if there is one.</summary>
    public SwallowCoinFlight? CoinFlight;
    /// <summary>How much the +N label grows with each cube of a streak, and at most.</summary>
    public float streakGrowth = 0.04f, streakGrowthMax = 0.36f;
    ScreenSizedLabel? _label;
    bool _labelLooked;

    /// <summary>The +N label's sizing, found once.</summary>
    ScreenSizedLabel? Label
    {
        get
        {
            if (!_labelLooked) { _labelLooked = true; _label = Player?.txt?.GetComponent<ScreenSizedLabel>(); }
            return _label;
        }
    }

    public void Reset()
    {
        t = 2f;
        vibDelay = 2f;
        Player?.Setup();
        FarCamera?.SetActive(false);
        currentCollectedCubes = 0;
        _streakSounds = 0;
        if (Label != null) Label.emphasis = 1f;
        if (Player?.txt != null) Player.txt.text = "";
    }

    public void OnStartMove() => Player?.OnStartMoving();

    public void OnUnlock()
    {
        FarCamera?.SetActive(true);
        StartRoutine(GameManager.Delay(() => FarCamera?.SetActive(false), 2f));
    }

    /// <summary>A swallow has begun; nothing to do yet.</summary>
    public void OnBeforeCubeCollect() { }

    /// <summary>One coin, and the +N streak goes on.</summary>
    public void OnCubeCollect() => OnCubeCollect(BalanceSource.Swallow);

    /// <summary>The same, booked under another source (a cube maker hands its cubes over through it).</summary>
    public void OnCubeCollect(BalanceSource source) => OnCoinsCollect(1, source);

    /// <summary><paramref name="coins"/> coins at once (a stall's cash pile), counted on the +N streak like as many cubes.</summary>
    public void OnCoinsCollect(int coins, BalanceSource source)
    {
        if (coins <= 0) return;
        engine.Ledger.Add(Currency.Coins, coins, source);
        CoinFlight?.Launch(transform.position);
        if (currentCollectedCubes == 0) Player?.TextOnTop?.SetTrigger("Enter");
        currentCollectedCubes = (int)Math.Min(int.MaxValue, (long)currentCollectedCubes + coins);
        if (Player?.txt != null) Numbers.Show(Player.txt, currentCollectedCubes, "+");
        // the pop grows with the streak
        if (Label != null) Label.emphasis = 1f + MathF.Min(streakGrowth * (currentCollectedCubes - 1), streakGrowthMax);
        t = 0f;
    }

    protected override void Update()
    {
        float dt = engine.Time.deltaTime;
        if (t <= 1f)
        {
            t += 2f * dt;
            if (t >= 1f)
            {
                currentCollectedCubes = 0;
                _streakSounds = 0;
                if (Label != null) Label.emphasis = 1f;
                Player?.TextOnTop?.SetTrigger("Close");
            }
        }
        if (vibDelay <= 1f) vibDelay += 6f * dt;
    }
}
