using System.Reflection;
using System.Reflection.Emit;

namespace Sinkhole.Platform;

/// <summary>
/// What a process does so that the same seed and input give the same run in every process.
/// The physics library keeps its broad-phase pairs in a hash set keyed through System.HashCode,
/// whose seed is drawn at random for each process; the pairs' order, and with it how a stack of
/// loose cubes settles, then differs from one process to the next. Fixing that seed at start-up,
/// before anything has hashed with it, makes runs repeat. The game takes no outside input that
/// hash flooding could exploit, so nothing is lost by a fixed seed.
/// </summary>
public static class Repeatability
{
    public const uint HashSeed = 0x5EED5EED;
    static bool _done;

    /// <summary>Call first thing in Main. False when the runtime does not allow it (then runs still
    /// repeat within one process).</summary>
    public static bool FixHashSeed()
    {
        if (_done) return true;
        try
        {
            var field = typeof(HashCode).GetField("s_seed", BindingFlags.NonPublic | BindingFlags.Static);
            if (field == null || field.FieldType != typeof(uint)) return false;
            // the field is read-only once its type is set up, so it is written through its address
            var write = new DynamicMethod("SetHashSeed", typeof(void), new[] { typeof(uint) }, typeof(HashCode), skipVisibility: true);
            var il = write.GetILGenerator();
            il.Emit(OpCodes.Ldsflda, field);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Stind_I4);
            il.Emit(OpCodes.Ret);
            ((Action<uint>)write.CreateDelegate(typeof(Action<uint>)))(HashSeed);
            _done = (uint)field.GetValue(null)! == HashSeed;
            return _done;
        }
        catch (Exception e) when (e is MemberAccessException or InvalidProgramException or NotSupportedException)
        {
            return false;
        }
    }
}
