using Sinkhole.Desktop.Window;
using Sinkhole.Platform;

namespace Sinkhole.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowOptions window;
        List<string> rest;
        try { window = WindowOptions.Parse(args, out rest); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (rest.Contains("--help") || rest.Contains("-h"))
        {
            Console.WriteLine("sinkhole [options]\n" + WindowOptions.Usage);
            return 0;
        }
        if (rest.Count > 0)
        {
            Console.Error.WriteLine($"Unknown option {rest[0]} (see --help)");
            return 2;
        }
        return new WindowRunner(window, () => BootPreview()).Run();
    }

    static Engine BootPreview()
    {
        var engine = new Engine();
        PreviewScene.Register(engine);
        engine.Scenes.LoadNow(PreviewScene.Name);
        return engine;
    }
}
