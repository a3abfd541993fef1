using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // before anything hashes: the same seed and input must give the same run in every process
        Repeatability.FixHashSeed();
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (CommandLine.UsageException e)
        {
            Console.Error.WriteLine($"sinkhole: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        InputScript? script = null;
        if (cl.InputFile != null)
        {
            try { script = InputScript.Parse(File.ReadAllText(cl.InputFile)); }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"sinkhole: {cl.InputFile}: {e.Message}");
                return 2;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"sinkhole: cannot read {cl.InputFile}: {e.Message}");
                return 1;
            }
        }

        IPreferenceStore prefs;
        try
        {
            DataFolder.Use(cl.DataDir);
            prefs = new SqlitePreferenceStore(Path.Combine(DataFolder.Path, "prefs.db"));
        }
        catch (Exception e) when (e is PersistenceException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sinkhole: cannot use the data folder: {e.Message}");
            return 1;
        }

        using (prefs)
        {
            // the windowed runner lives in Window/ and is the only code that touches Raylib
            return cl.Headless ? HeadlessRunner.Run(cl, prefs, script) : WindowRunner.Run(cl, prefs, script);
        }
    }
}
