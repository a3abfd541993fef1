using Sinkhole.Game;
using Rect = (float x0, float z0, float x1, float z1);

namespace Sinkhole.Tests.Game;

/// <summary>The ground is built only where no floor covers it: the sweep that finds those parts, and the levels built with it.</summary>
public class LevelGroundTests
{
    static bool In(Rect r, float x, float z) => x > r.x0 && x < r.x1 && z > r.z0 && z < r.z1;

    /// <summary>Over a fine grid of points (none on an edge): each point of the outer rectangle lies in exactly one of the parts and the covers, or in a cover only.</summary>
    static void AssertTiles(Rect outer, IReadOnlyList<Rect> covered, List<Rect> parts)
    {
        foreach (var p in parts)
        {
            Assert.True(p.x1 > p.x0 && p.z1 > p.z0, $"an empty part {p}");
            Assert.True(p.x0 >= outer.x0 && p.x1 <= outer.x1 && p.z0 >= outer.z0 && p.z1 <= outer.z1, $"part {p} leaves {outer}");
        }
        for (float x = outer.x0 + 0.137f; x < outer.x1; x += 0.29f)
            for (float z = outer.z0 + 0.113f; z < outer.z1; z += 0.31f)
            {
                int inParts = parts.Count(p => In(p, x, z));
                bool underCover = covered.Any(c => In(c, x, z));
                Assert.True(inParts <= 1, $"({x}, {z}) lies in {inParts} parts");
                Assert.True(underCover != (inParts == 1), $"({x}, {z}): covered {underCover}, in {inParts} parts");
            }
    }

    public static TheoryData<string, Rect[]> Cases => new()
    {
        { "nothing covered", Array.Empty<Rect>() },
        { "a floor in the middle", new Rect[] { (-3, -2, 4, 5) } },
        { "a floor reaching past the outer edge", new Rect[] { (-20, -2, 4, 5) } },
        { "two floors side by side", new Rect[] { (-8, -4, 0, 4), (0, -6, 6, 6) } },
        { "overlapping floors in an L", new Rect[] { (-8, -8, 2, 0), (-1, -8, 2, 9) } },
        { "everything covered", new Rect[] { (-11, -11, 11, 11) } },
        { "a floor inside another", new Rect[] { (-6, -6, 6, 6), (-2, -2, 2, 2) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_parts_cover_exactly_what_no_floor_covers(string what, Rect[] covered)
    {
        Rect outer = (-10, -10, 10, 10);
        var parts = LevelBuilder.Uncovered(outer, covered);
        AssertTiles(outer, covered, parts);
        if (what == "nothing covered") Assert.Equal(new List<Rect> { outer }, parts);
        if (what == "everything covered") Assert.Empty(parts);
        // strips that match are joined: a single floor in the middle leaves four parts, never a strip per edge more
        if (what == "a floor in the middle") Assert.Equal(4, parts.Count);
    }

    [Fact]
    public void Every_level_has_ground_everywhere_around_its_floors_and_none_under_them()
    {
        foreach (var d in Levels.All)
        {
            var (x0, z0, x1, z1) = LevelBuilder.Bounds(d);
            var floors = d.Areas.Select(a =>
            {
                var r = LevelBuilder.Rect(a);
                return ((Rect)(r.x0 - LevelBuilder.WallThickness, r.z0 - LevelBuilder.WallThickness, r.x1 + LevelBuilder.WallThickness, r.z1 + LevelBuilder.WallThickness));
            }).ToList();
            Rect outer = (x0 - 9f, z0 - 9f, x1 + 9f, z1 + 9f);
            AssertTiles(outer, floors, LevelBuilder.Uncovered(outer, floors));
        }
    }
}
