/*
 * Pins down when component hooks run, by having recorder components write to one static log that
 * the tests compare with an expected order. A test builds a scene through TestHost.Scene, clears
 * the log to drop the entries it does not care about, runs one or more frames and reads the log.
 * The later tests cover scene loads, templates and a hook that throws. The log is shared state, so
 * a test that reads it must clear it first.
 */
using System.Collections;

namespace Sinkhole.Tests.Platform;

/// <summary>Hooks and their order within a frame, creation, activation and destruction.</summary>
[Collection(ProcessWide.Name)]
public class FrameOrderTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// One list serves the recorders together, so entries of different components keep their
        /// order relative to each other. Being static it also outlives a test, and without a Clear
        /// the exact comparisons would see old entries.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Tag = "";
        /// <summary>
        /// Tag is read when the hook runs, not when the component is added, so it must be set
        /// before the first hook fires.
        /// </summary>
        void Add(string s) => Log.Add($"{Tag}.{s}");
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
        public void Ping() => Add("Ping");
        public void Tick() => Add("Tick");
        /// <summary>
        /// Logs Routine0 before its first wait and Routine1 when it is resumed, which shows where
        /// in a frame routines continue.
        /// </summary>
        public IEnumerator Steps()
        {
            Add("Routine0");
            yield return null;
            Add("Routine1");
        }
    }

    /// <summary>
    /// Sets Tag only after AddComponent has returned. That works because hooks are held back while
    /// a scene or template is being built; with hooks run at once, Awake would be logged as
    /// ".Awake". Without a parent it needs such a build in progress to supply the engine.
    /// </summary>
    static Recorder Make(string tag, Transform? parent = null)
    {
        var r = new SceneObject(tag, parent).AddComponent<Recorder>();
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void A_frame_runs_fixed_then_start_and_update_then_calls_and_routines_then_late()
    {
        Recorder.Log.Clear();
        Recorder a = null!;
        using var h = TestHost.Scene(_ => a = Make("A"));
        // creation hooks wait until the whole scene is built, fields set
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();
        a.Invoke(nameof(Recorder.Ping), 0f);
        a.StartRoutine(a.Steps());
        Assert.Equal(new[] { "A.Routine0" }, Recorder.Log); // runs to its first wait at once
        Recorder.Log.Clear();
        h.Engine.Frame(0.02f);
        // a component's physics step hook comes only after its Start
        Assert.Equal(new[] { "A.Start", "A.Update", "A.Ping", "A.Routine1", "A.LateUpdate" }, Recorder.Log);
        Recorder.Log.Clear();
        // A second step of the same length now brings FixedUpdate, ahead of Update. Start does not
        // come again, and the call and the routine are used up.
        h.Engine.Frame(0.02f);
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_with_children()
    {
        Recorder.Log.Clear();
        Recorder parent = null!, child = null!;
        using var h = TestHost.Scene(_ => { parent = Make("P"); child = Make("C", parent.transform); });
        h.Frame();
        Recorder.Log.Clear();
        // Destroy only schedules the removal: the flag stays false until the coming frame has run,
        // and the child goes with its parent.
        Component.Destroy(parent.sceneObject);
        Assert.False(parent.sceneObject.destroyed);
        h.Frame();
        Assert.True(parent.sceneObject.destroyed);
        Assert.True(child.sceneObject.destroyed);
        // Contains is used because the order in which parent and child are destroyed is not part
        // of what is checked.
        Assert.Contains("C.OnDestroy", Recorder.Log);
        Assert.Contains("P.OnDestroy", Recorder.Log);
        Assert.Contains("P.Update", Recorder.Log); // it still ran its frame
        Assert.DoesNotContain(h.Engine.Objects, o => o == parent.sceneObject);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_start()
    {
        Recorder.Log.Clear();
        Recorder p = null!, c = null!;
        using var h = TestHost.Scene(_ => { p = Make("P"); c = Make("C", p.transform); });
        h.Frame();
        p.sceneObject.SetActive(false);
        // The child's own flag stays true while its place under an inactive parent makes it
        // inactive, which is how it can come back without a SetActive call of its own.
        Assert.False(c.sceneObject.activeInHierarchy);
        Assert.True(c.sceneObject.activeSelf);
        // Cleared after the deactivation, so OnDisable entries are dropped and the empty log
        // speaks only for the frame that follows.
        Recorder.Log.Clear();
        h.Frame();
        Assert.Empty(Recorder.Log);
        p.sceneObject.SetActive(true);
        h.Frame();
        // FixedUpdate is filtered out so that the result does not hang on how many physics steps
        // the frame takes. Within each phase the parent comes before the child.
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate" },
            Recorder.Log.Where(s => !s.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void An_object_created_inactive_wakes_on_first_activation()
    {
        Recorder.Log.Clear();
        Recorder r = null!;
        // The object is switched off inside the builder, before the held-back hooks run, so
        // neither Awake nor OnEnable happens. SetActive(true) later runs both at once, without
        // waiting for a frame.
        using var h = TestHost.Scene(_ => { r = Make("R"); r.sceneObject.SetActive(false); });
        h.Frame();
        Assert.Empty(Recorder.Log);
        r.sceneObject.SetActive(true);
        Assert.Equal(new[] { "R.Awake", "R.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_others_go()
    {
        SceneObject kept = null!, plain = null!;
        int builds = 0;
        using var h = TestHost.Scene(_ =>
        {
            builds++;
            plain = new SceneObject("plain");
            // Only the first build makes the kept object; the reload runs this builder again and
            // would otherwise replace the reference under test.
            if (builds == 1) { kept = new SceneObject("kept"); Component.DontDestroyOnLoad(kept); }
        });
        // The reload assigns a new object to plain, so the first one is held separately to see it
        // destroyed.
        var firstPlain = plain;
        h.Engine.Scenes.ReloadActive();
        h.Frame();
        Assert.Equal(2, builds);
        Assert.True(firstPlain.destroyed);
        Assert.False(kept.destroyed);
        Assert.False(plain.destroyed);
    }

    [Fact]
    public void Background_load_holds_the_switch_until_allowed()
    {
        int builds = 0;
        using var h = TestHost.Scene(_ => builds++);
        var op = h.Engine.Scenes.LoadSceneAsync("Test");
        op.allowSceneActivation = false;
        // Ten frames are run to show that waiting alone does not switch scenes: progress stands at
        // 0.9 and the builder has run once. One frame after permission is given, builds goes from
        // 1 to 2.
        h.Frame(10);
        Assert.Equal(1, builds);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        h.Frame();
        Assert.Equal(2, builds);
        Assert.True(op.isDone);
    }

    [Fact]
    public void Templates_build_fresh_copies_whose_hooks_run_after_the_tree_is_built()
    {
        Recorder.Log.Clear();
        var t = new Template("T", parent =>
        {
            var root = Make("Root", parent);
            Make("Kid", root.transform);
            return root.sceneObject;
        });
        using var h = TestHost.Scene(_ => { });
        var a = t.Instantiate(h.Engine, new Vector3(1, 2, 3));
        var b = t.Instantiate(h.Engine);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        // No frame has been run, so these entries come from the Instantiate calls themselves.
        // Awake and OnEnable run as a pair per object, root before kid, not as one pass of Awake
        // followed by one of OnEnable.
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Kid.Awake", "Kid.OnEnable", "Root.Awake", "Root.OnEnable", "Kid.Awake", "Kid.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        // The throwing component is built first, so that the healthy one has its turn after the
        // exception.
        using var h = TestHost.Scene(_ => { new SceneObject("bad").AddComponent<Throws>(); Make("ok"); });
        Recorder.Log.Clear();
        h.Frame();
        Assert.Contains("ok.Update", Recorder.Log);
        Assert.True(h.Engine.Log.ErrorCount >= 1);
    }

    sealed class Throws : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
