namespace Sinkhole.Platform;

/// <summary>
/// The runtime keeps the answers of "is this object one of those" checks (a component looked up by
/// an interface, a cast to a generic interface) in one table for the whole process, which starts
/// small and doubles as the process meets new pairs of kinds, up to its full size of about 96 KB:
/// 6, 12, 24, 48 and then 96 KB on whatever frame meets the pair that overflows it. The game meets
/// two thousand such pairs over its first levels, so the last doubling fell on a frame of play.
/// Meeting several thousand pairs of throwaway kinds at start-up grows the table to its full size
/// at once; after that a new pair takes the place of an old answer and allocates nothing.
/// </summary>
public static class CastCache
{
    interface IMark<T1, T2> { }
    sealed class Probe<T1, T2> { }
    static class Is<T> { public static bool Test(object o) => o is T; }

    /// <summary>81 kinds checked against 81 others: 6,561 pairs, more than the full table holds.</summary>
    static readonly Type[] Args =
        { typeof(byte), typeof(short), typeof(int), typeof(long), typeof(float), typeof(double), typeof(char), typeof(bool), typeof(uint) };

    static int _filled;

    /// <summary>Grows the table to its full size (about 10 ms, once a process; later calls return at once).</summary>
    public static void Fill()
    {
        if (Interlocked.Exchange(ref _filled, 1) == 1) return;
        var objects = new List<object>(Args.Length * Args.Length);
        var checks = new List<Func<object, bool>>(Args.Length * Args.Length);
        try
        {
            foreach (var a in Args)
                foreach (var b in Args)
                {
                    objects.Add(Activator.CreateInstance(typeof(Probe<,>).MakeGenericType(a, b))!);
                    var kind = typeof(IMark<,>).MakeGenericType(a, b);
                    checks.Add(typeof(Is<>).MakeGenericType(kind).GetMethod(nameof(Is<int>.Test))!.CreateDelegate<Func<object, bool>>());
                }
        }
        // a runtime that cannot make kinds as it runs: the table grows as it always did
        catch (NotSupportedException) { return; }
        foreach (var check in checks)
            foreach (var o in objects)
                check(o);
    }
}
