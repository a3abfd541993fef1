/*
 * Drives a cash pile in a small economy scene by setting its total and advancing game time, then
 * inspects the objects it shows and the pool behind them. Each test gets its pile from one helper,
 * which fixes the spacing, layer height and linear easing so that positions can be predicted.
 * Changes play out over several frames, so a test must advance the scene between setting the total
 * and checking the result.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The cash pile: how many objects an amount is worth, their slots, the pool, and how they leave.</summary>
[Collection(ProcessWide.Name)]
public class CashPileTests
{
    /// <summary>
    /// Returns the scene along with the pile because the caller must dispose it; each test does so
    /// through its _s variable.
    /// </summary>
    static (EconomyScene s, StackController pile) Pile(int rows, int col, int ratio = 1, int max = 1000, bool inPlace = false, bool fromBottom = false)
    {
        StackController pile = null!;
        var s = EconomyScene.With((_, level) =>
        {
            pile = Build.Obj("Pile", level, new Vector3(5, 0, 5)).AddComponent<StackController>();
            pile.CashPrefeb = Prefabs.Cash;
            pile.rows = rows;
            pile.col = col;
            pile.rowDist = 1f;
            pile.colDist = 1f;
            pile.HeightPerCash = 0.5f;
            pile.Ratio = ratio;
            pile.MaxCashLimit = max;
            pile.IsBettitng = inPlace;
            pile.RemoveFromBottom = fromBottom;
            pile.ScaleBehavior = EasingCurve.Linear();
            pile.DropInHole = EasingCurve.Linear();
        });
        return (s, pile);
    }

    /// <summary>
    /// Whole division, floored at zero and then capped: 12 / 5 shows 2, 4 / 5 shows 0, and 299 / 5
    /// gives 59 but stops at the limit of 40.
    /// </summary>
    [Theory]
    [InlineData(12, 5, 1000, 2)]
    [InlineData(4, 5, 1000, 0)]
    [InlineData(-3, 5, 1000, 0)]
    [InlineData(5 * 40, 5, 40, 40)]
    [InlineData(5 * 40 + 99, 5, 40, 40)]
    public void An_amount_shows_amount_over_ratio_objects_up_to_the_limit(int amount, int ratio, int max, int shown)
    {
        var (s, pile) = Pile(4, 3, ratio, max);
        using var _s = s;
        pile.totalCash = amount;
        s.Advance(2f);
        Assert.Equal(shown, pile.AllCash.Count);
        Assert.Equal(shown, pile.TotalCashObjOnHand);
        Assert.All(pile.AllCash, o => Assert.Equal(StackController.CashLayer, o.layer));
    }

    [Fact]
    public void With_two_rows_and_three_columns_the_column_is_n_mod_col()
    {
        var (s, pile) = Pile(rows: 2, col: 3);
        using var _s = s;
        pile.totalCash = 7;
        s.Advance(1f);
        // slot of each object from its place (the jitter is under a tenth of the spacing): row, column, layer
        var slots = pile.AllCash.Select(o =>
        {
            // Undoes the centring of the grid: rows stand at X -0.5 and 0.5, columns at Z -1, 0
            // and 1, and layers are 0.5 apart. Rounding absorbs the jitter.
            var p = o.transform.localPosition;
            return ((int)MathF.Round(p.X + 0.5f), (int)MathF.Round(p.Z + 1f), (int)MathF.Round(p.Y / 0.5f));
        }).ToArray();
        // Object n stands in row n mod 2, column n mod 3, layer n / 6. Object 3 is therefore at
        // (1, 0, 0), and object 6 starts the second layer at (0, 0, 1).
        Assert.Equal(new[] { (0, 0, 0), (1, 1, 0), (0, 2, 0), (1, 0, 0), (0, 1, 0), (1, 2, 0), (0, 0, 1) }, slots);
        Assert.All(pile.AllCash, o => Assert.Equal(Vector3.One, o.transform.localScale)); // popped in to full size
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Emptying_takes_the_top_first_or_the_bottom_and_flies_into_the_hole_or_shrinks_in_place(bool inPlace, bool fromBottom)
    {
        var (s, pile) = Pile(rows: 2, col: 1, inPlace: inPlace, fromBottom: fromBottom);
        using var _s = s;
        pile.totalCash = 10;
        s.Advance(1f);
        // Order and positions are copied before emptying, since the pile's list shrinks and the
        // objects move as they leave.
        var order = pile.AllCash.ToArray();
        var start = order.Select(o => o.transform.position).ToArray();
        pile.totalCash = 0;
        s.Host.Frame();
        // the first to go has left the list
        var gone = fromBottom ? order[0] : order[^1];
        Assert.DoesNotContain(gone, pile.AllCash);
        // Long enough for the first object to be visibly under way; the later two seconds let them
        // all finish and be switched off.
        s.Advance(0.4f);
        var moved = Vector3.Distance(gone.transform.position, start[Array.IndexOf(order, gone)]);
        if (inPlace) Assert.True(moved < 1e-4f && gone.transform.localScale.X < 1f, "it should shrink where it stands");
        else Assert.True(moved > 0.5f, "it should fly towards the hole");
        s.Advance(2f);
        Assert.Empty(pile.AllCash);
        Assert.All(order, o => Assert.False(o.activeSelf));
    }

    [Theory]
    [InlineData(30, 25, 25)]
    [InlineData(30, 60, 30 + StackController.MaxInFlight)] // a few past the limit at most
    [InlineData(30, 0, 0)]
    public void A_prewarmed_pool_holds_the_objects_asked_for_and_a_pile_of_that_size_makes_no_more(int max, int prewarm, int pooled)
    {
        var (s, pile) = Pile(rows: 3, col: 3, max: max);
        using var _s = s;
        // A request is capped at the limit plus MaxInFlight, so 60 asked for with a limit of 30
        // gives 30 + MaxInFlight, while 25 is met exactly.
        pile.Prewarm(prewarm);
        Assert.Equal(pooled, pile.AllPooledCash.Count);
        Assert.All(pile.AllPooledCash, o => Assert.False(o.activeSelf));
        pile.totalCash = Math.Min(pooled, max);
        s.Advance(2f);
        Assert.Equal(Math.Min(pooled, max), pile.AllCash.Count);
        // An unchanged pool size shows that the pile was filled from prewarmed objects alone.
        Assert.Equal(pooled, pile.AllPooledCash.Count);
    }

    [Fact]
    public void Objects_still_in_flight_are_not_reused_and_the_pool_only_grows_when_none_is_free()
    {
        var (s, pile) = Pile(rows: 2, col: 2);
        using var _s = s;
        pile.totalCash = 10;
        s.Advance(1f);
        pile.totalCash = 0;
        s.Advance(0.3f); // all ten on their way to the hole
        pile.totalCash = 10;
        s.Advance(1f);
        // The first ten are still flying when ten more are wanted, so the pool has to grow from 10
        // to 20.
        Assert.Equal(20, pile.AllPooledCash.Count);
        Assert.Empty(pile.AllCash.Intersect(pile.AllPooledCash.Take(10)));
        s.Advance(2f);
        pile.totalCash = 0;
        s.Advance(2f);
        // With the flights over, all 20 objects are free again, so 12 can be shown without making
        // another.
        pile.totalCash = 12;
        s.Advance(1f);
        Assert.Equal(20, pile.AllPooledCash.Count);
        Assert.Equal(12, pile.AllCash.Count);
    }
}
