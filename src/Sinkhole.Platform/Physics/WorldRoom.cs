using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Sinkhole.Platform;

/// <summary>
/// Room in the physics library's own working lists, made when the world is: it starts them empty
/// and grows them in play, each time more things than ever before sweep fast (what the hole pulls),
/// touch, or leave contacts in one step, and makes the objects of a new contact as it goes; that
/// was a few hundred bytes on a frame of play every so often. The library has no way to size them,
/// so they are reached by name, once, as the world is made; should a later version rename one, that
/// list simply grows as before.
/// </summary>
static class WorldRoom
{
    /// <summary>Bodies sweeping their contacts at once (the hole pulls a few at a time; a burst scatters eight gems).</summary>
    const int Sweeping = 128;
    /// <summary>Contacts made and given back in one step, and kept ready for the next.</summary>
    const int Contacts = 256;

    const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    public static void Make(World w)
    {
        foreach (var name in new[] { "ccdBodies", "ccdBodySet", "ccdShapes", "ccdContacts", "ccdPairs" }) Room(w, name, Sweeping);
        foreach (var name in new[] { "dispatchArbiters", "retiredArbiters" }) Room(w, name, Contacts);
        // a sweep query for each sweeping shape, kept by the world and used again in every step
        if (Field(w, "ccdQueries") is IList queries && typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic) is { } query)
        {
            try
            {
                while (queries.Count < Sweeping / 4)
                {
                    var q = Activator.CreateInstance(query, w)!;
                    Room(q, "Hits", 8, BindingFlags.Public | BindingFlags.Instance);
                    queries.Add(q);
                }
            }
            catch (Exception e) when (e is MissingMethodException or ArgumentException or TargetInvocationException) { }
        }
        // the contacts' objects, waiting as given-back ones do
        if (Field(w, "arbiterPool") is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(Contacts);
            while (pool.Count < Contacts) pool.Push(new Arbiter());
        }
    }

    static object? Field(object owner, string name, BindingFlags flags = Private) =>
        owner.GetType().GetField(name, flags)?.GetValue(owner);

    /// <summary>Calls the collection's own EnsureCapacity (lists, sets, dictionaries and stacks all have one).</summary>
    static void Room(object owner, string name, int count, BindingFlags flags = Private)
    {
        var list = Field(owner, name, flags);
        var ensure = list?.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) });
        ensure?.Invoke(list, new object[] { count });
    }
}
