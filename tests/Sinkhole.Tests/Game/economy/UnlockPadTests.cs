/*
 * Runs a price pad in a small economy scene with real physics steps and checks what one stay of
 * the hole on it does. Pad builds the scene with the pad at PadAt and the guarded object 4 units
 * behind it; Visit moves the hole on, lets time pass, moves it away and reports the payments. The
 * tests then compare the static balances in GameData with the pad's own data, its label and bar,
 * and the saved record. Because those balances are static, the class belongs to a shared
 * collection, whose tests do not run in parallel with each other.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Unlock pads and their managers: the payment schedule, the panel, saving, the unlock and loading.</summary>
[Collection(ProcessWide.Name)]
public class UnlockPadTests
{
    static readonly Vector3 PadAt = new(10, 0, 0);

    /// <summary>
    /// The scene callback assigns pad and guarded, so both are filled by the time With returns. The
    /// id "pad" names the saved record, which RecordText("pad") and the file pad.txt rely on. The
    /// caller owns the scene and has to dispose it.
    /// </summary>
    static (EconomyScene s, UnlockStall pad, SceneObject guarded) Pad(int price, int coins, int gems = 0, textEnum currency = textEnum.Cubes, string? dataDir = null)
    {
        UnlockStall pad = null!;
        SceneObject guarded = null!;
        var s = EconomyScene.With((_, level) =>
        {
            guarded = Build.Obj("Guarded", level, PadAt + new Vector3(0, 0, 4));
            pad = Prefabs.UnlockPad(level, PadAt, "pad", price, currency, guarded);
        }, coins, gems, dataDir);
        return (s, pad, guarded);
    }

    /// <summary>The payments of one visit after its first second: (steps taken, coins paid).</summary>
    static (int steps, int paid) Visit(EconomyScene s, float seconds)
    {
        // Balance and log length are noted before the hole moves, so both differences belong to
        // this visit alone.
        int before = GameData.Coins;
        int lines = s.Host.Lines.Count;
        s.MoveHole(PadAt);
        s.Advance(seconds);
        s.Away();
        s.Host.Frame();
        // each payment step logs the base, the step length and the raw payment
        int steps = s.Host.Lines.Skip(lines).Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Info: [0-9.]+ 0\.02 [0-9.E-]+$"));
        return (steps, before - GameData.Coins);
    }

    /// <summary>
    /// The base is divided by 60: 1000 gives 16.67 and pays 16 whole coins a step, 45 gives 0.75
    /// and needs two steps for one coin. The rate stays fixed during the visit: recomputed from the
    /// rest, 1000 would drop under 16 a step once less than 960 was left.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 16)]  // the base over 60 per step
    [InlineData(100, 1, 1)]
    [InlineData(45, 2, 1)]     // 0.75 a step: one coin every second step
    [InlineData(8, 6, 1)]      // below 10 the base is 10: one coin every sixth step
    public void The_payment_per_step_follows_the_price_at_the_start_of_the_visit(int price, int stepsPerPayment, int perPayment)
    {
        var (s, pad, _) = Pad(price, coins: 100_000);
        using var _s = s;
        var (steps, paid) = Visit(s, 1.9f);
        // 1.9 s less the first second leaves 0.9 s, or 45 steps of 0.02 s; the range allows for
        // where the frames fall.
        Assert.InRange(steps, 40, 46); // every physics step after the first second logs one line
        // The division comes first and drops the unfinished group: 45 steps at 6 per payment are 7
        // coins. Even 46 steps stay below each price (736 of 1000, 7 of 8), so no row unlocks its
        // pad.
        Assert.Equal(steps / stepsPerPayment * perPayment, paid);
        Assert.Equal(price - paid, pad.data.Unlock_Cost);
    }

    [Fact]
    public void Seven_coins_on_a_pad_of_100_leave_93_in_the_label_the_bar_and_the_record()
    {
        var (s, pad, guarded) = Pad(100, coins: 7);
        using var _s = s;
        // At one coin a step the 7 coins are gone within 7 steps, and the rest of the visit must
        // take nothing more. The bar shows the share still owed, 93 / 100, while Temp_Cost keeps
        // the full price.
        var (_, paid) = Visit(s, 2.5f);
        Assert.Equal(7, paid);
        Assert.Equal(0, GameData.Coins);
        Assert.Equal("93", pad.PrizeTxt!.text);
        Assert.Equal(0.93f, pad.FillBar!.fillAmount, 5);
        Assert.Contains("\"Unlock_Cost\":93", s.RecordText("pad"));
        Assert.Contains("\"Temp_Cost\":100", s.RecordText("pad"));
        Assert.False(guarded.activeSelf);
        Assert.True(pad.sceneObject.activeSelf);
    }

    [Fact]
    public void The_first_payment_comes_only_after_more_than_a_second_on_the_pad()
    {
        var (s, pad, _) = Pad(100, coins: 50);
        using var _s = s;
        s.MoveHole(PadAt);
        s.Host.Frame(); // the body is seen at this frame's step
        float waited = s.Until(() => GameData.Coins < 50);
        Assert.InRange(waited, 1.0f, 1.06f);
        Assert.True(pad.standingTime > 1f);
    }

    [Fact]
    public void Coming_back_within_two_seconds_keeps_the_panel_open_and_leaving_closes_it_after_two()
    {
        // With no coins the pad cannot be paid off, so only the panel's timing is at work.
        var (s, pad, _) = Pad(100, coins: 0);
        using var _s = s;
        var anim = pad.CounterAnim!;
        s.MoveHole(PadAt);
        s.Advance(0.3f);
        s.Away();
        // 1.5 s is short of the two-second delay, so the return has to cancel the pending close.
        // The second leaving then counts from zero: nothing at 1.9 s, "Close" by 2.1 s.
        s.Advance(1.5f);
        s.MoveHole(PadAt);
        s.Advance(0.3f);
        Assert.Equal(new[] { "Enter" }, anim.FiredTriggers);
        s.Away();
        s.Advance(1.9f);
        Assert.Equal(new[] { "Enter" }, anim.FiredTriggers);
        s.Advance(0.2f);
        Assert.Equal(new[] { "Enter", "Close" }, anim.FiredTriggers);
        // the delay has cleared its handle: the next visit opens the panel again
        s.MoveHole(PadAt);
        s.Advance(0.2f);
        Assert.Equal(new[] { "Enter", "Close", "Enter" }, anim.FiredTriggers);
    }

    [Fact]
    public void Paying_the_price_reveals_the_guarded_object_with_a_puff_a_chime_the_far_camera_and_the_event_list()
    {
        var (s, pad, guarded) = Pad(20, coins: 100);
        using var _s = s;
        int calls = 0;
        pad.OnUnlock.AddListener(() => calls++);
        s.MoveHole(PadAt);
        s.Until(() => pad.data.IsUnlocked);
        Assert.Equal(80, GameData.Coins);
        Assert.Equal(1, calls);
        Assert.False(pad.sceneObject.activeSelf);
        Assert.True(guarded.activeSelf);
        // Read before any more time passes, as the growth is over 0.6 s later.
        Assert.InRange(guarded.transform.localScale.X, 0f, 0.6f); // growing in along its curve
        Assert.Equal(1, s.Played(Clips.Unlock));
        Assert.NotNull(s.Engine.FindIncludingInactive("Cloud"));
        Assert.True(s.FarCamera.activeSelf);
        Assert.Contains("\"IsUnlocked\":true", s.RecordText("pad"));
        s.Advance(0.6f);
        Assert.Equal(Vector3.One, guarded.transform.localScale);
        s.Advance(1.5f);
        Assert.False(s.FarCamera.activeSelf);
        // The hole has stayed on the pad for another 2.1 s, and the event still fired only once.
        Assert.Equal(1, calls);
        Assert.Contains(s.Engine.AnalyticsSdk.Events, ev => ev.kind == AnalyticsEvent.Design && ev.name == "GameData::LVL_pad:Unlocked");
    }

    [Theory]
    [InlineData("{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":false,\"Unlock_Cost\":0,\"Temp_Cost\":50}", true)]   // a price of 0 counts as paid
    [InlineData("{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":false,\"Unlock_Cost\":-5,\"Temp_Cost\":50}", true)]
    [InlineData("{\"IsUnlocked_ByDefulat\":true,\"IsUnlocked\":false,\"Unlock_Cost\":50,\"Temp_Cost\":50}", true)]
    [InlineData("{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":true,\"Unlock_Cost\":12,\"Temp_Cost\":50}", true)]
    [InlineData("{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":false,\"Unlock_Cost\":12,\"Temp_Cost\":50}", false)]
    public void A_pad_loaded_unlocked_shows_its_object_at_full_size_without_a_reveal(string stored, bool unlocked)
    {
        using var folder = new TempFolder();
        // The record has to be on disk before Pad builds the scene, because the pad takes its
        // state from it while loading.
        File.WriteAllText(folder.File("pad.txt"), stored);
        var (s, pad, guarded) = Pad(50, coins: 100, dataDir: folder.Path);
        using var _s = s;
        Assert.Equal(unlocked, guarded.activeSelf);
        Assert.Equal(!unlocked, pad.sceneObject.activeSelf);
        // No time has passed since the build, so a reveal would still show a smaller scale here.
        Assert.Equal(Vector3.One, guarded.transform.localScale);
        Assert.Equal(0, s.Played(Clips.Unlock));
        Assert.False(s.FarCamera.activeSelf);
        if (!unlocked)
        {
            Assert.Equal("12", pad.PrizeTxt!.text);
            Assert.Equal(12 / 50f, pad.FillBar!.fillAmount, 5);
        }
    }

    [Fact]
    public void A_gem_pad_pays_with_gems_and_never_more_than_the_balance()
    {
        var (s, pad, _) = Pad(30, coins: 500, gems: 4, currency: textEnum.Gems);
        using var _s = s;
        s.MoveHole(PadAt);
        s.Advance(3f);
        Assert.Equal(0, GameData.GemsCount);
        Assert.Equal(500, GameData.Coins);
        // 30 / 60 is half a gem a step, so the 4 gems last about 8 steps and 30 - 4 = 26 remain
        // owed. The coins stay at 500 although they would cover the price.
        Assert.Equal(26, pad.data.Unlock_Cost);
        Assert.Equal(4, s.Engine.Ledger.Spent(Currency.Gems, BalanceSource.Pad));
    }
}
