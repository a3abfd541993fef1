using System.Text;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Desktop;

/// <summary>
/// Start-up: the command line, the input script, a display for a window, the data folder (held
/// against a second copy), the preference store; then the headless or the windowed runner. Every
/// way out is one line and an exit code: 0 done, 1 a folder or file could not be used, 2 a bad
/// option or script line, 128 + the signal for a SIGINT or SIGTERM stop.
/// </summary>
public static class Program
{
    /// <summary>Largest input script read.</summary>
    const int MaxScriptBytes = 1 << 20;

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
            try { script = InputScript.Parse(FileEntry.ReadSmallText(cl.InputFile, MaxScriptBytes)); }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"sinkhole: {cl.InputFile}: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or DecoderFallbackException)
            {
                var reason = e is DecoderFallbackException ? "it is not UTF-8 text" : e.Message;
                Console.Error.WriteLine($"sinkhole: cannot read the input script '{cl.InputFile}': {reason}");
                return 1;
            }
        }

        // the window library crashes without a display: ask first, before any file is touched
        if (!cl.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) is { } noDisplay)
        {
            Console.Error.WriteLine($"sinkhole: {noDisplay}; {DisplayCheck.Advice}");
            return 1;
        }

        DataFolderLock folderLock;
        IPreferenceStore prefs;
        try
        {
            DataFolder.Use(cl.DataDir);
            folderLock = DataFolderLock.Acquire(DataFolder.Path);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"sinkhole: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is PersistenceException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sinkhole: cannot use the data folder: {e.Message}");
            return 1;
        }
        using (folderLock)
        {
            try
            {
                prefs = new SqlitePreferenceStore(Path.Combine(DataFolder.Path, "prefs.db"));
            }
            catch (Exception e) when (e is PersistenceException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"sinkhole: cannot use the data folder: {e.Message}");
                return 1;
            }

            StopSignal.Listen();
            int exit;
            using (prefs)
            {
                // the windowed runner lives in Window/ and is the only code that touches Raylib
                exit = cl.Headless ? HeadlessRunner.Run(cl, prefs, script) : WindowRunner.Run(cl, prefs, script);
            }
            return StopSignal.Requested && exit == 0 ? StopSignal.ExitCode : exit;
        }
    }
}
