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

    /// <summary>
    /// The same loop (without <c>done</c>) as an object its owner keeps and starts again with
    /// <see cref="Begin"/>, after a wait of its own: for what runs each time a panel opens, which then
    /// makes nothing. One owner, one routine at a time: stop the last one before beginning again.
    /// </summary>
    public sealed class Again<T> : IEnumerator
    {
        readonly Engine _engine;
        readonly T _state;
        readonly Func<T, float, bool> _step;
        WaitForSeconds? _wait;
        float _rate, _t;
        bool _waited;

        public Again(Engine engine, T state, Func<T, float, bool> step) { _engine = engine; _state = state; _step = step; }

        public object? Current { get; private set; }

        /// <summary>Back to the start: a wait of <paramref name="waitFirst"/> seconds of game time (at least the rest of this frame), then the steps at <paramref name="rate"/>.</summary>
        public Again<T> Begin(float rate, float waitFirst)
        {
            if (_wait == null || _wait.seconds != waitFirst) _wait = new WaitForSeconds(waitFirst);
            _rate = rate;
            _t = 0f;
            _waited = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = _wait;
                return true;
            }
            Current = null;
            if (_t >= 1f) return false;
            _t += _rate * _engine.Time.deltaTime;
            return _step(_state, _t);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
