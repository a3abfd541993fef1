/*
 * Turns each decor row of a level into evenly spaced spots along one side of an area, then builds
 * a prop at each spot that passes two tests. Decoration works out the spots in world x and z,
 * NearOpening helps reject some, and Prop assembles the rest out of Piece calls. Inside Prop the
 * numbers are local: y = 0 is the ground top and +z points towards the floor, so one set of shapes
 * serves all four sides. Nothing random is drawn, and the level data is only read.
 */
namespace Sinkhole.Game;

/// <summary>
/// The decorative props of a level (lamps, fences, parasols, benches...), laid in the rows its record
/// asks for, outside the walls on the ground around the floors. Each is a few primitive shapes; they
/// carry no collider and are never swallowed.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>The top of the ground around the floors.</summary>
    const float GroundTop = -0.55f;

    /// <summary>
    /// A bad row is skipped by itself, so the rows after it are still laid.
    /// </summary>
    static void Decoration(Transform root, LevelData d)
    {
        // Leaving here keeps an empty "Decor" object out of the level's tree.
        if (d.Decor.Length == 0) return;
        var group = Build.Obj("Decor", root).transform;
        foreach (var row in d.Decor)
        {
            // The spacing is the loop's step below: zero or a negative value would never reach the
            // end, and a tiny one would flood the level with objects.
            if (row.Area < 0 || row.Area >= d.Areas.Length || row.Every <= 0.2f) continue;
            var (x0, z0, x1, z1) = Rect(d.Areas[row.Area]);
            // Out counts from the wall's outer face, not the floor's edge: with a wall of 0.5 and
            // Out 1, a north row lies at z1 + 1.5.
            float t = WallThickness, o = t + row.Out;
            bool alongX = row.Side is Side.North or Side.South;
            float line = row.Side switch { Side.North => z1 + o, Side.South => z0 - o, Side.East => x1 + o, _ => x0 - o };
            float from = alongX ? x0 - t : z0 - t, to = alongX ? x1 + t : z1 + t;
            // each prop faces the floor it stands beside
            float yaw = row.Side switch { Side.North => 180f, Side.South => 0f, Side.East => -90f, _ => 90f };
            // Offset shifts the start by a share of one spacing. If the side runs from -10.5 to
            // 10.5 with Every 4 and Offset 0.5, props stand at -8.5, -4.5, -0.5, 3.5 and 7.5. The
            // extra 0.01 keeps a last prop that rounding in the repeated additions pushes just
            // past the end. A rejected spot leaves a gap and the others do not move.
            for (float a = from + row.Every * Mathx.Clamp01(row.Offset); a <= to + 0.01f; a += row.Every)
            {
                float x = alongX ? a : line, z = alongX ? line : a;
                if (Inside(d, x, z, 0.6f) || NearOpening(d, x, z)) continue;
                Prop(group, row, new Vector3(x, GroundTop, z), yaw, alongX);
            }
        }
    }

    /// <summary>
    /// The road test looks at z alone, so it clears a band right across the level, 1.2 wider than
    /// the road on both sides; a level without traffic skips it.
    /// </summary>
    static bool NearOpening(LevelData d, float x, float z)
    {
        // Starts at 1 because the first area is not entered through a gate.
        for (int i = 1; i < d.Areas.Length; i++)
            if (Vector2.Distance(GatePoint(d, i), new Vector2(x, z)) < GateWidth) return true;
        // the road and the causeway it runs out on
        return d.Traffic != null && MathF.Abs(z - d.Traffic.Z) < d.Traffic.Width / 2 + 1.2f;
    }

    /// <summary>
    /// The yaw sits on the parent object, so the pieces turn with it. To rest on the ground, a
    /// cylinder is centred at its y scale (0.5 for the bin's 0.5) but a RoundedPad at half of it
    /// (0.55 for a fence post's 1.1). A kind without a case gives an empty object.
    /// </summary>
    static void Prop(Transform parent, DecorData row, Vector3 at, float yaw, bool alongX)
    {
        var o = Build.Obj(row.Kind.ToString(), parent, at, null, new Vector3(0, yaw, 0));
        var p = o.transform;
        var c = row.Colour;
        var dark = Color.Lerp(c, Palette.Ink, 0.45f);
        switch (row.Kind)
        {
            case DecorKind.Lamp:
                Piece(p, MeshKind.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.1f, 0.5f), dark);
                Piece(p, MeshKind.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.16f, 1.5f, 0.16f), dark);
                Piece(p, MeshKind.RoundedPad, new Vector3(0, 3.1f, 0.35f), new Vector3(0.14f, 0.12f, 0.8f), dark);
                Piece(p, MeshKind.Cone, new Vector3(0, 3.0f, 0.72f), new Vector3(0.5f, 0.3f, 0.5f), c);
                // Unlit keeps the bulb bright whatever the scene's light, and its colour does not
                // follow the row's.
                Piece(p, MeshKind.Sphere, new Vector3(0, 2.82f, 0.72f), new Vector3(0.3f), Color.Hex("#FFE9A0")).unlit = true;
                break;
            case DecorKind.Fence:
            {
                // a length of fence along the wall: posts and two rails
                float len = row.Every;
                for (int i = -1; i <= 1; i += 2)
                    Piece(p, MeshKind.RoundedPad, new Vector3(i * len / 2f, 0.55f, 0), new Vector3(0.18f, 1.1f, 0.18f), c);
                for (int k = 0; k < 2; k++)
                    Piece(p, MeshKind.RoundedPad, new Vector3(0, 0.4f + k * 0.42f, 0), new Vector3(len, 0.12f, 0.08f), c);
                break;
            }
            case DecorKind.Parasol:
                Piece(p, MeshKind.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(0.1f, 1.3f, 0.1f), Color.White);
                Piece(p, MeshKind.Cone, new Vector3(0, 2.75f, 0), new Vector3(2.4f, 0.7f, 2.4f), c);
                // Half as wide at nearly the same slope (0.30 against 0.29) and set 0.2 higher, so
                // it shows as a white cap over the coloured cone.
                Piece(p, MeshKind.Cone, new Vector3(0, 2.95f, 0), new Vector3(1.2f, 0.36f, 1.2f), Color.White);
                Piece(p, MeshKind.Sphere, new Vector3(0, 3.2f, 0), new Vector3(0.2f), c);
                // a towel beside it
                Piece(p, MeshKind.RoundedPad, new Vector3(0.9f, 0.03f, 0.2f), new Vector3(0.9f, 0.04f, 1.7f), Color.Lerp(c, Color.White, 0.5f), shadow: false);
                break;
            case DecorKind.Bench:
                Piece(p, MeshKind.RoundedPad, new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.12f, 0.55f), c);
                // Negative z puts the backrest on the side away from the floor, so the seat looks
                // onto it.
                Piece(p, MeshKind.RoundedPad, new Vector3(0, 0.85f, -0.25f), new Vector3(1.8f, 0.45f, 0.1f), c);
                for (int i = -1; i <= 1; i += 2)
                    Piece(p, MeshKind.RoundedPad, new Vector3(i * 0.75f, 0.25f, 0), new Vector3(0.12f, 0.5f, 0.5f), dark);
                break;
            case DecorKind.FlowerBed:
            {
                Piece(p, MeshKind.RoundedPad, new Vector3(0, 0.18f, 0), new Vector3(2.2f, 0.36f, 1.1f), Color.Hex("#8B5E3C"));
                Piece(p, MeshKind.RoundedPad, new Vector3(0, 0.38f, 0), new Vector3(2f, 0.08f, 0.9f), Palette.LeafDark);
                Color[] petals = { c, Palette.Yellow, Color.White, Color.Lerp(c, Palette.Yellow, 0.5f) };
                // Five flowers run from x = -0.8 to 0.8 in a zigzag; with four colours the fifth
                // wraps round to the row's own, so both ends match.
                for (int i = 0; i < 5; i++)
                    Piece(p, MeshKind.Sphere, new Vector3(-0.8f + 0.4f * i, 0.55f, (i % 2 == 0 ? -0.2f : 0.2f)), new Vector3(0.32f), petals[i % petals.Length]);
                break;
            }
            case DecorKind.Hydrant:
                Piece(p, MeshKind.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.4f, 0.45f, 0.4f), c);
                Piece(p, MeshKind.Sphere, new Vector3(0, 0.95f, 0), new Vector3(0.42f), c);
                // Wider than the 0.4 body, so it sticks out 0.15 on either side as the outlets.
                Piece(p, MeshKind.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.7f, 0.08f, 0.18f), dark);
                break;
            case DecorKind.Bin:
                Piece(p, MeshKind.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.5f, 0.6f), c);
                // The lid reaches down to 0.98, just below the can's top at 1.0, so no gap shows
                // between them.
                Piece(p, MeshKind.Cylinder, new Vector3(0, 1.03f, 0), new Vector3(0.66f, 0.05f, 0.66f), dark);
                break;
            case DecorKind.Lifebuoy:
                Piece(p, MeshKind.RoundedPad, new Vector3(0, 0.9f, 0), new Vector3(0.16f, 1.8f, 0.16f), Color.Hex("#B07A4A"));
                var ring = Piece(p, MeshKind.Torus, new Vector3(0, 1.3f, 0.12f), new Vector3(0.9f, 0.9f, 0.9f), c);
                // Piece takes no rotation, so a tilt is set on the returned renderer's transform;
                // being local, it adds to the prop's yaw.
                ring.transform.localEulerAngles = new Vector3(90, 0, 0);
                break;
            case DecorKind.Deckchair:
                Piece(p, MeshKind.RoundedPad, new Vector3(0, 0.35f, 0.2f), new Vector3(0.7f, 0.08f, 1.1f), c).transform.localEulerAngles = new Vector3(-8, 0, 0);
                Piece(p, MeshKind.RoundedPad, new Vector3(0, 0.75f, -0.45f), new Vector3(0.7f, 0.08f, 0.9f), c).transform.localEulerAngles = new Vector3(-55, 0, 0);
                for (int i = -1; i <= 1; i += 2)
                    Piece(p, MeshKind.RoundedPad, new Vector3(i * 0.34f, 0.2f, 0), new Vector3(0.06f, 0.4f, 1.2f), Color.White);
                break;
        }
    }

    /// <summary>
    /// Position and scale are relative to the prop. The renderer is returned so that a caller can
    /// adjust what the parameters don't cover, as the lamp's bulb and the deckchair do.
    /// </summary>
    static MeshRenderer Piece(Transform parent, Mesh mesh, Vector3 at, Vector3 scale, Color colour, bool shadow = true) =>
        Build.Mesh(Build.Obj("Piece", parent, at, scale), mesh, colour, shadow);
}
