/*
 * Tests work that a component leaves running over time: routines that yield waits, calls scheduled
 * by method name, and messages sent to an object by name. Fixture builds a scene with one Host,
 * and the tests move its clock on with Frame or Advance. Results are read from the counters and
 * marks, where a routine made by Wait leaves one mark while it waits and two once it has finished.
 */
using System.Collections;

namespace Sinkhole.Tests.Platform;

/// <summary>Timed routines and calls scheduled by name.</summary>
[Collection(ProcessWide.Name)]
public class RoutineTests
{
    sealed class Host : Component
    {
        public int calls, repeats;
        public readonly List<string> marks = new();
        public void Once() => calls++;
        public void Again() => repeats++;
        /// <summary>
        /// The wait is long enough that "late" can appear only if the routine is still alive after
        /// 100 seconds.
        /// </summary>
        public IEnumerator Named() { marks.Add("named"); yield return new WaitForSeconds(100); marks.Add("late"); }
    }

    /// <summary>
    /// The builder has run by the time Scene returns, so host is set. The caller owns the TestHost
    /// and must dispose it.
    /// </summary>
    static (TestHost, Host) Fixture()
    {
        Host host = null!;
        var h = TestHost.Scene(_ => host = new SceneObject("host").AddComponent<Host>());
        return (h, host);
    }

    static IEnumerator Wait(object wait, List<string> marks)
    {
        marks.Add("before");
        yield return wait;
        marks.Add("after");
    }

    public enum Stopper { None, DisableComponent, DeactivateObject, DestroyObject, StopHandle, StopByName, StopAll }

    [Theory]
    [InlineData(Stopper.None, true)]
    [InlineData(Stopper.DisableComponent, true)] // a routine survives its host component being disabled
    [InlineData(Stopper.DeactivateObject, false)]
    [InlineData(Stopper.DestroyObject, false)]
    [InlineData(Stopper.StopHandle, false)]
    [InlineData(Stopper.StopByName, false)]
    [InlineData(Stopper.StopAll, false)]
    public void A_waiting_routine_ends_only_with_its_object_or_when_stopped(Stopper stopper, bool finishes)
    {
        var (h, host) = Fixture();
        using var _ = h;
        var marks = new List<string>();
        // The name given here is what StopByName refers to; the returned handle serves StopHandle.
        var r = host.StartRoutine(Wait(new WaitForSeconds(0.5f), marks), "w");
        // Stops the clock 0.2 s into a 0.5 s wait, so the stopper acts on a routine that is truly
        // waiting. The second advance of 1 s is more than the 0.3 s left.
        h.Advance(0.2f);
        switch (stopper)
        {
            case Stopper.DisableComponent: host.enabled = false; break;
            case Stopper.DeactivateObject: host.sceneObject.SetActive(false); break;
            case Stopper.DestroyObject: Component.Destroy(host.sceneObject); break;
            case Stopper.StopHandle: host.StopRoutine(r); break;
            case Stopper.StopByName: host.StopRoutine("w"); break;
            case Stopper.StopAll: host.StopAllRoutines(); break;
        }
        if (stopper == Stopper.DeactivateObject) host.sceneObject.SetActive(true); // coming back does not revive it
        h.Advance(1f);
        Assert.Equal(finishes ? new[] { "before", "after" } : new[] { "before" }, marks);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]   // scaled seconds at normal speed
    [InlineData(2f, 0.5f, 0.25f)]  // twice as fast
    [InlineData(0f, 0.5f, float.PositiveInfinity)] // frozen game time never ends the wait
    public void Scaled_waits_follow_the_time_scale(float timeScale, float wait, float expectedRealSeconds)
    {
        var (h, host) = Fixture();
        using var _ = h;
        h.Engine.Time.timeScale = timeScale;
        var marks = new List<string>();
        host.StartRoutine(Wait(new WaitForSeconds(wait), marks));
        int frames = 0;
        // Counts frames until the second mark. Real time is the wait divided by the time scale, so
        // 0.5 s at scale 2 takes 0.25 s. At scale 0 the mark never comes, and the limit of 600
        // frames ends the loop.
        while (marks.Count < 2 && frames < 600) { h.Frame(); frames++; }
        if (float.IsPositiveInfinity(expectedRealSeconds)) Assert.Single(marks);
        else Assert.Equal(expectedRealSeconds, frames * TestHost.Dt, 2);
    }

    [Fact]
    public void Real_time_waits_ignore_a_zero_time_scale()
    {
        var (h, host) = Fixture();
        using var _ = h;
        h.Engine.Time.timeScale = 0f;
        var marks = new List<string>();
        host.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), marks));
        // Slightly more than the wait, to leave room for whole frames and rounding.
        h.Advance(0.55f);
        Assert.Equal(2, marks.Count);
    }

    [Fact]
    public void A_frame_wait_resumes_on_the_next_frame_only()
    {
        var (h, host) = Fixture();
        using var _ = h;
        var marks = new List<string>();
        // Yielding null means waiting one frame. The first mark is there before any frame because
        // StartRoutine runs the body up to its first yield.
        host.StartRoutine(Wait(null!, marks));
        Assert.Single(marks);
        h.Frame();
        Assert.Equal(2, marks.Count);
    }

    [Fact]
    public void Routines_start_by_method_name()
    {
        var (h, host) = Fixture();
        using var _ = h;
        // The string both finds the method and becomes the name by which StopRoutine can end it.
        host.StartRoutine(nameof(Host.Named));
        Assert.Equal(new[] { "named" }, host.marks);
        host.StopRoutine(nameof(Host.Named));
        h.Advance(101f);
        Assert.Equal(new[] { "named" }, host.marks);
    }

    [Fact]
    public void Scheduled_calls_fire_while_the_object_is_inactive_repeat_and_cancel()
    {
        var (h, host) = Fixture();
        using var _ = h;
        host.Invoke(nameof(Host.Once), 1f);
        host.InvokeRepeating(nameof(Host.Again), 0.5f, 0.5f);
        host.sceneObject.SetActive(false);
        h.Advance(0.9f);
        Assert.Equal(0, host.calls);
        // The clock now stands at 1.1 s: Once has fired at 1.0, and Again at 0.5 and 1.0. Its next
        // turn, at 1.5, is cancelled before it comes.
        h.Advance(0.2f);
        Assert.Equal(1, host.calls);
        Assert.Equal(2, host.repeats);
        host.CancelInvoke(nameof(Host.Again));
        h.Advance(2f);
        Assert.Equal(1, host.calls);
        Assert.Equal(2, host.repeats);
        // A single call is no longer pending once it has fired, with no cancel needed.
        Assert.False(host.IsInvoking(nameof(Host.Once)));
    }

    [Fact]
    public void Scheduled_calls_end_with_their_component()
    {
        var (h, host) = Fixture();
        using var _ = h;
        host.Invoke(nameof(Host.Once), 0.5f);
        // The object goes at the end of the next frame, before the call is due at 0.5 s.
        Component.Destroy(host.sceneObject);
        h.Advance(1f);
        Assert.Equal(0, host.calls);
    }

    [Fact]
    public void Messages_reach_every_component_that_has_the_method()
    {
        var (h, host) = Fixture();
        using var _ = h;
        var second = host.sceneObject.AddComponent<Host>();
        host.sceneObject.SendMessage(nameof(Host.Once));
        // A name that no component has is passed over without an exception.
        host.sceneObject.SendMessage("NoSuchMethod");
        Assert.Equal(1, host.calls);
        Assert.Equal(1, second.calls);
    }
}
