namespace Sinkhole.Game;

/// <summary>The level layouts: a floor with borders that keep the hole in, props and collectibles.</summary>
public static partial class Levels
{
    sealed record Layout(string Name, float HalfWidth, float HalfDepth, Color Floor, Color Border, int Seed);

    static readonly Layout[] Layouts =
    {
        new("Level 1", 14f, 20f, Palette.FloorA, Palette.Border, 11),
        new("Level 2", 14f, 16f, Palette.FloorB, Palette.BorderB, 23),
        new("Level 3", 13f, 20f, Palette.FloorC, Palette.BorderC, 37),
    };

    public static int Count => Layouts.Length;

    public static SceneObject BuildLevel(int index)
    {
        var l = Layouts[index];
        var root = Build.Obj(l.Name);
        // the floor's top is at y = 0
        var floor = Build.Block("Floor", root.transform, new Vector3(0, -0.5f, 0), new Vector3(l.HalfWidth * 2, 1f, l.HalfDepth * 2), l.Floor);
        floor.layer = GamePlayScene.GroundLayer;
        floor.GetComponent<MeshRenderer>()!.receivesHole = true;
        floor.GetComponent<MeshRenderer>()!.castsShadow = false;
        float h = 1.2f, t = 1f;
        Build.Block("Border N", root.transform, new Vector3(0, h / 2, l.HalfDepth + t / 2), new Vector3(l.HalfWidth * 2 + 2 * t, h, t), l.Border, MeshKind.RoundedPad);
        Build.Block("Border S", root.transform, new Vector3(0, h / 2, -l.HalfDepth - t / 2), new Vector3(l.HalfWidth * 2 + 2 * t, h, t), l.Border, MeshKind.RoundedPad);
        Build.Block("Border E", root.transform, new Vector3(l.HalfWidth + t / 2, h / 2, 0), new Vector3(t, h, l.HalfDepth * 2), l.Border, MeshKind.RoundedPad);
        Build.Block("Border W", root.transform, new Vector3(-l.HalfWidth - t / 2, h / 2, 0), new Vector3(t, h, l.HalfDepth * 2), l.Border, MeshKind.RoundedPad);
        Decorate(root.transform, l);
        AddCollectibles(root.transform, index, l.HalfWidth, l.HalfDepth, l.Seed);
        return root;
    }

    /// <summary>Trees and rocks outside the play area, so the level sits in a little world.</summary>
    static void Decorate(Transform root, Layout l)
    {
        var rng = new Rng(l.Seed);
        var grass = Build.Obj("Grass", root, new Vector3(0, -1.05f, 0), new Vector3(l.HalfWidth * 2 + 60, 1f, l.HalfDepth * 2 + 60));
        Build.Mesh(grass, MeshKind.Cube, Color.Hex("#8FD694"), shadow: false);
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            float x = side * (l.HalfWidth + 3f + rng.Range(0f, 6f));
            float z = rng.Range(-l.HalfDepth - 4, l.HalfDepth + 4);
            if (i % 3 == 0) { x = rng.Range(-l.HalfWidth - 4, l.HalfWidth + 4); z = (i % 2 == 0 ? 1 : -1) * (l.HalfDepth + 3f + rng.Range(0f, 5f)); }
            float s = rng.Range(1.2f, 2.2f);
            var tree = Build.Obj("Tree", root, new Vector3(x, -0.55f, z), new Vector3(s, s, s), new Vector3(0, rng.Range(0f, 360f), 0));
            Build.Mesh(tree, MeshKind.Tree, i % 4 == 0 ? Color.Hex("#5CC46E") : Color.Hex("#3FAE5A"));
        }
    }
}
