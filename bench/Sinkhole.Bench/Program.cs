namespace Sinkhole.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "physics-stress":
                return PhysicsStress.Run(args.AsSpan(1).ToArray());
            default:
                Console.Error.WriteLine("usage: Sinkhole.Bench <mode> [options]");
                Console.Error.WriteLine("modes:");
                Console.Error.WriteLine("  physics-stress [--statics N] [--loose N] [--steps N] [--rounds N] [--hole] [--zones N] [--ignore-layers]");
                Console.Error.WriteLine("      N static boxes and N loose dynamic boxes settling; ms per physics step through the engine");
                Console.Error.WriteLine("      and with the same bodies in bare Jitter2, side by side");
                return mode.Length == 0 ? 0 : 2;
        }
    }
}
