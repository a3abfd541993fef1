/*
 * Tests small interface components one at a time, each on a bare canvas instead of in the full
 * game. Canvas takes a callback that builds the elements, runs one frame and hands back the host;
 * the test then steps time and reads the objects it captured. Several components restart when
 * their object is shown, so hiding and showing an object is the usual way to trigger them again.
 * Checks placed right after SetActive, with no frame between, require the change to happen during
 * the showing itself. The shuffle bag at the end needs only the host's random source.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The small interface behaviours: delayed clicks, glides, later showing, panels that hide others, overlays, the frame-rate readout, the shuffle bag.</summary>
[Collection(ProcessWide.Name)]
public class UiMotionTests
{
    /// <summary>
    /// The callback runs while the scene is being built, so variables it fills are ready once this
    /// returns. The screen size is set only afterwards, so the callback should not depend on it.
    /// </summary>
    static TestHost Canvas(Action<Transform> build)
    {
        var h = TestHost.Scene(_ => build(Ui.Canvas("canvas", 0).transform));
        h.Engine.Input.screenSize = new Vector2(540, 960);
        h.Frame();
        return h;
    }

    [Fact]
    public void A_click_plays_its_state_and_runs_the_delayed_list_later_unless_the_object_is_hidden_first()
    {
        // Filled in by the callback below before Canvas returns; the null is never read.
        Button button = null!;
        AnimationControll anim = null!;
        var h = Canvas(c =>
        {
            button = Ui.Button("b", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), "", Color.White, static () => { });
            var a = button.sceneObject.AddComponent<Animator>();
            a.AddState(new AnimatorState("Idle", 0f));
            // Lasts 0.2 seconds and then falls back to Idle, so the state has to be checked
            // straight after the click.
            a.AddState(new AnimatorState("Pressed", 0.2f) { next = "Idle" });
            anim = button.sceneObject.AddComponent<AnimationControll>();
            anim.Anim = animTypes.Pressed;
        });
        using var _ = h;
        int runs = 0;
        anim.OnDelayClick.AddListener(() => runs++);
        button.Click(); // the button's own click list reaches the component
        Assert.Equal("Pressed", button.GetComponent<Animator>()!.currentState);
        // Together with the next step this brackets the delay: nothing has run 0.25 seconds after
        // the click, and one run has happened by 0.35.
        h.Advance(0.25f);
        Assert.Equal(0, runs);
        h.Advance(0.1f);
        Assert.Equal(1, runs);

        button.Click();
        // The run is still pending at 0.2 seconds. Hiding drops it, and showing the object again
        // must not bring it back.
        h.Advance(0.2f);
        button.sceneObject.SetActive(false);
        button.sceneObject.SetActive(true);
        h.Advance(0.5f);
        Assert.Equal(1, runs); // hiding cancelled it

        // The second click comes while the first is still waiting and must not replace it: one
        // earlier run plus these two makes 3.
        button.Click();
        h.Advance(0.1f);
        button.Click(); // two clicks: two delayed runs
        h.Advance(0.5f);
        Assert.Equal(3, runs);
        // Closing this way must not run the delayed list, so the count stays at 3.
        anim.CloseOnly();
        h.Advance(0.5f);
        Assert.Equal(3, runs);
    }

    /// <summary>An element at the middle that glides to <paramref name="target"/> (anchored at the middle too).</summary>
    static (TestHost, MoveUi, RectTransform) Mover(Vector2 target, float delay, EasingCurve curve)
    {
        MoveUi move = null!;
        var h = Canvas(c =>
        {
            // Goal and mover share the same centre anchor, so the goal's anchored position is
            // directly the value the mover should end on.
            var goal = Ui.Panel("target", c, new Vector2(0.5f, 0.5f), target, new Vector2(10, 10), Color.White);
            var o = Ui.Panel("mover", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), Color.White);
            move = o.sceneObject.AddComponent<MoveUi>();
            move.TargetPostion = goal.transform;
            move.delay = delay;
            move.curve = curve;
        });
        return (h, move, move.GetComponent<RectTransform>()!);
    }

    [Fact]
    public void A_glide_waits_its_delay_reaches_the_target_a_second_later_and_replays_from_the_same_start()
    {
        var (h, move, rt) = Mover(new Vector2(100, 200), 0.5f, EasingCurve.Linear());
        using var _ = h;
        // Just short of the half-second delay, so the element must not have moved at all.
        h.Advance(0.45f);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        h.Advance(0.55f); // half a second into the move (give or take the frames at its edges)
        Assert.InRange(rt.anchoredPosition.X, 46f, 56f);
        // The target is twice as far up as across, so y is twice x all along a straight path.
        Assert.Equal(2f * rt.anchoredPosition.X, rt.anchoredPosition.Y, 2);
        // Now 1.55 seconds in, past the 0.5 delay plus the one-second move, so the position must
        // be exactly the target.
        h.Advance(0.55f);
        Assert.Equal(new Vector2(100, 200), rt.anchoredPosition);

        move.sceneObject.SetActive(false);
        move.sceneObject.SetActive(true);
        // No frame has run since the showing, so the return to the start must happen at once, or
        // the element would flash at its old place.
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        // the same glide again, delay and all; opened again halfway, it starts over
        h.Advance(0.45f);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        h.Advance(0.55f);
        Assert.InRange(rt.anchoredPosition.X, 46f, 56f);
        // Interrupted about halfway, near (50, 100). The next glide must still begin at zero and
        // not at this point.
        move.sceneObject.SetActive(false);
        move.sceneObject.SetActive(true);
        h.Advance(0.45f);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        h.Advance(0.55f);
        Assert.InRange(rt.anchoredPosition.X, 46f, 56f);
        h.Advance(0.55f);
        Assert.Equal(new Vector2(100, 200), rt.anchoredPosition);
    }

    [Fact]
    public void A_curve_above_one_overshoots_the_target()
    {
        // The curve reaches 1.5 at half time, so x should peak near 1.5 times 100, or 150. The
        // check asks for more than 140 because frames may not land exactly on the peak.
        var (h, _, rt) = Mover(new Vector2(100, 0), 0f, new EasingCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.5f), new Keyframe(1, 1)));
        using var _h = h;
        float most = 0f;
        // Seventy frames are a little more than the one-second move, so the loop sees both the
        // overshoot and the settling back to 100.
        for (int i = 0; i < 70; i++) { h.Frame(); most = MathF.Max(most, rt.anchoredPosition.X); }
        Assert.True(most > 140f, $"furthest {most}");
        Assert.Equal(100f, rt.anchoredPosition.X, 0);
    }

    [Fact]
    public void An_object_shown_later_comes_up_its_time_after_each_showing()
    {
        SceneObject owner = null!, later = null!;
        var h = Canvas(c =>
        {
            owner = Ui.Group("owner", c);
            later = Ui.Group("later", c);
            // The object to show is a sibling of its owner, not a child, so hiding the owner does
            // not hide it by itself.
            owner.AddComponent<EnableLater>().With(l => { l.obj = later; l.time = 1f; });
        });
        using var _ = h;
        Assert.False(later.activeSelf);
        h.Advance(1.05f);
        Assert.True(later.activeSelf);
        owner.SetActive(false);
        owner.SetActive(true);
        // Showing the owner again hides the object immediately and starts the full second anew.
        Assert.False(later.activeSelf);
        h.Advance(1.05f);
        Assert.True(later.activeSelf);
    }

    [Fact]
    public void A_panel_is_hidden_in_the_same_frame_either_of_two_others_opens_and_shown_when_both_close()
    {
        SceneObject a = null!, b = null!, hud = null!;
        var h = Canvas(c =>
        {
            a = Ui.Group("a", c); b = Ui.Group("b", c); hud = Ui.Group("hud", c);
            a.SetActive(false); b.SetActive(false);
            // The rule sits on an object of its own, outside the panels it watches and the one it
            // hides, so switching those off cannot stop it.
            new SceneObject("rule").AddComponent<DisableIf>().With(d => { d.PanelToDisable = hud; d.Panel = new SceneObject?[] { a, b }; });
        });
        using var _ = h;
        Assert.True(hud.activeSelf);
        // opened during the frame's own work (a button's click list, a component's frame), it hides by the frame's end
        var opener = h.Root("opener").AddComponent<RunOnce>();
        opener.run = () => b.SetActive(true);
        h.Frame();
        Assert.False(hud.activeSelf);
        // One panel replaces the other within the same frame. The hud must stay hidden, since
        // either panel being open is enough.
        a.SetActive(true);
        b.SetActive(false);
        h.Frame();
        Assert.False(hud.activeSelf);
        a.SetActive(false);
        h.Frame();
        Assert.True(hud.activeSelf);
    }

    sealed class RunOnce : Component
    {
        public Action? run;
        /// <summary>
        /// The action is cleared after its first call. If it stayed, it would reopen panel b in
        /// each later frame and the hud could not come back.
        /// </summary>
        protected override void Update() { run?.Invoke(); run = null; }
    }

    /// <summary>
    /// The overlay shows when the button can be pressed and hides when it cannot; the test then
    /// flips the button to check the opposite case as well.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_overlay_follows_the_buttons_state_at_each_showing(bool interactable, bool shown)
    {
        SceneObject owner = null!, glayer = null!;
        Button button = null!;
        var h = Canvas(c =>
        {
            button = Ui.Button("b", c, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "", Color.White, static () => { });
            button.interactable = interactable;
            glayer = Ui.Group("glayer", c);
            owner = Ui.Group("owner", c);
            owner.AddComponent<EnableGlayer>().With(g => { g.btn = button; g.glayer = glayer; });
        });
        using var _ = h;
        Assert.Equal(shown, glayer.activeSelf);
        button.interactable = !interactable;
        h.Frame();
        Assert.Equal(shown, glayer.activeSelf); // not followed until the next showing
        owner.SetActive(false);
        owner.SetActive(true);
        Assert.Equal(!shown, glayer.activeSelf);
    }

    [Fact]
    public void The_frame_rate_readout_shows_60_in_the_top_left_corner_in_size_40()
    {
        FPSCounter fps = null!;
        var h = Canvas(_ => fps = new SceneObject("fps").AddComponent<FPSCounter>().With(f => f.TextColor = Color.Hex("#FFD23F")));
        using var _ = h;
        // One simulated second gives the readout enough frames to work out a rate; the host steps
        // time at 60 frames a second.
        h.Advance(1f);
        var label = fps.guiStyle!;
        Assert.Equal("FPS: 60", label.text);
        Assert.Equal(40f, label.fontSize);
        Assert.Equal(Color.Hex("#FFD23F"), label.color);
        var r = label.rectTransform.screenRect;
        Assert.Equal((0f, 0f), (r.x, r.y));
    }

    [Fact]
    public void The_shuffle_bag_deals_each_index_once_per_cycle_then_starts_a_new_one()
    {
        using var h = TestHost.Scene(_ => { });
        var bag = new SequenceRandom(h.Engine.Random);
        bag.InitilizeRandom(3);
        for (int cycle = 0; cycle < 4; cycle++)
        {
            var dealt = new[] { bag.getSequenceRandom(), bag.getSequenceRandom(), bag.getSequenceRandom() };
            // Sorting removes the random order, so this checks only that 0, 1 and 2 each came
            // once. Four rounds show that an emptied bag refills properly.
            Assert.Equal(new[] { 0, 1, 2 }, dealt.Order());
        }
        bag.AddIndex(true, 0);
        // Twelve draws have emptied the bag, so the 7 added here is dealt next. The length stays
        // 3, so an added index does not become part of later cycles.
        bag.AddIndex(false, 7);
        Assert.Equal(7, bag.getSequenceRandom());
        Assert.Equal(3, bag.initlength);
        Assert.InRange(bag.getSequenceRandom(), 0, 2); // empty again: a fresh cycle of three
    }
}
