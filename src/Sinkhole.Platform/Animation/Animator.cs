namespace Sinkhole.Platform;

/// <summary>A state of an animation controller: a name, a length, and what it does to the object over its time.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length = 1f, bool loop = false, Action<Transform, float>? apply = null)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.apply = apply;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    /// <summary>Poses the object at a normalised time 0..1 of the state.</summary>
    public Action<Transform, float>? apply { get; }
    /// <summary>State entered when a non-looping state ends, or null to hold the last pose.</summary>
    public string? next { get; set; }
}

/// <summary>An animation controller with named states and named triggers.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimatorState> _states = new();
    readonly List<(string trigger, string? from, string to)> _transitions = new();
    readonly HashSet<string> _pending = new(4); // its room made now: the first trigger is often set on a frame that must allocate nothing
    readonly RecentList<string> _fired = new(256, roomAhead: true);
    AnimatorState? _current;
    float _time;

    public string? currentState => _current?.name;
    public float normalizedTime => _current == null || _current.length <= 0 ? 1f : _time / _current.length;
    /// <summary>The last 256 triggers set, oldest first (for tests).</summary>
    public IReadOnlyList<string> FiredTriggers => _fired;
    public string? defaultState { get; set; }

    public Animator AddState(AnimatorState s)
    {
        _states[s.name] = s;
        if (_current == null) { _current = s; defaultState ??= s.name; }
        return this;
    }

    /// <summary>On <paramref name="trigger"/>, from <paramref name="from"/> (null: any state) go to <paramref name="to"/>.</summary>
    public Animator AddTransition(string trigger, string? from, string to)
    {
        _transitions.Add((trigger, from, to));
        return this;
    }

    public void SetTrigger(string trigger)
    {
        _fired.Add(trigger);
        _pending.Add(trigger);
    }

    public void ResetTrigger(string trigger) => _pending.Remove(trigger);

    public void Play(string state)
    {
        if (_states.TryGetValue(state, out var s)) { _current = s; _time = 0f; s.apply?.Invoke(transform, 0f); }
    }

    protected internal override void OnEnable()
    {
        if (defaultState != null) Play(defaultState);
    }

    protected internal override void Update()
    {
        if (_pending.Count > 0)
        {
            foreach (var (trigger, from, to) in _transitions)
            {
                if (!_pending.Contains(trigger)) continue;
                if (from != null && from != _current?.name) continue;
                _pending.Remove(trigger);
                Play(to);
                break;
            }
            // a trigger no transition takes stays set until one does, as controllers do
        }
        if (_current == null) return;
        _time += engine.Time.deltaTime;
        if (_current.length > 0 && _time >= _current.length)
        {
            if (_current.loop) _time %= _current.length;
            else
            {
                _time = _current.length;
                if (_current.next != null && _states.TryGetValue(_current.next, out var n))
                {
                    _current.apply?.Invoke(transform, 1f);
                    Play(n.name);
                    return;
                }
            }
        }
        _current.apply?.Invoke(transform, normalizedTime);
    }
}
