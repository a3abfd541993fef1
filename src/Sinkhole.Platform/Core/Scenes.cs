namespace Sinkhole.Platform;

/// <summary>A loaded scene: its name and build position.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    public override string ToString() => name;
}

/// <summary>Background load of a scene; the switch is held until <see cref="allowSceneActivation"/> is set.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) { buildIndex = index; }
    public int buildIndex { get; }
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>0 to 0.9 while loading; stays at 0.9 while the switch is held; 1 once switched.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
}

/// <summary>Scenes registered by name and build position, built by code.</summary>
public sealed class SceneManager
{
    readonly Engine _engine;
    readonly List<(string name, Action<Engine> build)> _registry = new();
    readonly Scene _persistent = new("KeptAcrossLoads", -1) { isLoaded = true };
    Scene? _active;
    int _requested = -1;
    SceneLoadOperation? _async;

    internal SceneManager(Engine engine) { _engine = engine; }

    public int sceneCountInBuildSettings => _registry.Count;
    /// <summary>The scene new objects are created in: the active one, or a holding scene before any load.</summary>
    public Scene ActiveSceneForNewObjects => _active ?? _persistent;
    public Scene? activeScene => _active;
    /// <summary>Fires after a scene has been built and its objects have woken.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Registers a scene; its build position is the registration order.</summary>
    public int Register(string name, Action<Engine> build)
    {
        _registry.Add((name, build));
        return _registry.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _registry.Count; i++) if (_registry[i].name == name) return i;
        return -1;
    }

    public string NameOf(int index) => _registry[index].name;

    /// <summary>Asks for a switch to the scene at the end of this frame.</summary>
    public void LoadScene(string name) => LoadScene(CheckedIndex(name));

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registry.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        _requested = buildIndex;
    }

    public void ReloadActive() => LoadScene(_active?.buildIndex ?? throw new InvalidOperationException("No scene is loaded."));

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(CheckedIndex(name));

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registry.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        _async = new SceneLoadOperation(buildIndex);
        return _async;
    }

    int CheckedIndex(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named '{name}'.");
        return i;
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.transform;
        while (root.parent != null) root = root.parent;
        MoveToScene(root.sceneObject, _persistent);
    }

    static void MoveToScene(SceneObject o, Scene s)
    {
        o.scene = s;
        foreach (var c in o.transform.children) MoveToScene(c.sceneObject, s);
    }

    internal bool IsKept(SceneObject o) => o.scene == _persistent;

    /// <summary>Loads at once (hosts use this for the first scene).</summary>
    public void LoadNow(int buildIndex) => Switch(buildIndex);
    public void LoadNow(string name) => Switch(CheckedIndex(name));

    /// <summary>End-of-frame step: performs a requested or released switch.</summary>
    internal void EndOfFrame()
    {
        if (_async != null)
        {
            var op = _async;
            op.progress = MathF.Min(0.9f, op.progress + 0.3f);
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                _async = null;
                Switch(op.buildIndex);
                op.progress = 1f;
                op.isDone = true;
                return;
            }
        }
        if (_requested >= 0)
        {
            int i = _requested;
            _requested = -1;
            Switch(i);
        }
    }

    void Switch(int index)
    {
        _engine.SaveNow();
        if (_active != null) _active.isLoaded = false;
        _engine.UnloadSceneObjects(this);
        var (name, build) = _registry[index];
        _active = new Scene(name, index) { isLoaded = true };
        _engine.Build(() => build(_engine));
        sceneLoaded?.Invoke(_active);
    }
}
