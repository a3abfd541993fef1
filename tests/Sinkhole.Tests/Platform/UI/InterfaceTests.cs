/*
 * Drives the interface through a test host the way a player would: pointer state is set or queued
 * on the engine's input, frames are run, and the buttons' state and click counts are read back.
 * The pointer tests share a scene of two overlapping buttons, and a tap is spread over frames
 * because a press and its release are handled in different ones. The remaining tests cover window
 * scaling, an animator's triggers and timed states, and the moments at which preferences are
 * committed, counted by a store that wraps the in-memory one.
 */
namespace Sinkhole.Tests.Platform;

/// <summary>The interface model: anchored rectangles, pointer routing, buttons; animation controllers; when preferences commit.</summary>
[Collection(ProcessWide.Name)]
public class InterfaceTests
{
    /// <summary>
    /// Builds the shared scene and hands over the host, which the caller must dispose. On the 540 x
    /// 960 screen the centre is (270, 480), so back covers x 170 to 370 and front x 220 to 420,
    /// both y 430 to 530. A point at x 200 therefore hits back alone, and x 300 hits both.
    /// </summary>
    static (TestHost, Button back, Button front) TwoButtons()
    {
        Button back = null!, front = null!;
        var h = TestHost.Scene(_ =>
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            Button Make(string n, Vector2 pos)
            {
                var o = new SceneObject(n, canvas.transform);
                o.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), pos, new Vector2(200, 100));
                o.AddComponent<Image>();
                return o.AddComponent<Button>();
            }
            back = Make("back", Vector2.Zero);
            front = Make("front", new Vector2(50, 0)); // overlaps, drawn later, so on top
        });
        h.Engine.Input.screenSize = new Vector2(540, 960);
        return (h, back, front);
    }

    /// <summary>
    /// Runs a frame after the press and another after the release. Setting pointerHeld on and off
    /// again before a single frame would leave no press to see.
    /// </summary>
    static void Tap(TestHost h, Vector2 at)
    {
        h.Engine.Input.pointerPosition = at;
        h.Engine.Input.pointerHeld = true;
        h.Frame();
        h.Engine.Input.pointerHeld = false;
        h.Frame();
    }

    [Theory]
    [InlineData(200f, 480f, 1, 0)]  // only the back button is here
    [InlineData(300f, 480f, 0, 1)]  // both overlap: the one on top takes it
    [InlineData(20f, 20f, 0, 0)]
    public void A_tap_clicks_the_topmost_button_under_it(float x, float y, int backClicks, int frontClicks)
    {
        var (h, back, front) = TwoButtons();
        using var _ = h;
        int runs = 0;
        back.onClick.AddListener(() => runs++);
        Tap(h, new Vector2(x, y));
        Assert.Equal(backClicks, back.ClickCount);
        Assert.Equal(frontClicks, front.ClickCount);
        Assert.Equal(backClicks, runs);
    }

    [Fact]
    public void A_non_interactable_button_ignores_clicks_and_release_elsewhere_is_no_click()
    {
        var (h, back, _) = TwoButtons();
        using var _h = h;
        back.interactable = false;
        Tap(h, new Vector2(200, 480));
        Assert.Equal(0, back.ClickCount);
        back.interactable = true;
        h.Engine.Input.pointerPosition = new Vector2(200, 480);
        h.Engine.Input.pointerHeld = true;
        h.Frame();
        // Shows that the press did land, so the zero clicks below come from where the pointer was
        // released.
        Assert.True(back.pressed);
        h.Engine.Input.pointerPosition = new Vector2(10, 10);
        h.Engine.Input.pointerHeld = false;
        h.Frame();
        Assert.Equal(0, back.ClickCount);
        Assert.False(back.pressed);
    }

    [Fact]
    public void The_mouse_over_a_button_lights_only_the_topmost_interactable_one()
    {
        var (h, back, front) = TwoButtons();
        using var _h = h;
        var input = h.Engine.Input;
        input.pointerHovering = true;
        input.pointerPosition = new Vector2(300, 480); // both overlap here: the front one is on top
        h.Frame();
        Assert.True(front.hovered);
        Assert.False(back.hovered);
        Assert.Same(front, h.Engine.UI.hovered);
        input.pointerPosition = new Vector2(200, 480);
        h.Frame();
        Assert.True(back.hovered);
        Assert.False(front.hovered);
        // The pointer stays put; losing interactability alone must end the hover by the next
        // frame.
        back.interactable = false;
        h.Frame();
        Assert.False(back.hovered);
        input.pointerHovering = false; // the cursor left the window
        // Back can be hovered again, so only the missing cursor explains the null below.
        back.interactable = true;
        h.Frame();
        Assert.Null(h.Engine.UI.hovered);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks_once()
    {
        var (h, back, _) = TwoButtons();
        using var _h = h;
        var at = new Vector2(200, 480);
        var input = h.Engine.Input;
        // a touchpad tap: both edges arrive before the next frame
        input.QueuePointer(true, at);
        input.QueuePointer(false, at);
        input.QueuePointer(false, at); // a repeat of the same state is no new edge
        // Three calls but two edges, since the repeated release is not queued.
        Assert.Equal(2, input.QueuedPointerEdges);
        // Each frame takes one edge from the queue: this one presses, the next one releases and
        // clicks.
        h.Frame();
        Assert.True(back.pressed);
        Assert.Equal(0, back.ClickCount);
        h.Frame();
        Assert.Equal(1, back.ClickCount);
        Assert.False(input.pointerHeld);
        h.Frame(3);
        Assert.Equal(1, back.ClickCount);
        // two quick taps in one frame are two clicks
        for (int i = 0; i < 2; i++) { input.QueuePointer(true, at); input.QueuePointer(false, at); }
        // Two taps are four edges and need four frames; the one earlier click plus two makes
        // three.
        h.Frame(4);
        Assert.Equal(3, back.ClickCount);
        Assert.Equal(0, input.QueuedPointerEdges);
    }

    /// <summary>
    /// The expected sizes follow the smaller of width / 540 and height / 960. For 1280 x 720 that
    /// is 0.75, so the 200 x 100 button becomes 150 x 75.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 200f, 100f)]
    [InlineData(1080f, 1920f, 400f, 200f)] // the interface scales with the window
    [InlineData(1280f, 720f, 150f, 75f)] // landscape: the layout fits the height
    [InlineData(360f, 640f, 133.33f, 66.67f)]
    public void Rectangles_scale_with_the_window(float w, float hgt, float rw, float rh)
    {
        var (h, back, _) = TwoButtons();
        using var _h = h;
        h.Engine.Input.screenSize = new Vector2(w, hgt);
        // No frame runs after the size is set, so screenRect must already reflect the new window.
        var r = back.sceneObject.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(rw, r.width, 1);
        Assert.Equal(rh, r.height, 1);
        Assert.Equal(w / 2, r.center.X, 1);
        Assert.Equal(hgt / 2, r.center.Y, 1);
    }

    [Fact]
    public void Animation_triggers_move_between_named_states()
    {
        Animator a = null!;
        using var h = TestHost.Scene(_ =>
        {
            a = new SceneObject("label").AddComponent<Animator>();
            // No starting state is named; the test expects the first one added to be current.
            a.AddState(new AnimatorState("Hidden", 0f));
            a.AddState(new AnimatorState("Enter", 0.25f, false, (t, k) => t.localScale = new Vector3(k)) { next = "Shown" });
            a.AddState(new AnimatorState("Shown", 0f));
            a.AddTransition("Enter", "Hidden", "Enter");
        });
        Assert.Equal("Hidden", a.currentState);
        a.SetTrigger("Enter");
        h.Frame();
        Assert.Equal("Enter", a.currentState);
        // 0.3 s outlasts Enter's 0.25 s, so the animator moves on to next. The scale of 1 checked
        // below shows that the callback was last given k = 1 and did not stop short of it.
        h.Advance(0.3f);
        Assert.Equal("Shown", a.currentState);
        Assert.Equal(1f, a.transform.localScale.X, 3);
        a.SetTrigger("Enter"); // no transition from Shown: stays
        h.Frame();
        Assert.Equal("Shown", a.currentState);
    }

    /// <summary>
    /// Keeps values in memory and counts the two kinds of commit separately, so a test can tell a
    /// routine frame commit from an immediate one.
    /// </summary>
    sealed class CountingStore : IPreferenceStore
    {
        readonly MemoryPreferenceStore _inner = new();
        public int frameCommits, immediateCommits;
        public int GetInt(string key, int d) => _inner.GetInt(key, d);
        public void SetInt(string key, int v) => _inner.SetInt(key, v);
        public IReadOnlyDictionary<string, int> Snapshot() => _inner.Snapshot();
        public void CommitFrame() => frameCommits++;
        public void CommitNow() => immediateCommits++;
        public void Dispose() { }
    }

    [Fact]
    public void Preferences_commit_at_every_frame_end_and_at_once_on_pause_scene_load_and_close()
    {
        var store = new CountingStore();
        // Held without using, because disposing the host is itself one of the steps being counted.
        var h = TestHost.Scene(_ => { }, prefs: store);
        int atStart = store.immediateCommits; // the first load commits too
        h.Frame(3);
        Assert.Equal(3, store.frameCommits);
        h.Engine.SetPaused(true);
        Assert.Equal(atStart + 1, store.immediateCommits);
        h.Engine.Scenes.ReloadActive();
        h.Frame();
        Assert.Equal(atStart + 2, store.immediateCommits);
        h.Dispose();
        Assert.Equal(atStart + 3, store.immediateCommits);
    }
}
