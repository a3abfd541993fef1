namespace Sinkhole.Game;

/// <summary>
/// The reward screen: a draining timer bar, the plain reward (<see cref="PriceAmount"/> coins) and
/// the reward multiplied by <see cref="multiply"/> for a watched video. A claim adds the coins,
/// sends a burst of coins to the counter and reloads the level 3 seconds later. Each claim pays
/// once per showing of the screen; a plain claim and then a video within those 3 seconds pay both.
/// </summary>
public sealed class MultiRewardOnVideo : Component
{
    public Image? Bar;
    public EasingCurve? Behavior;
    public int multiply = 5;
    public Button? MultiBtn, NormalBtn;
    public TextLabel? MultipleText, NoramlText;
    public int PriceAmount;
    public CoinsGenerator? coinsGen;
    public Routine? routine;
    bool _normalPaid, _multiPaid;

    public const float ReloadDelay = 3f;

    protected override void OnEnable()
    {
        _normalPaid = _multiPaid = false;
        if (MultiBtn != null) MultiBtn.interactable = true;
        if (NormalBtn != null) NormalBtn.interactable = true;
        if (MultipleText != null) Numbers.Show(MultipleText, (long)PriceAmount * multiply);
        if (NoramlText != null) Numbers.Show(NoramlText, PriceAmount);
        routine = StartRoutine(TimerBar.Drain(engine, Bar, Behavior));
    }

    /// <summary>The multiplied reward: a rewarded video was watched to the end.</summary>
    public void Rewarded()
    {
        if (_multiPaid) return;
        _multiPaid = true;
        StopRoutine(routine);
        engine.Ledger.Add(Currency.Coins, PriceAmount * multiply, BalanceSource.Reward);
        if (MultiBtn != null) MultiBtn.interactable = false;
        if (NormalBtn != null) NormalBtn.interactable = false;
        coinsGen?.Generate(null);
        Invoke(nameof(RestartLevel), ReloadDelay);
    }

    /// <summary>The plain reward; the multiplied one stays on offer and the bar drains on.</summary>
    public void NormalReward()
    {
        if (_normalPaid) return;
        _normalPaid = true;
        engine.Ledger.Add(Currency.Coins, PriceAmount, BalanceSource.Reward);
        if (NormalBtn != null) NormalBtn.interactable = false;
        coinsGen?.Generate(null);
        Invoke(nameof(RestartLevel), ReloadDelay);
    }

    public void RestartLevel() => engine.Scenes.LoadScene(engine.Scenes.activeScene!.buildIndex);
}
