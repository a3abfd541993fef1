/*
 * Checks what CommandLine.Parse makes of an argument array, either settings or a UsageException
 * whose message gives the reason, and what DisplayCheck.Problem reports for display settings. Most
 * tests are tables of inputs that go through two helpers: Parse supplies a fixed home folder, and
 * Refused wraps it and hands back the message of the refusal. Tests whose result depends on the
 * home folder or the operating system call CommandLine.Parse themselves and pass both. The clock
 * test goes one step further and gives the parsed options to ClockFrom together with an in-memory
 * store.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

public sealed class CommandLineTests
{
    /// <summary>
    /// The home folder is fixed so that tilde results don't depend on the account that runs the
    /// tests.
    /// </summary>
    static CommandLine Parse(params string[] args) => CommandLine.Parse(args, home: "/home/player");

    /// <summary>
    /// Assert.Throws wants exactly this exception type, so a crash inside the parser, such as an
    /// index out of range, fails the test instead of counting as a refusal.
    /// </summary>
    static string Refused(params string[] args) => Assert.Throws<CommandLine.UsageException>(() => Parse(args)).Message;

    /// <summary>
    /// Several rows sit one step outside a limit: 864001 seconds, 51840001 frames and a side of 63,
    /// where 864000, 51840000 and 64 are accepted further down. The --headless and --screenshot
    /// pair appears in both orders because the conflict must be found whichever comes first.
    /// </summary>
    [Theory]
    [InlineData("--report --headless", "--report needs a value")]
    [InlineData("--data-dir --seed 3", "--data-dir needs a value")]
    [InlineData("--input", "--input needs a value")]
    [InlineData("--seconds 1e30", "--seconds takes")]
    [InlineData("--seconds 864001", "--seconds takes")]
    [InlineData("--seconds NaN", "--seconds takes")]
    [InlineData("--seconds -1", "--seconds takes")]
    [InlineData("--frames 0", "--frames takes")]
    [InlineData("--frames 51840001", "--frames takes")]
    [InlineData("--frames +5", "--frames takes")]
    [InlineData("--window 100000x100000", "--window takes")]
    [InlineData("--window 63x500", "--window takes")]
    [InlineData("--window -540x960", "--window takes")]
    [InlineData("--window 540x960x2", "--window takes")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--screenshot shot.png --headless", "--screenshot needs a window")]
    [InlineData("--headless --stats", "--stats draws in the window")]
    [InlineData("--headless --preview", "--preview is a window scene")]
    [InlineData("--headless --window 540x960", "--window sizes the window")]
    [InlineData("--level 0", "--level takes")]
    [InlineData("--level -2", "--level takes")]
    [InlineData("--level 1000001", "--level takes")]
    [InlineData("--level two", "--level takes")]
    [InlineData("--away -1", "--away takes")]
    [InlineData("--away 31536001", "--away takes")]
    [InlineData("--away 1.5", "--away takes")]
    [InlineData("--frobnicate", "unknown option")]
    public void A_bad_command_line_is_refused_with_a_line_that_says_why(string line, string reason)
    {
        // Splitting at each blank makes every word its own argument, so a value that itself
        // contains a blank cannot be written in this table; the next test passes flag and value
        // separately for that.
        Assert.Contains(reason, Refused(line.Split(' ')));
    }

    /// <summary>Every number is a plain number: a blank before or after it, a sign or an exponent where none belongs is refused the same way.</summary>
    [Theory]
    [InlineData("--seconds", " 5")]
    [InlineData("--seconds", "5 ")]
    [InlineData("--seconds", "+5")]
    [InlineData("--seconds", "5e1")]
    [InlineData("--seconds", "1.2.3")]
    [InlineData("--seconds", ".")]
    [InlineData("--frames", " 7")]
    [InlineData("--frames", "7 ")]
    [InlineData("--seed", " 3")]
    [InlineData("--autoplay", "1 ")]
    [InlineData("--level", " 2")]
    [InlineData("--window", " 540x960")]
    public void A_number_with_a_blank_a_sign_or_an_exponent_is_refused(string flag, string value)
    {
        // StartsWith ties the refusal to the flag under test, not merely to some complaint about a
        // number.
        Assert.StartsWith(flag + " takes", Refused(flag, value));
    }

    /// <summary>
    /// Digits may be missing on one side of the point but not on both: ".5" and "5." pass here,
    /// while "." is refused above. The expected values are exact in binary, so they can be compared
    /// without a tolerance.
    /// </summary>
    [Theory]
    [InlineData("5", 5f)]
    [InlineData("2.5", 2.5f)]
    [InlineData(".5", 0.5f)]
    [InlineData("5.", 5f)]
    [InlineData("0", 0f)]
    public void Seconds_take_a_plain_number_with_or_without_a_fraction(string value, float seconds)
    {
        Assert.Equal(seconds, Parse("--seconds", value).Seconds);
    }

    /// <summary>
    /// A shell passes an empty argument for a quoted variable that is unset, so a blank name can
    /// arrive without anyone typing one.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--report")]
    [InlineData("--screenshot")]
    [InlineData("--input")]
    public void A_blank_file_or_folder_name_is_refused(string flag)
    {
        foreach (var blank in new[] { "", " ", "\t" })
            Assert.Contains("not a blank", Refused(flag, blank));
    }

    /// <summary>
    /// Only a tilde that is the whole first path segment is replaced. "~/" gives the home folder
    /// without a trailing slash, and a tilde further along stays an ordinary name.
    /// </summary>
    [Theory]
    [InlineData("~/saves", "/home/player/saves")]
    [InlineData("~", "/home/player")]
    [InlineData("~/", "/home/player")]
    [InlineData("~other/x", "~other/x")]   // another user's folder is not guessed
    [InlineData("./~/x", "./~/x")]
    [InlineData("/tmp/~/x", "/tmp/~/x")]
    public void A_leading_tilde_is_the_home_folder_as_a_shell_would_expand_it(string given, string expected)
    {
        Assert.Equal(expected, Parse("--data-dir", given).DataDir);
        // The report file follows the same rule as the data folder.
        Assert.Equal(expected, Parse("--report", given).ReportFile);
    }

    /// <summary>
    /// Once the tilde is replaced, the rest of the path gets backslashes too: ~\saves/one\two ends
    /// in saves\one\two. Paths without a leading tilde segment come back as given.
    /// </summary>
    [Theory]
    [InlineData("~/saves", @"C:\Users\player\saves")]
    [InlineData(@"~\saves", @"C:\Users\player\saves")]
    [InlineData(@"~\saves/one\two", @"C:\Users\player\saves\one\two")]
    [InlineData("~", @"C:\Users\player")]
    [InlineData(@"~\", @"C:\Users\player")]
    [InlineData(@"~other\x", @"~other\x")]
    [InlineData(@"D:\~\x", @"D:\~\x")]
    public void On_Windows_a_leading_tilde_is_the_profile_with_either_separator(string given, string expected)
    {
        // Passing the system explicitly lets the Windows rules be checked on any host.
        Assert.Equal(expected, CommandLine.Parse(["--data-dir", given], home: @"C:\Users\player", system: HostSystem.Windows).DataDir);
    }

    [Fact]
    public void Elsewhere_a_backslash_after_the_tilde_is_part_of_a_name()
    {
        Assert.Equal(@"~\saves", CommandLine.Parse(["--data-dir", @"~\saves"], home: "/home/player", system: HostSystem.Linux).DataDir);
    }

    /// <summary>
    /// An empty home stands for the unset variable, and the message must name the one that the
    /// given system uses.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, "~/x", "HOME")]
    [InlineData(HostSystem.MacOS, "~", "HOME")]
    [InlineData(HostSystem.Windows, @"~\x", "USERPROFILE")]
    public void A_tilde_without_a_home_folder_is_refused_rather_than_made_a_folder_named_tilde(HostSystem system, string given, string variable)
    {
        var e = Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(["--data-dir", given], home: "", system: system));
        Assert.Contains($"needs {variable} to be set", e.Message);
    }

    [Fact]
    public void Values_that_look_like_options_only_count_with_two_dashes_and_the_limits_themselves_are_taken()
    {
        // "-5", "-1" and "-" are taken as values because they lack the second dash; "--seed" after
        // "--data-dir" is refused above.
        var c = Parse("--seed", "-5", "--autoplay", "-1", "--report", "-", "--seconds", "864000", "--window", "8192x64");
        Assert.Equal((-5, -1, "-", 864000f, 8192, 64), (c.Seed, c.Autoplay!.Value, c.ReportFile!, c.Seconds!.Value, c.WindowWidth, c.WindowHeight));
        Assert.Equal(51_840_000, Parse("--headless", "--frames", "51840000").Frames);
        // WindowGiven tells an explicit --window from the default size, which is what lets a
        // headless run pass without being accused of sizing a window.
        Assert.False(Parse("--headless", "--seconds", "5").WindowGiven);
        Assert.Equal(31_536_000, Parse("--away", "31536000").Away);
    }

    [Fact]
    public void A_fixed_frame_run_starts_its_clock_at_the_latest_time_the_store_saw_and_away_moves_it_on()
    {
        // The store has to stay empty until Record below, since the first three checks cover a
        // store that has seen no time.
        var prefs = new MemoryPreferenceStore();
        // This is later than the time recorded below, so a fixed-frame run that read the system's
        // clock would show up as 2031 instead of 2026.
        var system = new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero);
        // a hand-played window reads the system's clock; a fixed-frame run on a new store starts on a fixed day
        Assert.Null(Parse().ClockFrom(prefs, fixedFrames: false, system));
        Assert.Equal(CommandLine.FixedDay, Parse("--headless").ClockFrom(prefs, fixedFrames: true, system));
        Assert.Equal(system.AddSeconds(60), Parse("--away", "60").ClockFrom(prefs, fixedFrames: false, system));
        // where the store saw the clock last: no time away, unless asked for
        var seen = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        AwayClock.Record(prefs, seen);
        Assert.Equal(seen, Parse("--headless").ClockFrom(prefs, fixedFrames: true, system));
        // 7200 seconds are added to the recorded midnight, so the clock starts at 02:00 the same
        // day.
        Assert.Equal(seen.AddSeconds(7200), Parse("--headless", "--away", "7200").ClockFrom(prefs, fixedFrames: true, system));
    }
}

public sealed class DisplayCheckTests
{
    /// <summary>
    /// A blank DISPLAY counts as unset, and a Wayland name beside it changes the advice to
    /// XWayland. The ":987" rows need a machine where no X server answers on that display number.
    /// </summary>
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "", "DISPLAY is not set")]
    [InlineData(" ", "wayland-0", "XWayland")]
    [InlineData(":987", null, "does not answer")]
    [InlineData("unix:987.0", null, "does not answer")]
    [InlineData("nonsense", null, "does not answer")]
    public void No_window_is_tried_without_a_display_that_answers(string? display, string? wayland, string reason)
    {
        Assert.Contains(reason, DisplayCheck.Problem(display, wayland));
    }
}
