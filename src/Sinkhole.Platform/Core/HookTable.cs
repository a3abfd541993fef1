using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sinkhole.Platform;

/// <summary>What a component type overrides, and its methods by name, looked up once per type.</summary>
internal sealed class HookTable
{
    static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate;
    public readonly bool HasTriggerEnter, HasTriggerStay, HasTriggerExit, HasPause;
    readonly Type _type;
    readonly ConcurrentDictionary<string, Action<Component>?> _actions = new();
    readonly ConcurrentDictionary<string, Func<Component, IEnumerator>?> _routines = new();

    HookTable(Type t)
    {
        _type = t;
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasTriggerEnter = Overrides(t, nameof(Component.OnTriggerEnter));
        HasTriggerStay = Overrides(t, nameof(Component.OnTriggerStay));
        HasTriggerExit = Overrides(t, nameof(Component.OnTriggerExit));
        HasPause = Overrides(t, nameof(Component.OnApplicationPause));
    }

    public bool HasTrigger => HasTriggerEnter || HasTriggerStay || HasTriggerExit;

    public static HookTable For(Type t) => Cache.GetOrAdd(t, static t => new HookTable(t));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component);
    }

    static MethodInfo? FindMethod(Type t, string name, Type returnType)
    {
        for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
        {
            var m = ty.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null && m.ReturnType == returnType) return m;
        }
        return null;
    }

    /// <summary>The parameterless method of that name as an open delegate, or null.</summary>
    // looked up first: the lambdas below capture this table, and making one on every call (every
    // scheduled call, every message) would cost an allocation for what is found in the cache
    public Action<Component>? FindAction(string name) => _actions.TryGetValue(name, out var found) ? found : _actions.GetOrAdd(name, n =>
    {
        var m = FindMethod(_type, n, typeof(void));
        return m == null ? null : CreateOpen<Action<Component>>(m);
    });

    public Func<Component, IEnumerator>? FindRoutine(string name) => _routines.TryGetValue(name, out var found) ? found : _routines.GetOrAdd(name, n =>
    {
        var m = FindMethod(_type, n, typeof(IEnumerator));
        return m == null ? null : CreateOpen<Func<Component, IEnumerator>>(m);
    });

    // Open-instance delegates over the owner type, wrapped once so calls through the base type are direct.
    static TDelegate CreateOpen<TDelegate>(MethodInfo m) where TDelegate : Delegate
    {
        string adapter = typeof(TDelegate) == typeof(Action<Component>) ? nameof(AdaptAction) : nameof(AdaptRoutine);
        return (TDelegate)typeof(HookTable).GetMethod(adapter, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
    }

    static Action<Component> AdaptAction<TOwner>(MethodInfo m) where TOwner : Component
    {
        var open = (Action<TOwner>)Delegate.CreateDelegate(typeof(Action<TOwner>), m);
        return c => open((TOwner)c);
    }

    static Func<Component, IEnumerator> AdaptRoutine<TOwner>(MethodInfo m) where TOwner : Component
    {
        var f = (Func<TOwner, IEnumerator>)Delegate.CreateDelegate(typeof(Func<TOwner, IEnumerator>), m);
        return c => f((TOwner)c);
    }
}
