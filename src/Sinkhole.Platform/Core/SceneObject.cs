namespace Sinkhole.Platform;

/// <summary>An object of the scene graph: name, tag, physics layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;

    /// <summary>
    /// Creates an object in the engine's current scene (as a root, unless a parent is given). It
    /// belongs to <paramref name="engine"/>, else to its parent's engine, else to the engine that is
    /// building a scene or a template copy right now; a root made outside a build names its engine.
    /// </summary>
    public SceneObject(string name = "Object", Transform? parent = null, Engine? engine = null)
    {
        this.name = name;
        this.engine = engine ?? parent?.sceneObject.engine ?? Engine.Building
            ?? throw new InvalidOperationException($"'{name}' has no engine: a root object made outside a scene or template build names its engine.");
        transform = new Transform(this);
        scene = this.engine.Scenes.ActiveSceneForNewObjects;
        _activeInHierarchy = true;
        this.engine.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    /// <summary>Physics layer 0..31 (contacts, trigger reports and ray casts follow it at once).</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            engine.Physics.OnLayerChanged(this);
        }
    }
    int _layer;
    public Transform transform { get; }
    public Engine engine { get; }
    public Scene scene { get; internal set; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool destroyed { get; internal set; }
    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool destroyPending { get; internal set; }
    public IReadOnlyList<Component> components => _components;
    /// <summary>The same list for the engine's own loops: a foreach over it boxes no enumerator.</summary>
    internal List<Component> componentList => _components;

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Rigidbody) && spareBody != null)
        {
            var rb = spareBody;
            spareBody = null;
            rb.Renew();
            Attach(rb);
            return (T)(Component)rb;
        }
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>The rigid body last taken off this object, kept for the next one added (see <see cref="Rigidbody.Renew"/>).</summary>
    internal Rigidbody? spareBody;

    /// <summary>
    /// Makes ready now the rigid body the next <c>AddComponent&lt;Rigidbody&gt;()</c> takes, with room
    /// for it in the component list and the offsets its colliders will need in it: for an object that
    /// gains one in play (a collectible the hole pulls), so that the moment it does makes nothing.
    /// </summary>
    public void PrepareRigidbody()
    {
        if (destroyed || spareBody != null || GetComponent<Rigidbody>() != null) return;
        spareBody = new Rigidbody();
        spareBody.attached.Capacity = 1;
        _components.EnsureCapacity(_components.Count + 1);
        engine.Physics.PrepareOffsets(this);
    }

    /// <summary>
    /// Makes now what this object's colliders need to move with a rigid body above them, wherever
    /// they then stand in it: for an object that is carried by another's body before it gains its own
    /// (a gem scattered from under the hole), so that being carried makes nothing.
    /// </summary>
    public void PrepareToBeCarried()
    {
        if (!destroyed) engine.Physics.PrepareOffsets(this, anyPlacement: true);
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name));
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        c.Bind(this);
        // the type's hooks are looked up now, as the scene is built, not at its first start in play
        _ = c.hooks;
        _components.Add(c);
        engine.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>Depth first, this object first; inactive children are searched when <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = ch[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.destroyed) into.Add(t);
        // by index: a foreach over the read-only list would box its enumerator on every call
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].sceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ComputeActive()) RefreshActive();
    }

    bool ComputeActive() => _activeSelf && (transform.parent == null || transform.parent.sceneObject._activeInHierarchy);

    void RefreshActive()
    {
        bool now = ComputeActive();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now) engine.OnObjectActivated(this);
        else engine.OnObjectDeactivated(this);
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].sceneObject.RefreshActive();
    }

    /// <summary>Calls the parameterless method of that name on every component that has one.</summary>
    public void SendMessage(string methodName)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.destroyed) continue;
            c.hooks.FindAction(methodName)?.Invoke(c);
        }
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public override string ToString() => name;

    /// <summary>A reference is alive while it points at an object that is not destroyed.</summary>
    public static bool Alive(SceneObject? o) => o != null && !o.destroyed;
}
