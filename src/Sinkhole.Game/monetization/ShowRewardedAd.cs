namespace Sinkhole.Game;

/// <summary>A button that offers a rewarded video and turns its outcome into two event lists.</summary>
public sealed class ShowRewardedAd : Component
{
    public EventList? OnRewarded;
    public EventList? OnFail;

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(ShowRewarded);

    void ShowRewarded() => AdsManager.ShowRewardedAd(() => OnRewarded?.Invoke(engine.Log), () => OnFail?.Invoke(engine.Log));
}
