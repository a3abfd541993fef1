namespace Sinkhole.Game;

/// <summary>
/// Shows the root of the level entry the controller chose and hides the others, puts the hole at
/// that level's start and frames it with the level's camera and sky. It runs when the scene wakes,
/// right after the controller has chosen, so the cameras start where the hole is.
/// </summary>
public sealed class LevelActivator : Component
{
    /// <summary>The play camera, the main menu's and the far one.</summary>
    public CameraFollow[] Cameras = Array.Empty<CameraFollow>();
    public Transform? Hole;
    /// <summary>The play camera's fade of what stands in front of the hole: told the level as it is shown.</summary>
    public OcclusionFade? Fade;

    /// <summary>How much further back than the play camera the main menu's and the far camera stand.</summary>
    static readonly float[] Pull = { 1f, 1.3f, 2f };

    protected override void Awake()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        var current = gm.CurrentLevel;
        // a level made from its number is built the first time it comes up
        current.EnsureBuilt();
        foreach (var l in gm.Levels) l.lvl?.SetActive(l == current);
        gm.shown = current;
        LevelBuilder.StartFreshIfNew(engine, current, gm.Levels.IndexOf(current));
        current.built?.PrewarmPiles();
        // made with the level, for what its play would otherwise make on its frames: each
        // collectible's rigid body (gained at the hole's first pull) and a few dynamics bodies for
        // them, each diamond's bursts and the gems they scatter (and the handles of their
        // scatters), room for each collectible's scheduled return home, room in the frame's hook
        // lists for everything the scene has (hidden or not yet revealed, the gems and the
        // panels), and the fade's lists for all the level can show
        if (current.lvl != null)
        {
            var all = new List<Component>();
            current.lvl.GetComponentsInChildren(all, includeInactive: true);
            int collectibles = 0, diamonds = 0;
            foreach (var c in all)
            {
                if (c is not CubeProperties cp) continue;
                cp.sceneObject.PrepareRigidbody();
                collectibles++;
                if (cp.Cube_Type != CubeType.Diamond) continue;
                diamonds++;
                cp.PrepareBursts();
            }
            var gemParent = Hole ?? gm.transform;
            CubeProperties.PrewarmBurstGems(gm, gemParent, diamonds);
            engine.Physics.ReserveBodies(collectibles + gm.SpareBurstGems.Count);
            engine.Calls.Reserve(collectibles + gm.SpareBurstGems.Count + 32);
            engine.Routines.Reserve(gm.SpareBurstGems.Count + 16);
            // everything the scene holds counts: the burst gems wait under the hole, outside the
            // level, and the panels (the upgrade panel's first opening) in the interface
            int components = 0;
            foreach (var o in engine.Objects) components += o.components.Count;
            engine.ReserveHooks(components);
            Fade?.Prepare(current.lvl.transform);
        }
        gm._OneArowAtTime = current.built?.Sequence;
        var d = current.data;
        if (d == null) return;
        // the controller starts the music when it first becomes active: by then it is this level's
        SoundManager.Instance?.SetMusic(d.Music);
        if (Hole != null) Hole.position = new Vector3(d.HoleStart.X, Hole.position.Y, d.HoleStart.Y);
        for (int i = 0; i < Cameras.Length; i++)
        {
            Cameras[i].offset = d.CameraOffset * Pull[Math.Min(i, Pull.Length - 1)];
            var cam = Cameras[i].GetComponent<Camera>();
            if (cam != null) cam.backgroundColor = d.Theme.Sky;
        }
    }
}
