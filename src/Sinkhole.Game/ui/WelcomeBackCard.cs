using System.Globalization;

namespace Sinkhole.Game;

/// <summary>
/// The "welcome back" card on the title: how long the player was away and what the machines made
/// meanwhile (<see cref="WelcomeBack"/>), with CLAIM and a video button that doubles it. The
/// component sits on the card's canvas; the card (<see cref="Screen"/>) is up from the moment the
/// title is built when a gift is waiting, and closes once the gift is claimed.
/// </summary>
public sealed class WelcomeBackCard : Component
{
    public SceneObject? Screen;
    public TextLabel? AwayText;
    public SceneObject? CoinsChip, GemsChip;
    public TextLabel? CoinsText, GemsText;
    /// <summary>The doubled amounts on the video button.</summary>
    public TextLabel? DoubleText;
    public Button? ClaimBtn, DoubleBtn;

    /// <summary>The card is up, waiting for a claim.</summary>
    public bool showing => Screen != null && Screen.activeInHierarchy;

    protected override void Awake()
    {
        var wb = engine.WelcomeBack;
        wb.Begin();
        var gift = wb.Pending;
        Screen?.SetActive(gift.Any);
        if (!gift.Any) return;
        if (AwayText != null) AwayText.text = "You were away " + Duration(wb.PendingSeconds);
        CoinsChip?.SetActive(gift.Coins > 0);
        GemsChip?.SetActive(gift.Gems > 0);
        // one kind alone sits in the middle
        if (gift.Coins == 0 || gift.Gems == 0)
            foreach (var chip in new[] { CoinsChip, GemsChip })
                if (chip?.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(0f, rt.anchoredPosition.Y);
        if (CoinsText != null) CoinsText.text = "+" + Numbers.Short(gift.Coins);
        if (GemsText != null) GemsText.text = "+" + Numbers.Short(gift.Gems);
        if (DoubleText != null) DoubleText.text = "x2";
        SoundManager.Instance?.PlayOnShot(SoundType.popSound, 0.6f);
    }

    /// <summary>CLAIM: the gift as it is.</summary>
    public void Claim() => Close(twice: false);

    /// <summary>The video button: the gift doubled once a video was watched to the end.</summary>
    public void Double() => AdsManager.ShowRewardedAd(() => Close(twice: true), null);

    void Close(bool twice)
    {
        if (!showing) return;
        if (engine.WelcomeBack.Claim(twice)) SoundManager.Instance?.PlayOnShot(SoundType.CoinAddition, 1f);
        Screen!.SetActive(false);
    }

    /// <summary>"3 h 20 min", "45 min", "2 days 5 h", "a week".</summary>
    public static string Duration(int seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        if (seconds >= AwayClock.MaxAwaySeconds) return "a week";
        int minutes = Math.Max(1, seconds / 60), hours = minutes / 60, days = hours / 24;
        if (days > 0) return days.ToString(inv) + (days == 1 ? " day " : " days ") + (hours % 24).ToString(inv) + " h";
        if (hours > 0) return hours.ToString(inv) + " h " + (minutes % 60).ToString(inv) + " min";
        return minutes.ToString(inv) + " min";
    }
}
