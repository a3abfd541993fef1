namespace Sinkhole.Game;

/// <summary>
/// The script line (or key) "video": asks for a rewarded video during play that gives
/// <see cref="Reward"/> coins when it is watched to the end, so every rewarded path (the video,
/// its close, the offline and no-video notices) can be walked from a script or by hand.
/// </summary>
public sealed class VideoCommand : Component
{
    public const int Reward = 50;

    Action? _rewarded;

    protected override void Update()
    {
        if (engine.Input.HasCommand(SceneCommands.Video) && FixedTouchField.Flag && GameManager.instance != null)
            AdsManager.ShowRewardedAd(_rewarded ??= () => engine.Ledger.Add(Currency.Coins, Reward, BalanceSource.Reward));
    }
}
