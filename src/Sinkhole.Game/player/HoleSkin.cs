namespace Sinkhole.Game;

/// <summary>
/// Shows the skin the player wears (<see cref="SkinCatalog"/>) on a hole: its well's colour, and
/// its ring of beads turning slowly round the rim (hidden for the plain hole).
/// </summary>
public sealed class HoleSkin : Component
{
    public FloorCutout? Cutout;
    public Transform? Ring;
    public MeshRenderer[] Beads = Array.Empty<MeshRenderer>();
    /// <summary>Degrees a second the ring turns.</summary>
    public float spin = 24f;
    /// <summary>The skin shown now.</summary>
    public int shown { get; private set; } = -1;
    float _angle;

    protected override void Awake() => Show(SkinCatalog.Worn(engine));

    /// <summary>Shows skin <paramref name="index"/>.</summary>
    public void Show(int index)
    {
        var all = SkinCatalog.All;
        index = Math.Clamp(index, 0, all.Length - 1);
        shown = index;
        var s = all[index];
        if (Cutout != null) Cutout.wellColor = s.Well;
        bool beads = s.Beads.Length > 0 && s.BeadMesh != null;
        Ring?.sceneObject.SetActive(beads);
        if (!beads) return;
        for (int i = 0; i < Beads.Length; i++)
        {
            Beads[i].mesh = s.BeadMesh!;
            Beads[i].color = s.Beads[i % s.Beads.Length];
        }
    }

    protected override void Update()
    {
        if (Ring == null || !Ring.sceneObject.activeSelf) return;
        _angle = (_angle + spin * engine.Time.deltaTime) % 360f;
        Ring.localRotation = Mathx.Euler(0f, _angle, 0f);
    }
}
