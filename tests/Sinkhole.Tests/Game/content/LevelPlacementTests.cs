/*
 * Builds game scenes and checks what the level builder recorded against the design data and the
 * objects standing in the level. Two tests walk the levels already built in the full game,
 * comparing counts per area and then measuring each collectible's distance from tunnels and pads.
 * The third swaps in an overfilled level to force the shortage path. The log lines captured by the
 * host tie them together: the first test wants no shortage warning, the last exactly one.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Every designed cluster finds room on its floor, around the tunnel and the pads; a floor asked to hold more than fits says so once.</summary>
[Collection(ProcessWide.Name)]
public class LevelPlacementTests
{
    static List<string> Warnings(TestHost h) => h.Lines.Where(l => l.StartsWith("Warning:", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Every_level_places_all_its_designed_clusters_gem_piles_and_diamonds()
    {
        using var h = TestHost.Game();
        var levels = GameManager.instance!.Levels;
        Assert.Equal(Levels.Count, levels.Count);
        var missing = new List<string>();
        // the levels built with the scene: the designed ones (a later one is built when it comes up)
        foreach (var level in levels.Where(l => l.built != null))
        {
            // Placed and CollectibleGroups are read with the index of Data.Areas, so the three
            // must keep the same order and length.
            var built = level.built!;
            Assert.Equal(built.Data.Areas.Length, built.Placed.Count);
            for (int i = 0; i < built.Data.Areas.Length; i++)
            {
                var a = built.Data.Areas[i];
                var placed = built.Placed[i];
                // Compares all four counts at once by value. Mismatches are collected rather than
                // asserted here, so a single failing run lists every short area.
                if (placed != new LevelBuilder.Placement(a.Clusters, a.GemPiles, a.Diamonds, a.Things.Length))
                    missing.Add($"{built.Data.Title} / {a.Name}: placed {placed}, designed {a.Clusters} clusters, {a.GemPiles} gem piles, {a.Diamonds} diamonds, {a.Things.Length} groups of things");
                // what was counted is what stands in the level: one group per cluster and gem pile
                var items = built.CollectibleGroups[i].transform;
                int groups = 0;
                for (int k = 0; k < items.childCount; k++)
                    if (items.children[k].name is "Cluster" or "Gems") groups++;
                Assert.Equal(placed.Clusters + placed.GemPiles, groups);
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        Assert.DoesNotContain(Warnings(h), w => w.Contains("no room for all its collectibles"));
    }

    [Fact]
    public void Nothing_is_placed_over_the_tunnel_or_a_pad()
    {
        using var h = TestHost.Game();
        foreach (var level in GameManager.instance!.Levels.Where(l => l.built != null))
        {
            var d = level.built!.Data;
            foreach (var group in level.built.CollectibleGroups)
            {
                var cps = new List<CubeProperties>();
                group.GetComponentsInChildren(cps, includeInactive: true);
                foreach (var cp in cps)
                {
                    var p = cp.transform.position;
                    var at = new Vector2(p.X, p.Z);
                    foreach (var t in d.Tunnels)
                    {
                        // in the hill's own axes
                        float a = t.Yaw * MathF.PI / 180f;
                        // Turns the offset by the tunnel's yaw so that it can be tested against an
                        // unrotated box. At a yaw of 90 degrees an offset of (1, 0) becomes (0, 1)
                        // and is measured against half.Y.
                        var o = at - t.Position;
                        var local = new Vector2(o.X * MathF.Cos(a) - o.Y * MathF.Sin(a), o.X * MathF.Sin(a) + o.Y * MathF.Cos(a));
                        var half = LevelAids.TunnelHalfSize(t.Length);
                        // Only being inside on both axes counts as lying on the tunnel; the 0.3
                        // widens the box on each side.
                        Assert.False(MathF.Abs(local.X) < half.X + 0.3f && MathF.Abs(local.Y) < half.Y + 0.3f, $"{d.Title}: a collectible at {at} lies on the tunnel");
                    }
                    foreach (var pad in d.Pads)
                        Assert.True(Vector2.Distance(at, pad.Position) > 2f, $"{d.Title}: a collectible at {at} lies on pad {pad.FileName}");
                }
            }
        }
    }

    [Fact]
    public void A_floor_too_small_for_its_clusters_gets_what_fits_and_one_warning_for_the_level()
    {
        var crowded = LevelCatalog.SunnyPark.Copy();
        // Areas is replaced with new objects instead of being edited, so the catalogue's own areas
        // keep their cluster counts for other tests.
        crowded.Areas = LevelCatalog.SunnyPark.Areas.Select(a => new AreaData
        {
            Name = a.Name, Centre = a.Centre, Half = a.Half, From = a.From, On = a.On, Gate = a.Gate,
            CubeSizes = a.CubeSizes, Clusters = 200, GemPiles = a.GemPiles, Diamonds = a.Diamonds,
        }).ToArray();
        using var h = TestHost.Scene(e => GamePlayScene.BuildScene(e, new[] { crowded }));
        h.Frame();
        var built = GameManager.instance!.CurrentLevel.built!;
        // At least one cluster must fit and at least one must not, in each area; 200 placed would
        // mean the floor was not crowded.
        Assert.All(built.Placed, p => Assert.InRange(p.Clusters, 1, 199));
        var warning = Assert.Single(Warnings(h), w => w.Contains("no room for all its collectibles"));
        Assert.Contains("'Sunny Park'", warning);
        // The warning must quote the same count that the builder recorded for the first area.
        Assert.Contains($"{built.Placed[0].Clusters}/200 clusters", warning);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }
}
