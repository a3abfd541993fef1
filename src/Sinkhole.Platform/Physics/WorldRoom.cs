using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Sinkhole.Platform;

/// <summary>
/// Room in the physics library's own working lists, made when the world is: it starts them empty
/// and grows them in play, each time more things than ever before sweep fast (what the hole pulls),
/// touch, part or move in one step, and makes the objects of a new contact or group of touching
/// bodies as it goes; that was a few hundred bytes on a frame of play every so often. The library
/// has no way to size them, so they are reached by name, once, as the world is made; should a
/// later version rename one, that list simply grows as before.
/// </summary>
static class WorldRoom
{
    /// <summary>Bodies sweeping their contacts at once (the hole pulls a few at a time; a burst scatters eight gems).</summary>
    const int Sweeping = 128;
    /// <summary>Contacts made and given back in one step, and kept ready for the next.</summary>
    const int Contacts = 256;
    /// <summary>Groups of touching bodies formed in play (a cube landing on a pile, a pile parting), kept ready.</summary>
    const int Groups = 64;
    /// <summary>Shapes moved in one step: a part of the level rising into view moves hundreds of static ones at once.</summary>
    const int Moving = 4096;
    /// <summary>Bodies of one group searched through when it parts (a pile on a stall).</summary>
    const int Searched = 1024;

    const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    public static void Make(World w)
    {
        foreach (var name in new[] { "ccdBodies", "ccdBodySet", "ccdShapes", "ccdContacts", "ccdPairs" }) Room(w, name, Sweeping);
        foreach (var name in new[] { "dispatchArbiters", "retiredArbiters" }) Room(w, name, Contacts);
        foreach (var name in new[] { "deferredArbiters", "brokenArbiters" }) Bag(w, name, Contacts);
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
        // the broad phase's list of what moved in a step, and the places in its tree a moved shape
        // leaves for the next one (two for each)
        Bag(w.DynamicTree, "movedProxies", Moving);
        Room(w.DynamicTree, "freeNodes", 2 * Moving);
        // the contacts' objects and the groups', waiting as given-back ones do
        if (Field(w, "arbiterPool") is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(Contacts);
            while (pool.Count < Contacts) pool.Push(new Arbiter());
        }
        if (Field(w, "islandPool") is Stack<Island> islands)
        {
            islands.EnsureCapacity(Groups);
            while (islands.Count < Groups)
            {
                var island = new Island();
                Room(island, "InternalBodies", BodyRoom.Neighbours);
                islands.Push(island);
            }
        }
        // the lists a parting group is searched with, one set per thread (the world steps on this one)
        if (typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") is { } helper)
            foreach (var (name, kind) in new[] { ("leftSearchQueue", typeof(Queue<RigidBody>)), ("rightSearchQueue", typeof(Queue<RigidBody>)),
                         ("visitedBodiesLeft", typeof(List<RigidBody>)), ("visitedBodiesRight", typeof(List<RigidBody>)) })
            {
                var f = helper.GetField(name, BindingFlags.NonPublic | BindingFlags.Static);
                if (f != null && f.FieldType == kind && f.GetValue(null) == null) f.SetValue(null, Activator.CreateInstance(kind, Searched));
            }
    }

    static object? Field(object owner, string name, BindingFlags flags = Private) =>
        owner.GetType().GetField(name, flags)?.GetValue(owner);

    /// <summary>Calls the collection's own EnsureCapacity (lists, sets, dictionaries, stacks and queues all have one).</summary>
    static void Room(object owner, string name, int count, BindingFlags flags = Private)
    {
        var list = Field(owner, name, flags);
        var ensure = list?.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) });
        ensure?.Invoke(list, new object[] { count });
    }

    /// <summary>A bag of the library's own (an array and a count, no way to size it): its array is swapped for a larger one while it is empty.</summary>
    static void Bag(object owner, string name, int count)
    {
        if (Field(owner, name) is not { } bag || bag.GetType().GetField("array", Private) is not { } array) return;
        if (array.GetValue(bag) is Array items && items.Length < count && Field(bag, "counter") is 0)
            array.SetValue(bag, Array.CreateInstance(items.GetType().GetElementType()!, count));
    }
}
