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
        Console.Error.WriteLine("usage: Sinkhole.Bench prefs");
        return args.Length == 0 ? 0 : 2;
    }
}
