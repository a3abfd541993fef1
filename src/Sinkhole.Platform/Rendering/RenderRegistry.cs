namespace Sinkhole.Platform;

/// <summary>A component that can sit in one <see cref="RenderRegistry{T}"/>: it keeps its own slot there.</summary>
public interface IRegistered
{
    /// <summary>Index in the registry, -1 while not in it. Owned by the registry.</summary>
    int registrySlot { get; set; }
}

/// <summary>
/// The components of one kind that are enabled on active objects, kept by the engine the way it
/// keeps its cameras: a component adds itself when enabled and leaves when disabled (which
/// includes its object becoming inactive or being destroyed). The renderer walks these lists
/// instead of every object. Adding and removing are O(1); removal moves the last entry into the
/// gap, so the order is the order of arrival only until something leaves.
/// </summary>
public sealed class RenderRegistry<T> where T : Component, IRegistered
{
    readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.registrySlot >= 0) return;
        item.registrySlot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.registrySlot;
        if (slot < 0) return;
        int last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            moved.registrySlot = slot;
        }
        _items.RemoveAt(last);
        item.registrySlot = -1;
    }

    public bool Contains(T item) => item.registrySlot >= 0 && item.registrySlot < _items.Count && ReferenceEquals(_items[item.registrySlot], item);
}
