using System.Collections;

namespace Sinkhole.Platform;

/// <summary>
/// Base of everything that lives on a scene object. Override only the hooks you need; the engine
/// finds overridden hooks once per type and calls only those.
/// </summary>
public abstract class Component
{
    SceneObject? _owner;
    bool _enabled = true;

    public SceneObject sceneObject => _owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => sceneObject.transform;
    public Engine engine => sceneObject.engine;
    public string name => sceneObject.name;
    public string tag => sceneObject.tag;
    public bool destroyed { get; internal set; }

    // life-cycle bookkeeping, owned by the engine
    internal bool awoken;
    internal bool started;
    internal bool enabledHooked; // OnEnable ran and OnDisable has not
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal bool startQueued;
    HookTable? _hooks;
    /// <summary>The hooks this component's type overrides (looked up once per component).</summary>
    internal HookTable hooks => _hooks ??= HookTable.For(GetType());

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && _owner != null && _owner.activeInHierarchy && !destroyed;

    internal void Bind(SceneObject owner) => _owner = owner;

    /// <summary>Back to the state of a component just made (for one that is used again on its object).</summary>
    internal void ClearLifeState()
    {
        _enabled = true;
        destroyed = awoken = started = enabledHooked = startQueued = false;
        updateSlot = fixedSlot = lateSlot = -1;
    }

    // ---- hooks, in the order a frame calls them ----
    /// <summary>On creation (the first time the object is active).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>When first active, before the first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- conveniences ----
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => sceneObject.AddComponent<T>();

    public static bool Alive(Component? c) => c != null && !c.destroyed && c._owner != null && !c._owner.destroyed;

    // ---- timed routines ----
    /// <summary>Starts a routine on this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => engine.Routines.Start(this, routine, name);

    /// <summary>
    /// Starts a routine on this component without a handle (it runs to its first wait at once): for
    /// routines started often and never stopped by hand, whose handles the engine then reuses.
    /// </summary>
    public void RunRoutine(IEnumerator routine, string? name = null) => engine.Routines.Run(this, routine, name);

    /// <summary>Starts the routine method of that name (a parameterless method returning IEnumerator).</summary>
    public Routine StartRoutine(string methodName)
    {
        var f = hooks.FindRoutine(methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        return engine.Routines.Start(this, f(this), methodName);
    }

    public void StopRoutine(Routine? handle) { if (handle != null) engine.Routines.Stop(handle); }
    public void StopRoutine(string name) => engine.Routines.StopByName(this, name);
    public void StopAllRoutines() => engine.Routines.StopAll(this);

    // ---- scheduled calls by method name ----
    public void Invoke(string methodName, float delay) => engine.Calls.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => engine.Calls.Schedule(this, methodName, delay, rate);
    public void CancelInvoke(string methodName) => engine.Calls.Cancel(this, methodName);
    public void CancelInvoke() => engine.Calls.Cancel(this, null);
    public bool IsInvoking(string methodName) => engine.Calls.IsScheduled(this, methodName);

    // ---- objects ----
    public static void Destroy(SceneObject? obj) => obj?.engine.Destroy(obj, 0f);
    public static void Destroy(SceneObject? obj, float delay) => obj?.engine.Destroy(obj, delay);
    public static void Destroy(Component? c) => c?.engine.DestroyComponent(c);
    public static void DontDestroyOnLoad(SceneObject obj) => obj.engine.Scenes.KeepAcrossLoads(obj);

    public override string ToString() => $"{GetType().Name} on {_owner?.name}";
}
