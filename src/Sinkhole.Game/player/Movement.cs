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

    public void Reset()
    {
        t = 2f;
        vibDelay = 2f;
        Player?.Setup();
        FarCamera?.SetActive(false);
        currentCollectedCubes = 0;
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
    public void OnCubeCollect(BalanceSource source)
    {
        engine.Ledger.Add(Currency.Coins, 1, source);
        if (currentCollectedCubes == 0) Player?.TextOnTop?.SetTrigger("Enter");
        currentCollectedCubes++;
        if (Player?.txt != null) Numbers.Show(Player.txt, currentCollectedCubes, "+");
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
                Player?.TextOnTop?.SetTrigger("Close");
            }
        }
        if (vibDelay <= 1f) vibDelay += 6f * dt;
    }
}
