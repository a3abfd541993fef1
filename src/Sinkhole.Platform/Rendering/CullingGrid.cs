using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>
/// The engine's mesh renderers by where they are, for a renderer that draws only what a camera
/// sees. A renderer whose transform has not changed for <see cref="StillFrames"/> queries sits in a
/// grid cell of <see cref="CellSize"/> world units (by its centre, x and z); the rest are in a short
/// list walked on every query. A query tests each cell's box against the frustum and only the
/// members of cells it touches one by one, so a field of still things off-screen costs a few cell
/// tests instead of a walk over every object. A transform that changes tells the grid (through the
/// transform, as static colliders are told), and its renderers go back to the list at once; so do
/// renderers whose mesh changes. Made on the first query (a run that never draws keeps none).
/// </summary>
public sealed class CullingGrid
{
    /// <summary>Width and depth of a cell, world units.</summary>
    public const float CellSize = 8f;
    /// <summary>Queries a renderer must go unmoved before it joins the grid.</summary>
    public const int StillFrames = 30;

    struct Entry
    {
        public MeshRenderer renderer;
        public Bounds bounds;
        public int version;
        public Mesh? mesh;
        public int still;
        /// <summary>-1 in the moving list; else the cell, and the place in it.</summary>
        public int cell, inCell;
    }

    sealed class Cell
    {
        public readonly List<int> members = new();
        public Bounds bounds;
        public bool hasBounds;
    }

    Entry[] _entries = new Entry[64];
    readonly Stack<int> _free = new();
    int _count;
    readonly List<int> _moving = new();
    readonly List<Cell> _cells = new();
    readonly Dictionary<(int, int), int> _cellAt = new();
    /// <summary>Cells for boxes wider than a cell (the ground, the sea): tested one by one, never as a cell.</summary>
    readonly List<int> _large = new();

    /// <summary>Renderers in the grid (not moving), for tests and figures.</summary>
    public int StillCount => _count - _moving.Count;
    public int MovingCount => _moving.Count;
    public int Count => _count;

    internal CullingGrid(RenderRegistry<MeshRenderer> registry)
    {
        for (int i = 0; i < registry.Count; i++) Add(registry[i]);
    }

    internal void Add(MeshRenderer r)
    {
        if (r.cullSlot >= 0) return;
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            slot = _count;
        }
        _count++;
        r.cullSlot = slot;
        _entries[slot] = new Entry { renderer = r, version = int.MinValue, cell = -1, inCell = _moving.Count };
        _moving.Add(slot);
    }

    internal void Remove(MeshRenderer r)
    {
        int slot = r.cullSlot;
        if (slot < 0) return;
        ref var e = ref _entries[slot];
        if (e.cell >= 0) Leave(slot, ref e);
        else SwapOut(_moving, e.inCell);
        e = default;
        r.cullSlot = -1;
        _free.Push(slot);
        _count--;
    }

    /// <summary>A transform with renderers in the grid changed: they move back to the list.</summary>
    internal void OnMoved(Transform t)
    {
        t.cullWatcher = null;
        var comps = t.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { cullSlot: >= 0 } r) Wake(r.cullSlot);
    }

    /// <summary>A renderer's mesh changed: its box is measured again.</summary>
    internal void OnMeshChanged(MeshRenderer r)
    {
        if (r.cullSlot >= 0) Wake(r.cullSlot);
    }

    void Wake(int slot)
    {
        ref var e = ref _entries[slot];
        e.still = 0;
        e.version = int.MinValue;
        if (e.cell < 0) return;
        Leave(slot, ref e);
        e.inCell = _moving.Count;
        _moving.Add(slot);
    }

    /// <summary>Out of its cell (when it has one); it is then in no list.</summary>
    void Leave(int slot, ref Entry e)
    {
        if (e.cell < 0) return;
        var members = e.cell == int.MaxValue ? _large : _cells[e.cell].members;
        SwapOut(members, e.inCell);
        if (e.cell != int.MaxValue && members.Count == 0) _cells[e.cell].hasBounds = false;
        e.cell = -1;
    }

    /// <summary>Removes list[at] by moving the last one into its place (and telling that one).</summary>
    void SwapOut(List<int> list, int at)
    {
        if (at < 0 || at >= list.Count) return;
        int last = list.Count - 1;
        if (at != last)
        {
            int moved = list[last];
            list[at] = moved;
            _entries[moved].inCell = at;
        }
        list.RemoveAt(last);
    }

    static Bounds Measure(MeshRenderer r) => r.mesh == null ? new Bounds(r.transform.position, Vector3.Zero) : r.mesh.bounds.Transformed(r.transform.localToWorldMatrix);

    /// <summary>
    /// Adds to <paramref name="into"/> every renderer whose box, reaching <paramref name="reachDown"/>
    /// further down (where its shadow falls), touches <paramref name="frustum"/>; renderers that stayed
    /// unmoved long enough join the grid on the way. The order is the grid's own.
    /// </summary>
    public void Query(in Frustum frustum, float reachDown, List<MeshRenderer> into)
    {
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            int slot = _moving[i];
            ref var e = ref _entries[slot];
            var t = e.renderer.transform;
            if (t.version != e.version || !ReferenceEquals(e.mesh, e.renderer.mesh))
            {
                e.version = t.version;
                e.mesh = e.renderer.mesh;
                e.bounds = Measure(e.renderer);
                e.still = 0;
            }
            else if (++e.still >= StillFrames)
            {
                Settle(slot, ref e, i);
                // tested with its cell below, once the grid has it
                if (e.cell == int.MaxValue && frustum.Touches(e.bounds.ReachingDown(reachDown))) into.Add(e.renderer);
                continue;
            }
            if (frustum.Touches(e.bounds.ReachingDown(reachDown))) into.Add(e.renderer);
        }
        for (int c = 0; c < _cells.Count; c++)
        {
            var cell = _cells[c];
            if (cell.members.Count == 0) continue;
            var overlap = frustum.Test(cell.bounds.ReachingDown(reachDown));
            if (overlap == Sighting.Outside) continue;
            var m = cell.members;
            for (int k = 0; k < m.Count; k++)
            {
                ref var e = ref _entries[m[k]];
                if (overlap == Sighting.Inside || frustum.Touches(e.bounds.ReachingDown(reachDown))) into.Add(e.renderer);
            }
        }
        for (int k = 0; k < _large.Count; k++)
        {
            ref var e = ref _entries[_large[k]];
            if (frustum.Touches(e.bounds.ReachingDown(reachDown))) into.Add(e.renderer);
        }
    }

    /// <summary>From the moving list (at <paramref name="at"/>) into its cell, watching its transform from now on.</summary>
    void Settle(int slot, ref Entry e, int at)
    {
        SwapOut(_moving, at);
        var b = e.bounds;
        List<int> members;
        if (b.extents.X > CellSize || b.extents.Z > CellSize)
        {
            e.cell = int.MaxValue;
            members = _large;
        }
        else
        {
            var key = ((int)MathF.Floor(b.center.X / CellSize), (int)MathF.Floor(b.center.Z / CellSize));
            if (!_cellAt.TryGetValue(key, out int c))
            {
                c = _cells.Count;
                _cells.Add(new Cell());
                _cellAt[key] = c;
            }
            var cell = _cells[c];
            cell.bounds = cell.hasBounds ? cell.bounds.Encapsulate(b) : b;
            cell.hasBounds = true;
            e.cell = c;
            members = cell.members;
        }
        e.inCell = members.Count;
        members.Add(slot);
        e.renderer.transform.cullWatcher = this;
    }
}
