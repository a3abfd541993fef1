using System.Text;

namespace Sinkhole.Host;

/// <summary>
/// Start-up: the command line, the input script, a display for a window, the data folder (held
/// against a second copy), the preference store; then the headless or the windowed runner. Every
/// way out is one line and an exit code: 0 done, 1 a folder or file could not be used, 2 a bad
/// option or script line, 128 + the signal for a stop by signal. Standard output and error that
/// cannot be written never end the run. The window itself is the executable's: it hands its runner
/// in, and a headless run never needs it.
/// </summary>
public static class Launcher
{
    /// <summary>Runs a game in a window: the command line, the data folder in use, the open store, the input script; returns the exit code.</summary>
    public delegate int WindowRun(CommandLine cl, string dataFolder, IPreferenceStore prefs, InputScript? script);

    /// <summary>Largest input script read.</summary>
    const int MaxScriptBytes = 1 << 20;

    public static int Run(string[] args, WindowRun window)
    {
        // at once: a stop in the first moments is a clean stop too (nothing here hashes with HashCode)
        StopSignal.Listen();
        // before anything hashes: the same seed and input must give the same run in every process
        Repeatability.FixHashSeed();
        // the runtime's table of type checks grown to its full size beside the start-up, not on a frame of play
        ThreadPool.QueueUserWorkItem(static _ => CastCache.Fill());
        // the Windows build opens no console of its own: its text goes to the terminal it was started
        // from (before anything touches the console)
        WindowsConsole.Attach();
        // a closed or full console ends nothing
        SafeConsole.Install();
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

        // before a long run, not after it: the files it will write where the player asked (a new
        // file is made beside each and removed at once)
        if (cl.ReportFile is { } report && report != "-" && OutputFile.Problem(report) is { } noReport)
        {
            Console.Error.WriteLine($"sinkhole: cannot write the report '{report}': {noReport}");
            return 1;
        }
        if (cl.Screenshot is { } shot && OutputFile.Problem(shot, makesFolder: true) is { } noShot)
        {
            Console.Error.WriteLine($"sinkhole: cannot write the screenshot '{shot}': {noShot}");
            return 1;
        }

        // the window library crashes without a display: ask first, before any file is touched
        if (!cl.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) is { } noDisplay)
        {
            Console.Error.WriteLine($"sinkhole: {noDisplay}; {DisplayCheck.Advice}");
            return 1;
        }
        // nor without the libraries it loads to open a window and draw in it
        if (!cl.Headless && WindowLibraries.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } noLibrary)
        {
            Console.Error.WriteLine($"sinkhole: {noLibrary}");
            return 1;
        }

        DataFolderLock folderLock;
        IPreferenceStore prefs;
        string folder;
        try
        {
            folder = DataFolder.Use(cl.DataDir, told: Console.Error.WriteLine);
            folderLock = DataFolderLock.Acquire(folder);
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
                prefs = new SqlitePreferenceStore(Path.Combine(folder, "prefs.db"), policy: PrefKeys.Store);
            }
            catch (Exception e) when (e is PersistenceException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"sinkhole: cannot use the data folder: {e.Message}");
                return 1;
            }

            int exit;
            using (prefs)
            {
                exit = cl.Headless ? HeadlessRunner.Run(cl, folder, prefs, script) : window(cl, folder, prefs, script);
            }
            return StopSignal.Requested && exit == 0 ? StopSignal.ExitCode : exit;
        }
    }
}
