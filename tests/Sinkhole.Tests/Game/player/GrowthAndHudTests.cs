/*
 * Drives the hole's growth, the counting coin label and the level label through small test hosts
 * backed by an in-memory preference store. Grow and Counter fill the store first, build the host
 * and return it with the component under test; the calling test must dispose the host. Results are
 * read from the stored step, the hole's scale and the label text, just before and just after the
 * moment a change is due. The counter cases also depend on the static UIUpdate.oldvalue, which
 * outlives a scene.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Hole growth steps and the HUD counters and level label.</summary>
[Collection(ProcessWide.Name)]
public class GrowthAndHudTests
{
    /// <summary>
    /// A null leaves the key out of the store, which is a different case from a stored 0. The value
    /// has to be written before the host is built, and one frame runs so the step has been applied
    /// when the caller looks.
    /// </summary>
    static (TestHost, ChangeHoleSize) Grow(int? stored = null)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored.HasValue) prefs.SetInt("currentHoleSize", stored.Value);
        var h = TestHost.Game(prefs: prefs);
        h.Frame();
        return (h, h.Find<ChangeHoleSize>());
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(99, -1)] // a table that was shortened: clamped to the last step and stored back
    [InlineData(-4, 0)]
    public void The_stored_step_is_clamped_and_applied_at_once(int? stored, int expected)
    {
        var (h, g) = Grow(stored);
        using var _ = h;
        // A negative row value means "last step", since the table's length is known only at run
        // time.
        if (expected < 0) expected = g.Sizes.Length - 1; // the last step
        // The fallback of -1 can never equal the expected step, so the null row also proves that 0
        // was written to the store.
        Assert.Equal(expected, h.Engine.Prefs.GetInt("currentHoleSize", -1));
        Assert.Equal(ChangeHoleSize.ScaleFor(g.Sizes[expected]), g.transform.localScale);
    }

    [Theory]
    [InlineData(-1, 1, -1)]  // at the last step: stays, yet the routine still runs
    [InlineData(0, -1, 0)] // at step 0 going down: stays, routine runs
    [InlineData(1, 1, 2)]
    public void A_step_change_waits_half_a_second_puffs_a_cloud_and_eases_in_a_third_of_a_second(int from, int inc, int to)
    {
        if (from < 0) from = to = Growth.HoleSizes.Length - 1; // the last step
        var (h, g) = Grow(from);
        using var _ = h;
        int clouds() => h.Engine.FindObjectsOfType<ParticleEffect>().Count(e => e.name == "Cloud");
        g.FixSize(inc);
        Assert.Equal(to, h.Engine.Prefs.GetInt("currentHoleSize", -1));
        // The checks fall at 0.45 s (before the cloud), 0.55 s (after it) and 0.95 s, which is
        // past the end of the easing at about 0.83 s.
        h.Advance(0.45f);
        Assert.Equal(0, clouds());
        h.Advance(0.1f);
        Assert.Equal(1, clouds());
        h.Advance(0.4f);
        var want = ChangeHoleSize.ScaleFor(g.Sizes[to]);
        Assert.True((g.transform.localScale - want).Length() < 1e-3f, $"{g.transform.localScale} vs {want}");
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2.3f, 2f, 2.3f)]
    public void The_scale_rule_grows_height_slower_than_width(float s, float y, float x)
    {
        var v = ChangeHoleSize.ScaleFor(s);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(x, v.Z, 4);
    }

    static (TestHost, UIUpdate, TextLabel) Counter(float delay, float speed, int coins)
    {
        UIUpdate u = null!; TextLabel label = null!;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Coins", coins);
        var h = TestHost.Scene(_ =>
        {
            var o = new SceneObject("counter");
            label = o.AddComponent<TextLabel>();
            u = o.AddComponent<UIUpdate>();
            u.Text = label; u.Delay = delay; u.Speed = speed; u.TextType = textEnum.Cubes;
        }, prefs: prefs);
        return (h, u, label);
    }

    [Theory]
    [InlineData(1f, 1.5f)]  // counts for the whole second
    [InlineData(2f, 1.0f)]  // arrives after half a second of counting
    public void A_counter_waits_its_delay_then_counts_up_from_the_last_shown_number(float speed, float arrivesAt)
    {
        var (h, _, label) = Counter(0.5f, speed, 250);
        using var _h = h;
        Assert.Equal("0", label.text);
        h.Advance(0.45f);
        Assert.Equal("0", label.text);
        // This brings the clock to 0.1 s before arrival, and the next advance to 0.02 s after it:
        // 1.4 s and 1.52 s for speed 1, 0.9 s and 1.02 s for speed 2.
        h.Advance(arrivesAt - 0.45f - 0.1f);
        Assert.InRange(int.Parse(label.text), 1, 249);
        h.Advance(0.12f);
        Assert.Equal("250", label.text);
        if (speed > 1f) Assert.Equal(0, UIUpdate.oldvalue); // finished only when the second is up
        h.Advance(1.5f - arrivesAt + 0.05f);
        Assert.Equal(250, UIUpdate.oldvalue);
    }

    [Fact]
    public void A_counter_after_a_reload_starts_from_the_last_finished_number_and_counts_down_too()
    {
        UIUpdate.oldvalue = 100;
        var (h, _, label) = Counter(0f, 1f, 40);
        UIUpdate.oldvalue = 100; // the fixture resets process values; a reload would not
        h.Engine.Scenes.ReloadActive();
        h.Frame();
        // The label returned by Counter belongs to the scene before the reload, so the rebuilt one
        // is looked up.
        label = h.Find<UIUpdate>().Text!;
        using var _h = h;
        Assert.Equal("100", label.text);
        h.Advance(0.5f);
        Assert.InRange(int.Parse(label.text), 41, 99);
        h.Advance(0.6f);
        Assert.Equal("40", label.text);
    }

    /// <summary>
    /// The number shown is visible + offset + 1: 3 + 5 + 1 gives 9, padded to "09", while 9 + 0 + 1
    /// gives "10" without padding.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, "01")]
    [InlineData("", 0, 9, "10")]
    [InlineData("", 5, 3, "09")]
    [InlineData("LEVEL ", 0, 11, "LEVEL 12")]
    public void The_level_label_pads_numbers_below_ten(string pre, int offset, int visible, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("VisibleLevelId", visible);
        TextLabel label = null!;
        using var h = TestHost.Scene(_ =>
        {
            var o = new SceneObject("lvl");
            label = o.AddComponent<TextLabel>();
            var l = o.AddComponent<LevelId_Text>();
            l.PreString = pre; l.offset = offset; l.txt = label;
        }, prefs: prefs);
        Assert.Equal(expected, label.text);
    }
}
