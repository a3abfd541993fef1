namespace Sinkhole.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "prefs")
        {
            PreferenceStoreBench.Run(Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "frame")
        {
            FrameBench.Run(Console.Out, autoplay: args.Length > 1 ? int.Parse(args[1]) : null);
            return 0;
        }
        Console.Error.WriteLine("usage: Sinkhole.Bench prefs | frame [AUTOPLAY_SEED]");
        return args.Length == 0 ? 0 : 2;
    }
}
