namespace Sinkhole.Game;

/// <summary>
/// An arrow on the floor at the hole's edge, pointing the way to the next pad: the nearest locked
/// pad on show that the balances already pay for; else the cheapest one on the screen (else the
/// cheapest anywhere, so the way is always shown). It lies bright and bobs when the pad can be paid,
/// pale when it cannot yet. It hides while the hole stands on a pad, before the level is started,
/// and once no pad is left.
/// </summary>
public sealed class PadPointer : Component
{
    /// <summary>The arrow's look, turned and placed each frame; shown and hidden with the target.</summary>
    public Transform? arrow;
    public MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    public Color ready = Color.White, waiting = Color.White;
    /// <summary>Between the hole's rim and the arrow's back, in world units.</summary>
    public float gap = 0.35f;

    UnlockStall? _target;
    bool _affordable;

    /// <summary>The pad the arrow points at (null while it is hidden).</summary>
    public UnlockStall? target => _target;
    /// <summary>The balances pay for the pad pointed at.</summary>
    public bool affordable => _affordable;

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        var hole = gm?.PlayerMovement?.transform;
        var built = gm?.ShownLevel?.built;
        _target = hole != null && built != null && FixedTouchField.Flag && !GameData.IsLvlComplete ? Pick(built.Pads, hole) : null;
        if (arrow == null) return;
        if (_target == null)
        {
            if (arrow.sceneObject.activeSelf) arrow.sceneObject.SetActive(false);
            return;
        }
        if (!arrow.sceneObject.activeSelf) arrow.sceneObject.SetActive(true);
        var from = hole!.position;
        var to = _target.transform.position;
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = d.Length();
        var dir = len > 1e-4f ? d / len : new Vector2(0, 1);
        float rim = hole.lossyScale.X * 0.5f;
        float bob = _affordable ? 0.18f * (0.5f + 0.5f * MathF.Sin((float)engine.Time.time * 6f)) : 0f;
        float reach = rim + gap + bob;
        // a bigger hole gets a bigger arrow, though not as much bigger
        float size = MathF.Sqrt(MathF.Max(1f, hole.lossyScale.X));
        arrow.localScale = new Vector3(size, 1f, size);
        arrow.position = new Vector3(from.X + dir.X * reach, 0.06f, from.Z + dir.Y * reach);
        arrow.rotation = Mathx.LookRotation(new Vector3(dir.X, 0, dir.Y), Mathx.Up);
        var colour = _affordable ? ready : waiting;
        for (int i = 0; i < parts.Length; i++) parts[i].color = colour;
    }

    /// <summary>The pad to point at, or null while the hole stands on one or none is left.</summary>
    UnlockStall? Pick(List<UnlockStall> pads, Transform hole)
    {
        UnlockStall? near = null, cheapInView = null, cheapest = null;
        float nearD = float.MaxValue;
        var p = hole.position;
        var cam = Camera.Main(engine);
        var screen = engine.Input.screenSize;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (!pad.sceneObject.activeInHierarchy || pad.data.getUnlock_status()) continue;
            if (StandsOn(pad, p)) return null;
            int cost = pad.data.Unlock_Cost;
            if (pad.getPrefebValue(pad.ReduseType) >= cost)
            {
                float d = Vector3.DistanceSquared(pad.transform.position, p);
                if (d < nearD) { nearD = d; near = pad; }
            }
            if (cheapest == null || cost < cheapest.data.Unlock_Cost) cheapest = pad;
            if ((cheapInView == null || cost < cheapInView.data.Unlock_Cost) && cam != null && GroundView.OnScreen(cam, screen, pad.transform.position))
                cheapInView = pad;
        }
        _affordable = near != null;
        return near ?? cheapInView ?? cheapest;
    }

    /// <summary>The hole's middle is over the pad's square.</summary>
    static bool StandsOn(UnlockStall pad, Vector3 hole)
    {
        var col = pad.GetComponent<BoxCollider>();
        if (col == null) return Vector3.DistanceSquared(pad.transform.position, hole) < 1f;
        var (min, max) = col.bounds;
        return hole.X >= min.X && hole.X <= max.X && hole.Z >= min.Z && hole.Z <= max.Z;
    }
}
