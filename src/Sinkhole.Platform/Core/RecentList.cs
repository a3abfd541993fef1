namespace Sinkhole.Platform;

/// <summary>
/// The last <see cref="Capacity"/> things added, oldest first: a ring that overwrites its oldest entry
/// when full, so adding costs the same at any length and allocates only while the ring first grows
/// (or never, with its room made ahead).
/// Records kept for tests and reports use it.
/// </summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    T[] _items = Array.Empty<T>();
    int _start, _count, _capacity;
    readonly bool _roomAhead;

    /// <param name="roomAhead">Make all its room now rather than as it fills: for a record added to on
    /// frames that must allocate nothing (what a sound or an animation trigger leaves behind).</param>
    public RecentList(int capacity, bool roomAhead = false)
    {
        _roomAhead = roomAhead;
        Capacity = capacity;
    }

    /// <summary>How many are kept; lowering it drops the oldest.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A record keeps at least one entry.");
            if (value == _capacity) return;
            int keep = Math.Min(_count, value);
            var items = new T[_roomAhead ? value : Math.Min(value, Math.Max(_items.Length, keep))];
            for (int i = 0; i < keep; i++) items[i] = this[_count - keep + i];
            _items = items;
            _start = 0;
            _count = keep;
            _capacity = value;
        }
    }

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            int i = _start + index;
            return _items[i < _items.Length ? i : i - _items.Length];
        }
    }

    public void Add(in T item)
    {
        if (_count < _items.Length)
        {
            int i = _start + _count;
            _items[i < _items.Length ? i : i - _items.Length] = item;
            _count++;
        }
        else if (_items.Length < _capacity)
        {
            // still growing: the ring is unbroken from 0 while it has never been full
            var items = new T[Math.Min(_capacity, Math.Max(16, _items.Length * 2))];
            for (int k = 0; k < _count; k++) items[k] = this[k];
            _items = items;
            _start = 0;
            _items[_count++] = item;
        }
        else
        {
            _items[_start] = item;
            _start = _start + 1 == _items.Length ? 0 : _start + 1;
        }
    }

    public void Clear()
    {
        Array.Clear(_items);
        _start = 0;
        _count = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        readonly RecentList<T> _list;
        int _index;
        internal Enumerator(RecentList<T> list) { _list = list; _index = -1; }
        public readonly T Current => _list[_index];
        readonly object? System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _list._count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }
}
