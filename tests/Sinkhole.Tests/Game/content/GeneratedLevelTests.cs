/*
 * Checks generated levels as plain data, without starting a game. One fact turns levels into text
 * to compare them, so a field missing from that text is not compared. The other walks each level's
 * pad chain in order, keeping the set of areas opened so far and the squares already taken, and
 * gathers problems to report together at the end.
 */
using System.Text.Json;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The levels made from their number: the same for the same number, different for another, and every one laid out so it can be played.</summary>
public class GeneratedLevelTests
{
    /// <summary>What a level record says, as text: every field that shapes the level.</summary>
    static string Said(LevelData d) => JsonSerializer.Serialize(new
    {
        d.Title, d.Seed, d.HoleStart.X, hz = d.HoleStart.Y,
        areas = d.Areas.Select(a => new { a.Name, cx = a.Centre.X, cz = a.Centre.Y, hx = a.Half.X, hz = a.Half.Y, a.From, On = a.On.ToString(), a.Gate, a.Clusters, a.CubeSizes, a.GemPiles, a.Diamonds, a.Tidal }),
        pads = d.Pads.Select(p => new { p.FileName, p.Price, c = p.Currency.ToString(), p.Position.X, pz = p.Position.Y, ax = p.At?.X, az = p.At?.Y, r = p.Reward.ToString(), p.Area, p.Label }),
        traffic = d.Traffic?.Z, tide = d.Tide?.Area, runaways = d.Runaways.Length,
        sky = d.Theme.Sky.ToString(), shapes = d.Theme.Shapes.Select(s => s.name),
    }, new JsonSerializerOptions { IncludeFields = true });

    [Fact]
    public void A_generated_level_is_the_same_for_the_same_number_and_different_for_another()
    {
        // Maps a level's text to its number, so a repeat is caught against any earlier level of
        // the sixty and not just the one before.
        var seen = new Dictionary<string, int>();
        for (int n = LevelGenerator.FirstNumber; n < LevelGenerator.FirstNumber + 60; n++)
        {
            var said = Said(LevelGenerator.Create(n));
            // Creating the level a second time must give the same text, which fails if anything
            // but the number shapes it.
            Assert.Equal(said, Said(LevelGenerator.Create(n)));
            Assert.False(seen.TryGetValue(said, out var other), $"levels {other} and {n} are the same");
            seen[said] = n;
        }
    }

    /// <summary>Overlapping by more than a hair (floors that meet share an edge).</summary>
    static bool Overlap((float x0, float z0, float x1, float z1) a, (float x0, float z0, float x1, float z1) b) =>
        a.x0 < b.x1 - 1e-3f && b.x0 < a.x1 - 1e-3f && a.z0 < b.z1 - 1e-3f && b.z0 < a.z1 - 1e-3f;

    /// <summary>
    /// Gives min x, min z, max x, max z, with the vector's Y standing for z: centre (2, 5) and half
    /// 1.5 give (0.5, 3.5, 3.5, 6.5).
    /// </summary>
    static (float, float, float, float) Square(Vector2 c, float half) => (c.X - half, c.Y - half, c.X + half, c.Y + half);

    [Fact]
    public void Every_generated_level_up_to_the_thousandth_is_laid_out_so_it_can_be_played()
    {
        var problems = new List<string>();
        // Carries the last pad's price from level to level; zero lets the first level pass.
        int lastFinale = 0;
        for (int n = LevelGenerator.FirstNumber; n <= 1000; n++)
        {
            var d = LevelGenerator.Create(n);
            // Stops noting problems at thirty to keep the message short, though the remaining
            // levels are still walked.
            void Fail(string what) { if (problems.Count < 30) problems.Add($"level {n}: {what}"); }
            if (d.Areas.Length < 2) Fail($"{d.Areas.Length} areas");
            for (int i = 0; i < d.Areas.Length; i++)
                for (int j = i + 1; j < d.Areas.Length; j++)
                    if (Overlap(LevelBuilder.Rect(d.Areas[i]), LevelBuilder.Rect(d.Areas[j]))) Fail($"areas {i} and {j} overlap");
            if (LevelBuilder.AreaAt(d, d.HoleStart) != 0) Fail("the hole starts off the first floor");

            // each pad lies on a floor that is open by the time it shows, clear of every other pad
            var open = new HashSet<int> { 0 };
            // The open set starts with area 0, the floor the hole must start on, and grows as gate
            // pads are passed.
            var squares = new List<(string, (float, float, float, float))>();
            for (int i = 0; i < d.Pads.Length; i++)
            {
                var p = d.Pads[i];
                int a = LevelBuilder.AreaAt(d, p.Position);
                // A negative area means the spot is on no floor at all.
                if (a < 0 || !open.Contains(a)) Fail($"{p.FileName} lies where the hole cannot be yet (area {a})");
                if (p.Price <= 0 || p.Price > LevelGenerator.MaxPrice) Fail($"{p.FileName} costs {p.Price}");
                // A pad takes a square 3 wide, so two pads whose centres are exactly 3 apart along
                // one axis touch without counting as overlapping.
                var sq = Square(p.Position, 1.5f);
                foreach (var (name, other) in squares)
                    if (Overlap(sq, other)) Fail($"{p.FileName} lies on {name}");
                squares.Add((p.FileName, sq));
                // A pad without a separate spot for its reward is skipped, and so is a crossing,
                // whose spot may be off the floors.
                if (p.At is { } at && p.Reward != PadReward.Crossing && LevelBuilder.AreaAt(d, at) < 0) Fail($"what {p.FileName} reveals stands off the floor");
                if (p.Reward == PadReward.Gate)
                {
                    if (d.Areas[p.Area].Tidal) Fail($"{p.FileName} opens the tidal area");
                    // Added after the pad's own checks, so a gate pad must itself lie on floor
                    // that is already open, while the pads after it may use the new area.
                    open.Add(p.Area);
                }
            }
            if (d.Pads.Length == 0 || d.Pads[^1].Reward != PadReward.Finale) Fail("the chain does not end with the landmark");
            if (d.Tide != null && !d.Areas[d.Tide.Area].Tidal) Fail("the tide is over a dry area");
            if (d.Traffic != null && d.Pads.All(p => p.FileName != d.Traffic.StopPad)) Fail("no pad stops the traffic");
            // prices rise with the number
            int finale = d.Pads[^1].Price;
            // An equal price passes; just a drop from one level to the next is a problem.
            if (finale < lastFinale) Fail($"the landmark costs {finale}, less than the level before's {lastFinale}");
            lastFinale = finale;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
