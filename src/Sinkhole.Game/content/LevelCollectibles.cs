/*
 * Scatters a level's loose pickups over its floor by drawing every random position from one
 * generator seeded by seed and level, so the same pair gives the same layout. Clusters are drawn
 * first, then gem piles, then diamonds; an extra draw anywhere shifts everything placed after it.
 */
namespace Sinkhole.Game;

public static partial class Levels
{
    /// <summary>Colourful clusters of cubes of sizes that fit the hole's steps, a few gem piles and diamonds.</summary>
    static void AddCollectibles(Transform root, int level, float halfWidth, float halfDepth, int seed)
    {
        var rng = new Rng(seed * 7919 + level);
        var items = Build.Obj("Collectibles", root);
        // small cubes everywhere, bigger ones further from the start so the hole grows into them
        int clusters = 18 + level * 2;
        // Level 3 gives 18 + 6 = 24 clusters.
        for (int c = 0; c < clusters; c++)
        {
            var centre = new Vector3(rng.Range(-halfWidth + 2.5f, halfWidth - 2.5f), 0, rng.Range(-halfDepth + 2.5f, halfDepth - 2.5f));
            // keep the start clear
            if (MathF.Abs(centre.X) < 2.5f && MathF.Abs(centre.Z + 6f) < 2.5f) centre.Z += 6f;
            // Runs from 0 at the near edge to 1 at the far edge, and is measured after the shift
            // that clears the start.
            float far = (centre.Z + halfDepth) / (2 * halfDepth);
            // At far = 0.8, cluster 6 gets 0.9, cluster 4 falls through to 0.7 and cluster 5 keeps
            // the small size.
            float size = far > 0.75f && c % 3 == 0 ? 0.9f : far > 0.45f && c % 2 == 0 ? 0.7f : Prefabs.CubeSize;
            var colour = Palette.CubeColours[c % Palette.CubeColours.Length];
            int side = size > 0.6f ? 3 : 4;
            int layers = size > 0.6f ? 1 : 2;
            float gap = size * 1.08f;
            for (int y = 0; y < layers; y++)
                for (int i = 0; i < side; i++)
                    for (int j = 0; j < side; j++)
                    {
                        // Only the inner 2 x 2 of a 4 x 4 base gets a second layer, which makes 16
                        // + 4 = 20 cubes.
                        if (y == 1 && (i == 0 || j == 0 || i == side - 1 || j == side - 1)) continue; // a little pyramid
                        var p = centre + new Vector3((i - (side - 1) / 2f) * gap, size / 2 + y * size, (j - (side - 1) / 2f) * gap);
                        var tint = (i + j + y) % 3 == 0 ? Color.Lerp(colour, Color.White, 0.25f) : colour;
                        Prefabs.Collectible("Cube", items.transform, CubeType.cube, tint, size).transform.localPosition = p;
                    }
        }
        // gem piles
        for (int g = 0; g < 4; g++)
        {
            var centre = new Vector3(rng.Range(-halfWidth + 2, halfWidth - 2), 0, rng.Range(-halfDepth + 3, halfDepth - 2));
            for (int k = 0; k < 5; k++)
            {
                var gem = Prefabs.Collectible("Gem", items.transform, CubeType.Gem, Palette.GemPink, 0.55f);
                gem.transform.localPosition = centre + new Vector3(rng.Range(-0.8f, 0.8f), 0.3f, rng.Range(-0.8f, 0.8f));
            }
        }
        // diamonds on their own
        for (int d = 0; d < 3; d++)
        {
            var dia = Prefabs.Collectible("Diamond", items.transform, CubeType.Diamond, Palette.DiamondCyan, 0.9f);
            // Depth starts at -0.2 of halfDepth, so the nearest 40% of the floor holds no
            // diamonds.
            dia.transform.localPosition = new Vector3(rng.Range(-halfWidth + 3, halfWidth - 3), 0.45f, rng.Range(-halfDepth * 0.2f, halfDepth - 3));
        }
    }
}
