using System.Collections;

namespace Sinkhole.Platform;

/// <summary>
/// The game's many "advance t by rate × frame time until it reaches 1, and apply t each frame"
/// loops, written once. Start the result on a host component: the first step runs at once, then
/// one step a frame. Each step adds rate × the scaled frame time to t (so nothing moves while the
/// time scale is 0) and then calls <c>step</c> with the new t; the loop tests t &lt; 1 before each
/// step, so the last step sees a t at or just above 1. When the loop ends, <c>done</c> runs in the
/// frame after the last step. A step that returns false (its object is gone) ends the routine at
/// once, without <c>done</c>.
///
/// Pass a static lambda and carry what it needs in <c>state</c>: then the only allocation is the
/// routine itself when it starts, none per frame. Inside another routine that must go on in the
/// same frame the loop ends, step through it in place rather than yielding it:
/// <c>var p = Progress.Run(...); while (p.MoveNext()) yield return p.Current;</c>
/// </summary>
public static class Progress
{
    public static IEnumerator Run<T>(Engine engine, float rate, T state, Func<T, float, bool> step, Action<T>? done = null)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += rate * engine.Time.deltaTime;
            if (!step(state, t)) yield break;
            yield return null;
        }
        done?.Invoke(state);
    }

    /// <summary>The same with a rate read afresh before every step (a designer may change it mid-way).</summary>
    public static IEnumerator Run<T>(Engine engine, Func<T, float> rate, T state, Func<T, float, bool> step, Action<T>? done = null)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += rate(state) * engine.Time.deltaTime;
            if (!step(state, t)) yield break;
            yield return null;
        }
        done?.Invoke(state);
    }
}
