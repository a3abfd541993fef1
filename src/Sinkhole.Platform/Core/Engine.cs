namespace Sinkhole.Platform;

public sealed class EngineOptions
{
    public IPreferenceStore? Prefs { get; init; }
    /// <summary>The writer of the data folder's files; by default the store's (<see cref="IPreferenceStore.Writer"/>), else one of the engine's own.</summary>
    public SaveWriter? Saves { get; init; }
    public int Seed { get; init; } = 1;
    public bool DevelopmentBuild { get; init; }
    public Logger? Log { get; init; }
    /// <summary>The persistent data folder (the host's --data-dir, or the one it resolved); null: the default folder, made on first use.</summary>
    public string? DataFolder { get; init; }
    /// <summary>The wall clock (the system's when null): the date and time of day the game reads.</summary>
    public TimeProvider? Clock { get; init; }
    /// <summary>
    /// For runs that must repeat: the wall clock starts at this time and goes on with the run's own
    /// clock (<see cref="GameTime.unscaledTime"/>) instead of <see cref="Clock"/>.
    /// </summary>
    public DateTimeOffset? ClockFrom { get; init; }
}

/// <summary>
/// One running game: the object graph, the clock and every platform service. One frame
/// (<see cref="Frame"/>) runs, in this order:
/// 1. input is sampled and pointer events reach the interface;
/// 2. scaled frame time is added to the physics accumulator; for each whole step: physics-step
///    hooks, the physics engine steps, then trigger reports (enter, stay, leave) — inside all of
///    these the frame time is the step length; then interpolated rigid bodies are placed between
///    their last two step poses;
/// 3. "first active" hooks of new components, then every-frame hooks;
/// 4. scheduled calls that are due, then timed routines resume;
/// 5. late hooks, then the host draws;
/// 6. end of frame: destroyed objects go, the frame's preference writes are committed, a
///    requested scene switch happens.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>
    /// The engine that ran last: only the game's own static facades read it, where the calls they
    /// serve carry no engine. Everything else takes the engine it runs in.
    /// </summary>
    public static Engine? Current { get; private set; }

    /// <summary>The engine building a scene or a template copy on this thread: the owner of root objects made meanwhile.</summary>
    [ThreadStatic] static Engine? t_building;
    internal static Engine? Building => t_building;

    readonly List<SceneObject> _objects = new();
    readonly HookList _update = new(0), _fixed = new(1), _late = new(2);
    List<Component> _startQueue = new(), _startBuffer = new();
    readonly List<Component> _pendingAwake = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(SceneObject obj, double due)> _delayedDestroy = new();
    readonly List<Component> _pauseScratch = new();
    int _buildDepth;
    double _accumulator;
    bool _paused;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Current = this;
        Log = options.Log ?? new Logger();
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Saves = options.Saves ?? Prefs.Writer ?? new SaveWriter();
        _ownsSaves = options.Saves == null && Prefs.Writer == null;
        Random = new Rng(options.Seed);
        Device = new DeviceInfo { isDevelopmentBuild = options.DevelopmentBuild };
        Time = new GameTime();
        Routines = new RoutineRunner(this);
        Calls = new ScheduledCalls(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        UI = new UIEventSystem(this);
        Audio = new AudioSystem();
        _services = new EngineServices(this);
        if (options.DataFolder != null)
        {
            ArgumentException.ThrowIfNullOrEmpty(options.DataFolder, nameof(options.DataFolder));
            _dataFolder = System.IO.Path.GetFullPath(options.DataFolder);
        }
        Prefs.UseLog(Log);
        _clock = options.Clock ?? TimeProvider.System;
        _clockFrom = options.ClockFrom;
        Saves.UseLog(Log);
    }

    readonly EngineServices _services;
    readonly bool _ownsSaves;
    bool _disposed;
    readonly TimeProvider _clock;
    readonly DateTimeOffset? _clockFrom;

    /// <summary>The wall clock's time now (see <see cref="EngineOptions.Clock"/> and <see cref="EngineOptions.ClockFrom"/>).</summary>
    public DateTimeOffset UtcNow => _clockFrom is { } from ? from.AddSeconds(Time.unscaledTime) : _clock.GetUtcNow();
    string? _dataFolder;

    /// <summary>This engine's service of kind <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, IEngineService<T> => _services.Get<T>();

    /// <summary>The persistent data folder: where the preference store, the save files and the logs live.</summary>
    /// <exception cref="PersistenceException">No folder was given and the default one cannot be found or made.</exception>
    public string DataFolder => _dataFolder ??= Platform.DataFolder.Use(null);

    public GameTime Time { get; }
    public Rng Random { get; }
    public Logger Log { get; }
    public IPreferenceStore Prefs { get; }
    /// <summary>
    /// Writes the record files and the store's commits off the game's thread, records before the
    /// commit of the same frame (see <see cref="SaveWriter"/>).
    /// </summary>
    public SaveWriter Saves { get; }
    public DeviceInfo Device { get; }
    public RoutineRunner Routines { get; }
    public ScheduledCalls Calls { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public UIEventSystem UI { get; }
    public AudioSystem Audio { get; }
    public bool Paused => _paused;
    /// <summary>The game asked to quit; the host ends its loop after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;
    /// <summary>Enabled cameras on active objects.</summary>
    public List<Camera> Cameras { get; } = new();
    /// <summary>Enabled mesh renderers on active objects.</summary>
    public RenderRegistry<MeshRenderer> MeshRenderers { get; } = new();
    /// <summary>The enabled mesh renderers by where they are, for drawing only what a camera sees; made on first use.</summary>
    public CullingGrid Culling => _culling ??= new CullingGrid(MeshRenderers);
    internal CullingGrid? CullingIfMade => _culling;
    CullingGrid? _culling;
    /// <summary>Enabled text labels and images on active objects that are drawn in the level, not on a canvas.</summary>
    public RenderRegistry<Graphic> WorldGraphics { get; } = new();
    /// <summary>Enabled floor cut-outs on active objects.</summary>
    public RenderRegistry<FloorCutout> FloorCutouts { get; } = new();
    /// <summary>Enabled particle effects on active objects.</summary>
    public RenderRegistry<ParticleEffect> ParticleEffects { get; } = new();

    /// <summary>Every object, kept and scene ones alike, in creation order. Objects destroyed at the end
    /// of a frame leave the list in one pass once that frame's destruction is done.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Called between the late hooks and the end of the frame: the desktop renderer draws here.</summary>
    public Action? OnDraw { get; set; }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> seconds (real time elapsed defaults to the same).</summary>
    public void Frame(float unscaledDt, float? realDt = null)
    {
        Current = this;
        var t = Time;
        unscaledDt = MathF.Min(MathF.Max(unscaledDt, 0f), t.maximumDeltaTime);
        t.frameCount++;
        t.unscaledDeltaTime = unscaledDt;
        t.unscaledTime += unscaledDt;
        t.realtimeSinceStartup += realDt ?? unscaledDt;
        float dt = unscaledDt * t.timeScale;

        // 1. input
        Input.BeginFrame();
        UI.Dispatch();

        // 2. physics steps
        _accumulator += dt;
        float step = t.fixedDeltaTime;
        while (_accumulator >= step - 1e-7)
        {
            _accumulator -= step;
            t.inFixedTimeStep = true;
            t.deltaTime = step;
            RunHooks(_fixed, HookKind.Fixed);
            Physics.Step(step);
            t.inFixedTimeStep = false;
        }
        Physics.Interpolate((float)(_accumulator / step));

        // 3. start, update
        t.deltaTime = dt;
        t.time += dt;
        RunStarts();
        RunHooks(_update, HookKind.Update);

        // 4. scheduled calls, routines
        Calls.Tick();
        Routines.Tick();
        RunDelayedDestroys();

        // 5. late hooks, draw
        RunHooks(_late, HookKind.Late);
        OnDraw?.Invoke();

        // 6. end of frame
        EndOfFrame();
    }

    enum HookKind { Update, Fixed, Late }

    void RunHooks(HookList list, HookKind kind)
    {
        list.iterating++;
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c == null) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Update: c.Update(); break;
                    case HookKind.Fixed: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{kind} on {c.name}"); }
        }
        list.iterating--;
        list.CompactIfIdle();
    }

    void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startBuffer) = (_startBuffer, _startQueue);
            foreach (var c in _startBuffer)
            {
                c.startQueued = false;
                if (c.started || !c.isActiveAndEnabled || !c.enabledHooked) continue;
                c.started = true;
                Guard(c, static x => x.Start(), "Start");
                if (c.isActiveAndEnabled && c.enabledHooked) Hook(c);
            }
            _startBuffer.Clear();
        }
    }

    void EndOfFrame()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++) FinishComponentDestroy(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        DropDestroyedObjects();
        // the frame's records, then the frame's values: the writer keeps that order on the disk
        Saves.EndOfFrame();
        Prefs.CommitFrame();
        Scenes.EndOfFrame();
    }

    /// <summary>Application pause (window focus lost) or resume. Preferences are committed at once.</summary>
    public void SetPaused(bool value)
    {
        if (_paused == value) return;
        _paused = value;
        _pauseScratch.Clear();
        foreach (var o in _objects)
            foreach (var c in o.componentList)
                if (!c.destroyed && c.hooks.HasPause) _pauseScratch.Add(c);
        foreach (var c in _pauseScratch) Guard(c, x => x.OnApplicationPause(value), "OnApplicationPause");
        SaveNow();
    }

    /// <summary>Hands the records and values set so far to the writer at once (pause, scene load, close); it does not wait for the disk.</summary>
    public void SaveNow()
    {
        Saves.EndOfFrame();
        Prefs.CommitNow();
    }

    /// <summary>Closing: what is pending is written, and waited for (a store that cannot take it says so).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SaveNow();
        if (_ownsSaves) Saves.Dispose();
        else Saves.Flush(SaveWriter.CloseTimeout);
        Saves.UseLog(null);
        Prefs.UseLog(null);
        Physics.Dispose();
        if (Current == this) Current = null;
    }

    // ---------------------------------------------------------------- building

    /// <summary>Runs a builder with creation hooks held back until the whole tree is built (scene builders, templates).</summary>
    public void Build(Action build)
    {
        var outer = t_building;
        t_building = this;
        _buildDepth++;
        try { build(); }
        finally
        {
            _buildDepth--;
            try { if (_buildDepth == 0) WakePending(); }
            finally { t_building = outer; }
        }
    }

    void WakePending()
    {
        // objects first woken in creation order, each object's components in order
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (c.destroyed || c.awoken) continue;
            if (c.sceneObject.activeInHierarchy) Wake(c);
        }
        _pendingAwake.Clear();
    }

    internal void Register(SceneObject o) => _objects.Add(o);

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.sceneObject.activeInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        c.awoken = true;
        Guard(c, static x => x.Awake(), "Awake");
        if (c.enabled && c.sceneObject.activeInHierarchy && !c.destroyed) Enable(c);
    }

    void Enable(Component c)
    {
        if (c.enabledHooked) return;
        c.enabledHooked = true;
        Guard(c, static x => x.OnEnable(), "OnEnable");
        if (!c.enabledHooked) return; // disabled itself inside OnEnable
        if (!c.started)
        {
            if (!c.startQueued) { c.startQueued = true; _startQueue.Add(c); }
        }
        else Hook(c);
    }

    void Disable(Component c)
    {
        if (!c.enabledHooked) return;
        c.enabledHooked = false;
        Unhook(c);
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>
    /// Makes room now in the per-frame hook lists for <paramref name="components"/> more, so that
    /// they make nothing when those components come alive in play (a level's pads reveal things
    /// for minutes after it is built), and in the queue of first starts for as many at once (a
    /// panel opened for the first time starts all it holds on one frame).
    /// </summary>
    public void ReserveHooks(int components)
    {
        foreach (var list in new[] { _update, _fixed, _late }) list.items.EnsureCapacity(list.items.Count + components);
        _startQueue.EnsureCapacity(components);
        _startBuffer.EnsureCapacity(components);
    }

    void Hook(Component c)
    {
        var h = c.hooks;
        if (h.HasUpdate) _update.Add(c);
        if (h.HasFixedUpdate) _fixed.Add(c);
        if (h.HasLateUpdate) _late.Add(c);
    }

    void Unhook(Component c)
    {
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
    }

    internal void OnObjectActivated(SceneObject o)
    {
        if (_buildDepth > 0) return; // woken when the build ends
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !o.activeInHierarchy) continue;
            if (!c.awoken) Wake(c);
            else if (c.enabled) Enable(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        Routines.StopAllOnObject(o);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        if (c.enabled && c.sceneObject.activeInHierarchy) Enable(c);
        else if (!c.enabled) Disable(c);
    }

    void Guard(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what} on {c.name}"); }
    }

    // ---------------------------------------------------------------- destruction

    internal void Destroy(SceneObject o, float delay)
    {
        if (o.destroyed) return;
        if (delay > 0f) { _delayedDestroy.Add((o, Time.time + delay)); return; }
        if (o.destroyPending) return;
        o.destroyPending = true;
        _destroyQueue.Add(o);
    }

    void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        double now = Time.time;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (o, due) = _delayedDestroy[i];
            if (o.destroyed) { _delayedDestroy.RemoveAt(i); continue; }
            if (now + 1e-6 >= due)
            {
                _delayedDestroy.RemoveAt(i);
                Destroy(o, 0f);
            }
        }
    }

    /// <summary>Takes the component out at once (disabled, no more hooks); it is finally dropped at the end of the frame.</summary>
    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        Disable(c);
        c.destroyed = true;
        _componentDestroyQueue.Add(c);
    }

    void FinishComponentDestroy(Component c)
    {
        if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        Routines.StopAll(c);
        Calls.CancelAllOf(c);
        c.sceneObject.RemoveComponentEntry(c);
        if (c is Rigidbody rb && !c.sceneObject.destroyed) c.sceneObject.spareBody = rb;
    }

    void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        // children first go with their parent
        var ch = o.transform.children;
        for (int i = ch.Count - 1; i >= 0; i--) DestroyNow(ch[i].sceneObject);
        if (o.activeInHierarchy) OnObjectDeactivated(o);
        foreach (var c in o.componentList)
        {
            if (c.destroyed) continue;
            Disable(c);
            c.destroyed = true;
            if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
            Routines.StopAll(c);
            Calls.CancelAllOf(c);
        }
        o.destroyed = true;
        o.transform.DetachFromParentForDestroy();
        _objectsToDrop++; // dropped from the object list in one pass once the batch is done
    }

    int _objectsToDrop;

    void DropDestroyedObjects()
    {
        if (_objectsToDrop == 0) return;
        _objects.RemoveAll(static o => o.destroyed);
        _objectsToDrop = 0;
    }

    internal void UnloadSceneObjects(SceneManager scenes)
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var o = _objects[i];
            if (!o.destroyed && o.transform.parent == null && !scenes.IsKept(o)) DestroyNow(o);
        }
        _destroyQueue.Clear();
        DropDestroyedObjects();
        _delayedDestroy.RemoveAll(static d => d.obj.destroyed);
    }

    // ---------------------------------------------------------------- finding

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            foreach (var c in o.componentList)
                if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.name == name && o.activeInHierarchy && !o.destroyed) return o;
        return null;
    }

    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (o.name == name && !o.destroyed) return o;
        return null;
    }

    /// <summary>Per-hook list with O(1) removal; holes are compacted when nobody is iterating.</summary>
    sealed class HookList
    {
        public readonly List<Component?> items = new();
        readonly int _slot;
        int _holes;
        public int iterating;

        public HookList(int slot) { _slot = slot; }

        public void Add(Component c)
        {
            if (Slot(c) >= 0) return;
            SetSlot(c, items.Count);
            items.Add(c);
        }

        public void Remove(Component c)
        {
            int s = Slot(c);
            if (s < 0) return;
            items[s] = null;
            SetSlot(c, -1);
            _holes++;
        }

        public void CompactIfIdle()
        {
            if (iterating > 0 || _holes == 0) return;
            int w = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c == null) continue;
                items[w] = c;
                SetSlot(c, w);
                w++;
            }
            items.RemoveRange(w, items.Count - w);
            _holes = 0;
        }

        int Slot(Component c) => _slot switch { 0 => c.updateSlot, 1 => c.fixedSlot, _ => c.lateSlot };

        void SetSlot(Component c, int v)
        {
            switch (_slot)
            {
                case 0: c.updateSlot = v; break;
                case 1: c.fixedSlot = v; break;
                default: c.lateSlot = v; break;
            }
        }
    }
}
