namespace Sinkhole.Game;

/// <summary>A made-up game that the stand-in ads advertise.</summary>
public sealed record HouseAd(string title, string tagline, Color colour, Color accent, string icon);

/// <summary>
/// Puts a house ad on the labels and panels of an ad view. The ads come out of a shuffle bag: each
/// once a round, in a new order every round, and never the same one twice in a row (the first of a
/// round is never the last of the one before). The bag draws from a generator of its own, so the
/// ads never change the game's own draws.
/// </summary>
public sealed class AdCreative
{
    public Image? backdrop, icon;
    public TextLabel? title, tagline;
    /// <summary>The house ads to choose from.</summary>
    public HouseAd[] ads = Array.Empty<HouseAd>();
    readonly SequenceRandom _bag = new(new Rng(0x5EAD));
    int _last = -1;

    /// <summary>The index of the ad on show, -1 before the first.</summary>
    public int shown => _last;

    public void ShowNext()
    {
        if (ads.Length == 0) return;
        if (_bag.initlength != ads.Length) _bag.InitilizeRandom(ads.Length);
        int next = _bag.getSequenceRandom();
        if (next == _last && ads.Length > 1)
        {
            // a fresh round began with the ad just shown: take another and put this one back
            int other = _bag.getSequenceRandom();
            _bag.AddIndex(false, next);
            next = other;
        }
        _last = next;
        var ad = ads[next];
        if (backdrop != null) backdrop.color = ad.colour;
        if (icon != null) { icon.color = ad.accent; icon.sprite = ad.icon; }
        if (title != null) title.text = ad.title;
        if (tagline != null) tagline.text = ad.tagline;
    }
}

/// <summary>
/// The stand-in interstitial: a full-window house ad over a held game. Its close button unlocks
/// after a countdown of real seconds; closing it lets the game go on and the kit load the next one.
/// </summary>
public sealed class InterstitialView : Component
{
    public Button? closeButton;
    public TextLabel? closeCountdown;
    public SceneObject? closeIcon;
    public readonly AdCreative creative = new();
    /// <summary>Real seconds before it can be closed.</summary>
    public float closeAfter;
    IntitializeAdmobAds_Vorn? _kit;
    float _left;
    int _shownSecond = -1;

    public bool showing => sceneObject.activeSelf;
    public bool closable => closeButton != null && closeButton.interactable;

    internal void Show(IntitializeAdmobAds_Vorn kit)
    {
        _kit = kit;
        creative.ShowNext();
        _left = closeAfter;
        _shownSecond = -1;
        SetClosable(false);
        sceneObject.SetActive(true);
        engine.AdTimeHold.Hold();
        Tick(0f);
    }

    protected override void Update() => Tick(engine.Time.unscaledDeltaTime);

    void Tick(float dt)
    {
        if (closable) return;
        _left -= dt;
        if (_left <= 0f) { SetClosable(true); return; }
        int s = (int)MathF.Ceiling(_left);
        if (s != _shownSecond && closeCountdown != null)
        {
            _shownSecond = s;
            Numbers.Show(closeCountdown, s);
        }
    }

    void SetClosable(bool on)
    {
        if (closeButton != null) closeButton.interactable = on;
        closeIcon?.SetActive(on);
        closeCountdown?.sceneObject.SetActive(!on);
    }

    /// <summary>The close button: only once the countdown is over.</summary>
    public void Close()
    {
        if (!showing || !closable) return;
        sceneObject.SetActive(false);
        engine.AdTimeHold.Release();
        _kit?.InterstitialClosed();
    }
}

/// <summary>
/// The stand-in rewarded video: a house ad that plays for a number of real seconds over a held
/// game, with a bar and the seconds left. At the end the reward is earned and the video closes by
/// itself a moment later; closing it before the end earns nothing.
/// </summary>
public sealed class RewardedVideoView : Component
{
    public Image? progress;
    public TextLabel? remaining;
    public SceneObject? playing, earned;
    /// <summary>Something that moves while the video plays.</summary>
    public RectTransform? bouncer;
    public readonly AdCreative creative = new();
    /// <summary>Real seconds it plays before the reward is earned.</summary>
    public float videoSeconds;
    /// <summary>Real seconds the "reward earned" card stays before it closes by itself.</summary>
    public float closeAfterReward;
    IntitializeAdmobAds_Vorn? _kit;
    float _t, _afterReward;
    bool _rewarded;
    int _shownSecond = -1;

    public bool showing => sceneObject.activeSelf;
    public bool rewarded => _rewarded;

    internal void Show(IntitializeAdmobAds_Vorn kit)
    {
        _kit = kit;
        creative.ShowNext();
        _t = _afterReward = 0f;
        _rewarded = false;
        _shownSecond = -1;
        playing?.SetActive(true);
        earned?.SetActive(false);
        bouncer?.sceneObject.SetActive(true);
        sceneObject.SetActive(true);
        engine.AdTimeHold.Hold();
        Tick(0f);
    }

    protected override void Update() => Tick(engine.Time.unscaledDeltaTime);

    void Tick(float dt)
    {
        float length = videoSeconds;
        if (_rewarded)
        {
            _afterReward += dt;
            if (_afterReward >= closeAfterReward) Finish();
            return;
        }
        _t += dt;
        if (progress != null) progress.fillAmount = Mathx.Clamp01(_t / length);
        if (bouncer != null)
            bouncer.anchoredPosition = new Vector2(MathF.Sin(_t * 2.1f) * 120f, -MathF.Abs(MathF.Sin(_t * 4.2f)) * 90f);
        int s = (int)MathF.Ceiling(length - _t);
        if (s != _shownSecond && remaining != null)
        {
            _shownSecond = s;
            Numbers.Show(remaining, s, "Reward in ");
        }
        if (_t < length) return;
        _rewarded = true;
        playing?.SetActive(false);
        // the card takes the icon's place
        bouncer?.sceneObject.SetActive(false);
        earned?.SetActive(true);
        _kit?.RewardEarned();
    }

    /// <summary>The close button: before the end the reward is lost.</summary>
    public void Close()
    {
        if (showing) Finish();
    }

    void Finish()
    {
        sceneObject.SetActive(false);
        engine.AdTimeHold.Release();
        _kit?.RewardedClosed(_rewarded);
    }
}

/// <summary>The banner strip drawn along the bottom of the window while the banner view is shown.</summary>
public sealed class BannerStrip : Component
{
    public readonly AdCreative creative = new();
    bool _first = true;

    public void SetVisible(bool on)
    {
        if (on && _first) { _first = false; creative.ShowNext(); }
        sceneObject.SetActive(on);
    }

    public void NextCreative() => creative.ShowNext();
}
