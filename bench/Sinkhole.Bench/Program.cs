/*
 * Command-line entry point that picks one benchmark from the first argument and passes the
 * remaining ones on. The process-wide set-up at the top of Main has to run before the dispatch,
 * since it is meant to precede hashing and measuring. Optional arguments are positional and get
 * their defaults here, except for soak and physics-stress, which parse their own options.
 */
namespace Sinkhole.Bench;

public static class Program
{
    /// <summary>
    /// Soak and physics-stress supply their own exit code; the other known modes return 0 once
    /// their run completes. A number that does not parse ends the process with an exception.
    /// </summary>
    public static int Main(string[] args)
    {
        // before anything hashes, as the game does: the same seed gives the same run, so figures repeat
        Sinkhole.Platform.Repeatability.FixHashSeed();
        // as the game does at start-up (here before any figure is taken)
        Sinkhole.Platform.CastCache.Fill();
        // No argument becomes the empty string, which matches no case and so falls to the usage
        // text.
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "prefs":
                PreferenceStoreBench.Run(Console.Out);
                return 0;
            case "frame":
                // Without a seed autoplay is null, and FrameBench then leaves its autoplay row
                // out.
                FrameBench.Run(Console.Out, autoplay: args.Length > 1 ? int.Parse(args[1]) : null);
                return 0;
            case "soak":
                // Slicing from 1 cannot fail here: reaching this case means args[0] exists, and a
                // lone mode gives an empty array.
                return SoakCommand.Run(args.AsSpan(1).ToArray());
            case "economy":
                // Same runner as the levels mode, with levelsOnly off; the seed defaults to 1 in
                // both.
                EconomyBench.Run(Console.Out, args.Length > 1 ? int.Parse(args[1]) : 1, levelsOnly: false);
                return 0;
            case "completion":
                // Seeds come as one comma-separated argument, so "4,7" gives two runs; without it
                // seeds 1, 2 and 3 are used.
                CompletionBench.Run(Console.Out, args.Length > 1 ? Array.ConvertAll(args[1].Split(','), int.Parse) : new[] { 1, 2, 3 });
                return 0;
            case "levels":
                EconomyBench.Run(Console.Out, args.Length > 1 ? int.Parse(args[1]) : 1, levelsOnly: true);
                return 0;
            case "alloc":
                // Order is seed, level, minutes measured, warm-up minutes, defaulting to 1, 0, 5
                // and 0. Being positional, a later one can be given only with those before it:
                // "alloc 1 0 10" measures 10 minutes without choosing a level.
                AllocBench.Run(Console.Out, args.Length > 1 ? int.Parse(args[1]) : 1, args.Length > 2 ? int.Parse(args[2]) : 0,
                    args.Length > 3 ? int.Parse(args[3]) : 5, args.Length > 4 ? int.Parse(args[4]) : 0);
                return 0;
            case "build":
                // Null, as opposed to a list of level numbers, asks for the full build benchmark.
                BuildBench.Run(Console.Out, args.Length > 1 ? Array.ConvertAll(args[1].Split(','), int.Parse) : null);
                return 0;
            case "physics-stress":
                return PhysicsStress.Run(args.AsSpan(1).ToArray());
            default:
                // Goes to the error stream, which keeps redirected benchmark output free of it.
                Console.Error.WriteLine("usage: Sinkhole.Bench <mode> [options]");
                Console.Error.WriteLine("modes:");
                Console.Error.WriteLine("  prefs            preference store: microseconds and bytes per frame, memory and SQLite");
                Console.Error.WriteLine("  frame [SEED]     ms and bytes per frame of the headless gameplay scene beside a bare engine frame;");
                Console.Error.WriteLine("                   (idle, stick held, 10,000 collectibles, the upgrade panel open, a reward burst in flight);");
                Console.Error.WriteLine("                   with SEED also during autoplay");
                Console.Error.WriteLine("  soak [--seeds N] [--hours H] [--first SEED] [--every M]");
                Console.Error.WriteLine("      N seeds x H hours of game time of the bot, checked every game minute: no error, the ledger");
                Console.Error.WriteLine("      adds up, objects, bodies and managed memory flat after warm-up; exit 1 on a failed check");
                Console.Error.WriteLine("  economy [SEED]   beside the bare engine and the stick-held level row: each level during autoplay,");
                Console.Error.WriteLine("                   the stress case (every maker running, a 1,000-object pile draining, 200 spend");
                Console.Error.WriteLine("                   flights), the bot's own bytes per frame and one payment's record write");
                Console.Error.WriteLine("  levels [SEED]    only each level during autoplay, and level 1 without and with the banner shown");
                Console.Error.WriteLine("                   and analytics.log written (also part of economy)");
                Console.Error.WriteLine("  completion [S,S] one run per seed through the levels from a fresh start: each pad, each level, the stretches without a purchase, what the bot arrives with, beside the goals");
                Console.Error.WriteLine("  alloc [SEED [L [MIN [WARM]]]] (level L only when > 0, MIN minutes measured after WARM minutes)");
                Console.Error.WriteLine("                   bytes per frame during autoplay on each level, split into quiet, rising and paying frames, and the types sampled");
                Console.Error.WriteLine("  build [L,L]      a field of 500 .. 50,000 collectibles built three ways, and each level's load (scene build to first frame);");
                Console.Error.WriteLine("                   with levels L (1-based) only their loads");
                Console.Error.WriteLine("  physics-stress [--statics N] [--loose N] [--steps N] [--rounds N] [--hole] [--zones N] [--ignore-layers]");
                Console.Error.WriteLine("      N static boxes and N loose dynamic boxes settling; ms per physics step through the engine");
                Console.Error.WriteLine("      and with the same bodies in bare Jitter2, side by side");
                // Calling with no mode counts as asking for help and returns 0; an unknown mode
                // returns 2, so scripts notice a typo.
                return mode.Length == 0 ? 0 : 2;
        }
    }
}
