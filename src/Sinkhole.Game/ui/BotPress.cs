namespace Sinkhole.Game;

/// <summary>
/// Marks a button that the autoplay bot presses once it has been on screen for <see cref="after"/>
/// seconds of real time and can be pressed (its button interactable, and <see cref="when"/>, if
/// set, true): the privacy notice's accept, play, a plain reward, an affordable upgrade... The bot
/// presses it as a player would, with the pointer on the button's centre, so whatever covers the
/// button catches the press instead; and, as a player would, only a button nothing covers (a panel
/// opened over it hides it). When several are ready, the highest <see cref="priority"/> wins.
/// The marked buttons on screen are the run's <see cref="GameSession.BotPresses"/>.
/// </summary>
public sealed class BotPress : Component
{
    public float after = 0.6f;
    public int priority;
    public Func<bool>? when;
    /// <summary>Real time at which the button was last shown.</summary>
    public double shownSince { get; private set; }

    protected override void OnEnable()
    {
        shownSince = engine.Time.realtimeSinceStartup;
        engine.Session.botPresses.Add(this);
    }

    protected override void OnDisable() => engine.Session.botPresses.Remove(this);

    /// <summary>
    /// Marks a button that asks for a rewarded video: ready while <paramref name="worth"/> holds and a
    /// video has loaded, and asked at most once a showing of the button (the network check takes a
    /// moment, and a failed ask is not made again at once).
    /// </summary>
    public static BotPress ForVideo(SceneObject button, float after, int priority, Func<bool>? worth = null)
    {
        var press = button.AddComponent<BotPress>();
        press.after = after;
        press.priority = priority;
        double seen = -1;
        int asked = 0;
        press.when = () =>
        {
            var stats = press.engine.AdStats;
            if (press.shownSince != seen) { seen = press.shownSince; asked = stats.rewardedRequested; }
            return stats.rewardedRequested == asked && (worth == null || worth())
                && IntitializeAdmobAds_Vorn.instance?.HasRewardedAvaiable() == true;
        };
        return press;
    }

    /// <summary>Ready for the bot at real time <paramref name="now"/>.</summary>
    public bool Ready(double now)
    {
        if (now - shownSince < after) return false;
        var b = GetComponent<Button>();
        if (b == null || !b.interactable || !b.enabled) return false;
        if (when != null && !when()) return false;
        return Uncovered(b);
    }

    /// <summary>What the pointer would hit at the button's centre is the button or something on it.</summary>
    bool Uncovered(Button b)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return true;
        for (var t = engine.UI.Raycast(rt.screenRect.center)?.transform; t != null; t = t.parent)
            if (t.sceneObject == b.sceneObject) return true;
        return false;
    }
}
