using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Desktop;

/// <summary>Placeholder until the windowed runner lands: plays headless.</summary>
public static class WindowRunner
{
    public static int Run(CommandLine cl, IPreferenceStore prefs, InputScript? script)
    {
        Console.Error.WriteLine("sinkhole: the window is not built yet; running headless");
        return HeadlessRunner.Run(cl, prefs, script);
    }
}
