namespace Sinkhole.Game;

/// <summary>
/// How a level's prices sit against what the level pays, one record per level, read off curves in
/// the level's number so that every level (the designed ones and those made from the same blocks)
/// keeps its upgrades worth buying:
///
/// - pad prices grow by <see cref="PadGrowth"/> a level (<see cref="PadPriceScale"/>, applied to
///   a level-1 price by <see cref="Scaled"/>), as the things a grown hole eats are worth more cubes
///   (see <see cref="Growth.Classes"/>); each designed level picks its own level-1 figure per pad,
///   tuned against the completion bench (a level of 6 to 10 minutes, no stretch of more than 75 s
///   without a purchase);
/// - the upgrade panel's rows cost 1.5 to the power of their level times their base (the panel's
///   rule); the hole's row keeps its level from one level to the next, so its base follows its
///   expected level down (<see cref="HoleUpgradeBase"/>) and its price on arrival at level n stays
///   near <see cref="HoleArrivalPrice"/> × <see cref="GemGrowth"/>^(n-1), with the gems a level
///   pays; the makers' rows start at level 1 in every level, and their base grows by
///   <see cref="MakerGrowth"/> a level;
/// - the hole arrives about <see cref="StepsPerLevel"/> steps bigger each level (one pad's growth
///   and an upgrade or two).
/// </summary>
public sealed record EconomyCurve
{
    /// <summary>The level's number, from 1.</summary>
    public int Level { get; init; } = 1;
    /// <summary>Factor on level 1's pad prices.</summary>
    public float PadPriceScale { get; init; } = 1f;
    /// <summary>Base gem price of the hole's row in this level's panel.</summary>
    public int HoleUpgradeBase { get; init; } = 10;
    /// <summary>Base gem price of a maker's row in this level's panel.</summary>
    public int MakerUpgradeBase { get; init; } = 8;

    /// <summary>How much dearer each level's pads are than the last one's.</summary>
    public const float PadGrowth = 1.6f;
    /// <summary>The hole's next step costs about this many gems when a level begins, times <see cref="GemGrowth"/> a level.</summary>
    public const float HoleArrivalPrice = 15f;
    /// <summary>How much more a level pays in gems than the one before (a diamond bursts into more gems in a bigger hole).</summary>
    public const float GemGrowth = 1.4f;
    /// <summary>How much dearer a maker's upgrades are each level.</summary>
    public const float MakerGrowth = 1.5f;
    /// <summary>Base gem price of a maker's row in level 1.</summary>
    public const float MakerBase = 8f;

    /// <summary>Steps the hole grows in a level: one pad's growth and about one and a half upgrades.</summary>
    public const float StepsPerLevel = 2.5f;

    /// <summary>The hole's size step a player is expected to arrive at level <paramref name="level"/> with.</summary>
    public static int ArrivalHoleStep(int level) => (int)MathF.Floor(StepsPerLevel * (Math.Max(1, level) - 1) + 0.5f);

    /// <summary>The hole row's stored level on arrival: one more than the steps bought so far (one step of each level before was a pad's).</summary>
    public static int ArrivalHoleRowLevel(int level) => 1 + ArrivalHoleStep(level) - (Math.Max(1, level) - 1);

    /// <summary>The curve's values for level <paramref name="level"/> (from 1).</summary>
    public static EconomyCurve For(int level)
    {
        int n = Math.Max(1, level);
        double gems = Math.Pow(GemGrowth, n - 1);
        // the row's price at its expected level on arrival: base × 1.5^level = the arrival price
        double holeBase = HoleArrivalPrice * gems / Math.Pow(1.5, ArrivalHoleRowLevel(n));
        return new EconomyCurve
        {
            Level = n,
            PadPriceScale = (float)Math.Pow(PadGrowth, n - 1),
            HoleUpgradeBase = Math.Max(1, (int)Math.Round(holeBase)),
            MakerUpgradeBase = Math.Max(1, (int)Math.Round(MakerBase * Math.Pow(MakerGrowth, n - 1))),
        };
    }

    /// <summary>A level-1 price on this level's curve (rounded to a tidy number).</summary>
    public int Scaled(int levelOnePrice)
    {
        double p = levelOnePrice * (double)PadPriceScale;
        double step = p < 100 ? 5 : p < 1000 ? 10 : 50;
        return Math.Max(1, (int)(Math.Round(p / step) * step));
    }
}
