namespace Sinkhole.Game;

/// <summary>
/// Level-building aid on the root of a group of collectibles: <see cref="Collect"/> lists the
/// group, <see cref="FIX"/> turns every mesh in it into a resting collectible (tag "Obj", the
/// collectible layer, a collider and a <see cref="CubeProperties"/>, no rigid body). The game
/// never calls it; the level builder does, through <see cref="LevelAids.PrepareCollectibles"/>.
/// FIX removes the first child of every transform that has children: build groups so that child
/// is a placeholder (see <see cref="LevelAids.Group"/>).
/// </summary>
public sealed class FixPrefeb : Component
{
    /// <summary>The transforms <see cref="Collect"/> found.</summary>
    public Transform[] rb = Array.Empty<Transform>();

    /// <summary>Every active transform of the group: this object first, then its descendants depth first.</summary>
    public void Collect()
    {
        var found = new List<Transform>();
        Gather(transform, found);
        rb = found.ToArray();
    }

    static void Gather(Transform t, List<Transform> into)
    {
        if (!t.sceneObject.activeInHierarchy) return;
        into.Add(t);
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Gather(ch[i], into);
    }

    public void FIX()
    {
        foreach (var t in rb)
        {
            var o = t.sceneObject;
            // an entry removed with an earlier entry's first child is out of the group: nothing to prepare
            if (o.destroyed || !o.activeInHierarchy) continue;
            if (t.childCount > 0) DestroyNow(t.GetChild(0).sceneObject);
            o.layer = GamePlayScene.CollectibleLayer;
            o.tag = "Obj";
            if (o.GetComponent<MeshRenderer>() != null)
            {
                if (o.GetComponent<CubeProperties>() == null) o.AddComponent<CubeProperties>();
                // any collider will do: a second one would stay on while swallowing switches the first off
                if (o.GetComponent<Collider>() == null) o.AddComponent<BoxCollider>();
                // only floors take shadows in this renderer, so there is no shadow receiving to switch off
            }
            var body = o.GetComponent<Rigidbody>();
            if (body != null) Destroy(body);
        }
    }

    /// <summary>Out of the group and out of sight at once; the object itself goes at the end of the frame.</summary>
    static void DestroyNow(SceneObject child)
    {
        child.SetActive(false);
        child.transform.SetParent(null, false);
        Destroy(child);
    }
}
