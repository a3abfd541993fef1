namespace Sinkhole.Game;

/// <summary>
/// How the hole grows and what it grows into: the hole's sizes by step, and the size classes of
/// the things that lie in the levels. Class 0 (cubes, gems, diamonds, balls) goes into the first
/// hole; every later class is a thing too wide for the hole until it has grown past it, and worth
/// as many cubes as its <see cref="SizeClass.Worth"/> says when it goes in.
/// </summary>
public static class Growth
{
    /// <summary>The first hole's width.</summary>
    public const float FirstHoleSize = 1.4f;
    /// <summary>How much wider each step of the hole is than the one before.</summary>
    public const float HoleStepGrowth = 0.3f;
    /// <summary>Steps in the hole's size table: enough for the panel's hole row and a pad's growth in every level to about level 30.</summary>
    public const int HoleSteps = 40;

    /// <summary>The hole's width (its opening's diameter) at each step, step 0 first.</summary>
    public static readonly float[] HoleSizes = BuildSizes();

    static float[] BuildSizes()
    {
        var s = new float[HoleSteps];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Round(FirstHoleSize + HoleStepGrowth * i, 2);
        return s;
    }

    /// <summary>The hole's width at <paramref name="step"/> (kept within the table).</summary>
    public static float HoleSize(int step) => HoleSizes[Math.Clamp(step, 0, HoleSizes.Length - 1)];

    /// <summary>The first step whose hole is wider than <paramref name="footprint"/> (the last step when none is).</summary>
    public static int StepThatFits(float footprint)
    {
        for (int i = 0; i < HoleSizes.Length; i++)
            if (HoleSizes[i] > footprint) return i;
        return HoleSizes.Length - 1;
    }

    /// <summary>
    /// One size class: the widest a thing of the class is across its footprint (the diameter of
    /// the circle round it; what must pass the hole's opening) and how many cubes it is worth.
    /// </summary>
    public readonly record struct SizeClass(float Footprint, int Worth);

    /// <summary>
    /// The size classes, smallest first. Each class is a little narrower than every second hole
    /// step, so class k goes in from step 2k - 1: a bench from the first growth, a car from the
    /// third, a van from the fifth, a bus from the seventh, and so on for the levels after them.
    /// </summary>
    public static readonly SizeClass[] Classes = BuildClasses();

    static SizeClass[] BuildClasses()
    {
        int[] worth = { 1, 10, 30, 60, 100, 150, 210, 280, 360, 450 };
        var c = new SizeClass[worth.Length];
        c[0] = new SizeClass(0.95f * FirstHoleSize, 1);
        for (int k = 1; k < c.Length; k++) c[k] = new SizeClass(HoleSize(2 * k - 1) - 0.1f, worth[k]);
        return c;
    }

    /// <summary>The class <paramref name="k"/>, kept within the table.</summary>
    public static SizeClass Class(int k) => Classes[Math.Clamp(k, 0, Classes.Length - 1)];
}
