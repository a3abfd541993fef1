namespace Sinkhole.Game;

/// <summary>
/// Whatever stands between the play camera and the hole fades, so the hole is never lost behind a
/// machine, a sign or a near wall: every frame the line from the camera to the hole (thickened to
/// most of the hole's width) is tested against the boxes of the level's solid things, and the
/// pieces of a thing that blocks it (a whole machine, a whole stall, one wall) ease to
/// <see cref="fadedTo"/>; they ease back once the line is clear. Collectibles, floors and what
/// lies flat on them never fade. The list of things is read from the shown level now and then
/// (pads reveal new ones), with their boxes, which do not move.
/// </summary>
public sealed class OcclusionFade : Component
{
    /// <summary>The hole.</summary>
    public Transform? target;
    /// <summary>Opacity of a thing in the way.</summary>
    public float fadedTo = 0.3f;
    /// <summary>Opacity change per second.</summary>
    public float speed = 6f;
    /// <summary>Seconds between two readings of the level's things.</summary>
    public float rescanEvery = 0.5f;

    struct Piece
    {
        public MeshRenderer renderer;
        public Matrix4x4 toLocal;
        public Vector3 centre, half;
        public float radius;
        public int group;
        /// <summary>One world unit in the box's own units, per axis.</summary>
        public Vector3 inverseScale;
    }

    readonly List<Piece> _pieces = new();
    readonly List<bool> _groupBlocks = new();
    Transform? _level, _sizedFor;
    float _scanIn;

    /// <summary>Pieces fading or faded now, for tests.</summary>
    public int fadedPieces { get; private set; }

    protected override void LateUpdate()
    {
        if (target == null) return;
        _scanIn -= engine.Time.unscaledDeltaTime;
        var level = ShownLevel();
        if (level != _level || _scanIn <= 0f) Scan(level);
        if (_pieces.Count == 0) return;

        var eye = transform.position;
        var hole = target.position + new Vector3(0f, 0.3f, 0f);
        float margin = 0.4f * MathF.Abs(target.lossyScale.X);
        for (int g = 0; g < _groupBlocks.Count; g++) _groupBlocks[g] = false;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (_groupBlocks[p.group] || !p.renderer.isActiveAndEnabled) continue;
            if (DistanceToSegment(p.centre, eye, hole) > p.radius + margin) continue;
            if (Blocks(p, eye, hole, margin)) _groupBlocks[p.group] = true;
        }
        float step = speed * engine.Time.unscaledDeltaTime;
        int fading = 0;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            float goal = _groupBlocks[p.group] ? fadedTo : 1f;
            float f = p.renderer.fade;
            if (f != goal) p.renderer.fade = f < goal ? MathF.Min(goal, f + step) : MathF.Max(goal, f - step);
            if (p.renderer.fade < 0.999f) fading++;
        }
        fadedPieces = fading;
    }

    /// <summary>The segment from the camera to the hole passes through the piece's box, grown by <paramref name="margin"/> (in the box's own axes).</summary>
    static bool Blocks(in Piece p, Vector3 from, Vector3 to, float margin)
    {
        var a = Vector3.Transform(from, p.toLocal);
        var b = Vector3.Transform(to, p.toLocal);
        // the margin in local units along each axis (the box's scale may differ per axis)
        var half = p.half + new Vector3(margin) * p.inverseScale;
        return SegmentHitsBox(a, b, half);
    }

    static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float u0 = (-h - o) / v, u1 = (h - o) / v;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 > t1) return false;
        }
        return true;
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Mathx.Clamp01(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f));
        return Vector3.Distance(p, a + ab * t);
    }

    static Transform? ShownLevel() => GameManager.instance?.ShownLevel?.lvl?.transform;

    void Scan(Transform? level)
    {
        _scanIn = rescanEvery;
        // what faded stays as it is found: a piece that left the list is drawn whole again
        for (int i = 0; i < _pieces.Count; i++) _pieces[i].renderer.fade = 1f;
        bool newLevel = level != _level;
        _level = level;
        _pieces.Clear();
        _groupBlocks.Clear();
        if (level == null) return;
        if (newLevel) Prepare(level);
        Walk(level, level, ShownAreas(), -1);
    }

    static AreaData[]? ShownAreas() => GameManager.instance?.ShownLevel?.data?.Areas;

    /// <summary>
    /// Makes room for all the shown <paramref name="level"/> can ever show (pads reveal more as it is
    /// played), so that the lists never grow in play: called as the level is shown, else done at the
    /// first reading of a new level.
    /// </summary>
    public void Prepare(Transform? level)
    {
        if (level == null || level == _sizedFor) return;
        _sizedFor = level;
        int pieces = 0, things = 0;
        Count(level, level, ShownAreas(), false, ref pieces, ref things);
        _pieces.EnsureCapacity(pieces);
        _groupBlocks.EnsureCapacity(things);
    }

    /// <summary>The pieces and things <see cref="Walk"/> could find under the level, the hidden ones too.</summary>
    static void Count(Transform t, Transform level, AreaData[]? areas, bool inThing, ref int pieces, ref int things)
    {
        var o = t.sceneObject;
        if (o.CompareTag("Obj")) return;
        if (!inThing && StartsThing(t, level, areas))
        {
            inThing = true;
            things++;
        }
        if (inThing && CanFade(o.GetComponent<MeshRenderer>())) pieces++;
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Count(ch[i], level, areas, inThing, ref pieces, ref things);
    }

    void Walk(Transform t, Transform level, AreaData[]? areas, int group)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy || o.CompareTag("Obj")) return;
        if (group < 0 && StartsThing(t, level, areas))
        {
            group = _groupBlocks.Count;
            _groupBlocks.Add(false);
        }
        var mr = o.GetComponent<MeshRenderer>();
        if (group >= 0 && CanFade(mr))
        {
            var world = t.localToWorldMatrix;
            var s = t.lossyScale;
            var m = mr.mesh!; // (CanFade: it has one)
            // boxes lower than a hole's rim are stepped over by the eye anyway
            float height = (m.top + m.bottom) * MathF.Abs(s.Y);
            if (height > 0.6f && Matrix4x4.Invert(world, out var inv))
            {
                var half = new Vector3(m.halfWidth, (m.top + m.bottom) / 2f, m.halfWidth);
                var centreLocal = new Vector3(0f, (m.top - m.bottom) / 2f, 0f);
                var centre = Vector3.Transform(centreLocal, world);
                var extent = new Vector3(half.X * MathF.Abs(s.X), half.Y * MathF.Abs(s.Y), half.Z * MathF.Abs(s.Z));
                _pieces.Add(new Piece
                {
                    renderer = mr,
                    toLocal = inv * Matrix4x4.CreateTranslation(-centreLocal),
                    centre = centre,
                    half = half,
                    radius = extent.Length(),
                    group = group,
                    inverseScale = new Vector3(1f / MathF.Max(MathF.Abs(s.X), 1e-4f), 1f / MathF.Max(MathF.Abs(s.Y), 1e-4f), 1f / MathF.Max(MathF.Abs(s.Z), 1e-4f)),
                });
            }
        }
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], level, areas, group);
    }

    /// <summary>A thing of its own starts here: a child of the level, or of one of its areas (each wall its own).</summary>
    static bool StartsThing(Transform t, Transform level, AreaData[]? areas) =>
        t.parent != null && (t.parent == level || IsArea(t.parent, level, areas)) && !IsArea(t, level, areas);

    /// <summary>A solid piece that may stand in the way (floors, what lies flat and what the hole cuts never fade).</summary>
    static bool CanFade([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] MeshRenderer? mr) => mr?.mesh is { flat: false } && !mr.receivesCutout;

    static bool IsArea(Transform t, Transform level, AreaData[]? areas)
    {
        if (areas == null || t.parent != level) return false;
        var name = t.sceneObject.name;
        for (int i = 0; i < areas.Length; i++)
            if (areas[i].Name == name) return true;
        return false;
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _pieces.Count; i++) _pieces[i].renderer.fade = 1f;
    }
}
