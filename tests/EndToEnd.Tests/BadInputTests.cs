/*
 * Starts the game as a separate process with bad arguments, environments, files or displays, and
 * judges it from outside by exit code, output text and what is left on disk. Each test makes its
 * own TempFolder and points the game at paths inside it, so tests share no saved state and can run
 * side by side. Refusals go through GameProcess.RunRaw, which hands back the exit code, output and
 * error text. Tests where the game should play through use GameProcess.Run, whose result also
 * gives log lines and the values a setting took. Where a redirection or a still-running copy is
 * needed, the process is started directly and waited for by hand.
 */
namespace CuddleClinic.EndToEnd.Tests;

/// <summary>Whatever a command line, an environment or a second copy of the game throws at it: one clear line, a non-zero exit, nothing written.</summary>
[RunsLong]
public sealed class BadInputTests
{
    /// <summary>
    /// A row is a label for failure messages, the arguments, and a text standard error must
    /// contain. The rows are static and built before a test has its folder, so "{dir}" marks where
    /// the test puts the path in.
    /// </summary>
    public static TheoryData<string, string[], string> BadCommandLines => new()
    {
        { "an unknown scene", ["--scene", "NoSuchScene"], "there is no scene \"NoSuchScene\"" },
        { "seconds beyond any run", ["--seconds", "1e15"], "--seconds" },
        { "no frames", ["--frames", "0"], "--frames" },
        { "frames beyond any run", ["--frames", "99999999999"], "--frames" },
        { "an empty trace path", ["--trace", ""], "--trace needs a value" },
        { "an empty data folder", ["--data-dir", "", "--set", "TotalCoins=5"], "--data-dir needs a value" },
        { "a trace on a folder", ["--trace", "{dir}"], "--trace" },
        { "a trace on a device that is always full", ["--trace", "/dev/full"], "not a regular file" },
        { "a trace under a file", ["--trace", "{dir}/afile/t.jsonl"], "--trace" },
        { "a trace under /proc", ["--trace", "/proc/no-such/t.jsonl"], "--trace" },
        { "an option given twice", ["--scene", "MainScene", "--scene", "level2"], "--scene is given twice" },
        { "a setting without a key", ["--set", "=5"], "--set" },
        { "an oversized setting", ["--set", "k=" + new string('v', 5000)], "--set" },
        { "a missing script", ["--script", "{dir}/none.txt"], "none.txt" },
        { "a script that is a pipe", ["--script", "{dir}/fifo"], "not a regular file" },
        { "a script that is a device", ["--script", "/dev/zero"], "not a regular file" },
        { "a replay that is a pipe", ["--replay", "{dir}/fifo"], "not a regular file" },
        { "a trace into a file of the kernel's", ["--trace", "/proc/version"], "--trace /proc/version" },
        { "a recording into a pipe", ["--record", "{dir}/fifo"], "--record {dir}/fifo: not a regular file" },
        { "a recording into a folder", ["--record", "{dir}"], "a folder, not a regular file" },
        { "a recording and a trace in one file", ["--record", "{dir}/both", "--trace", "{dir}/both"], "name the same file" },
        { "a gallery onto a device", ["--gallery", "/dev/full"], "--gallery /dev/full: not a regular file" },
        { "a gallery into a folder", ["--gallery", "{dir}"], "a folder, not a regular file" },
        { "a screenshot onto a device", ["--screenshot", "/dev/null", "--at", "1"], "--screenshot" },
        { "a screenshot of no window", ["--screenshot", "{dir}/s.png", "--at", "1"], "a --headless run has none" },
        { "coins below zero", ["--set", "TotalCoins=-1"], "TotalCoins takes a whole number, 0 or more, not \"-1\"" },
        { "coins in words", ["--set", "TotalCoins=many"], "0 or more" },
        { "a volume past full", ["--set", "musicVolume=101"], "from 0 to 100" },
    };

    /// <summary>
    /// The steps matter: the file and the pipe that some rows name must exist before the game
    /// starts, and the placeholders must be replaced before the arguments are completed and passed
    /// on.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_gets_one_clear_line_and_a_non_zero_exit_and_writes_nothing(string what, string[] args, string says)
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "afile"), "");
        // The rows for scripts, replays and recordings need a real named pipe. Opening one with
        // nobody at the other end can block for good, so a game that opened it before checking its
        // kind would hang here.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir.Path, "fifo"))) mkfifo.WaitForExit();
        var data = Path.Combine(dir.Path, "data");
        var full = args.Select(a => a.Replace("{dir}", dir.Path, StringComparison.Ordinal)).ToList();
        // The expected text can hold the folder too: "--record {dir}/fifo: not a regular file" has
        // to match the real path the game prints.
        says = says.Replace("{dir}", dir.Path, StringComparison.Ordinal);
        // A replay brings its own start (folder, length); everything else gets a folder of its own and a short run.
        if (!full.Contains("--replay"))
        {
            // The row with an empty --data-dir keeps its own, since a second one would change what
            // is being tested.
            if (!full.Contains("--data-dir")) full.AddRange(["--data-dir", data]);
            full.AddRange(["--seconds", "1"]);
        }
        // No window is wanted here, and the screenshot row depends on this switch: its expected
        // message is about a headless run.
        full.Add("--headless");
        var (code, output, errors) = GameProcess.RunRaw(full);
        Assert.True(code != 0, $"{what}: exit 0; {output}");
        Assert.Contains(says, errors);
        // Lines of a .NET stack trace begin with "   at ", so an exception that escaped to the
        // console fails here even if the expected words are in its message.
        Assert.DoesNotContain("   at ", output + errors);
        // Exactly one line may start with "error:". Other lines on standard error are allowed, but
        // a fault reported twice fails.
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(data, "settings.json")), $"{what}: settings were written");
        if (OperatingSystem.IsWindows()) return;
        // Whatever the run was given, the system's devices are still devices.
        using var test = System.Diagnostics.Process.Start("test", ["-c", "/dev/full"]);
        // "test -c" exits with 0 when the path exists and is a character device. Had the game put
        // a regular file in the device's place, the exit code would be 1.
        test.WaitForExit();
        Assert.True(test.ExitCode == 0, $"{what}: /dev/full is no longer a device");
    }

    public static TheoryData<string, string[], string> BadWindowedStarts => new()
    {
        { "an unknown scene", ["--scene", "NoSuchScene"], "there is no scene \"NoSuchScene\"" },
        { "a script that is a device", ["--script", "/dev/zero"], "not a regular file" },
    };

    // A windowed start sets the game up while the window opens, with standard error shut for a moment:
    // a refusal found meanwhile must still be said, once, and close the window with its code.
    [SkippableTheory]
    [MemberData(nameof(BadWindowedStarts))]
    public void A_windowed_start_that_is_refused_says_why_in_one_line_and_writes_nothing(string what, string[] args, string says)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (set DISPLAY to an X server, e.g. Xvfb)");
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        // Without --headless this opens a real window. The 30 frames bound the run should the bad
        // start be accepted, so the test then fails on the exit code instead of waiting on an open
        // window.
        var (code, output, errors) = GameProcess.RunRaw([.. args, "--data-dir", data, "--frames", "30"]);
        Assert.Equal(2, code);
        Assert.Contains(says, errors);
        Assert.DoesNotContain("   at ", output + errors);
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(data, "settings.json")), $"{what}: settings were written");
    }

    /// <summary>
    /// A row is a label, the variable to change, its value (null for the rows that go without HOME)
    /// and the expected text. The label is more than a message here: the word "relative" in it
    /// makes the test set a relative XDG_DATA_HOME, so rewording it changes the case.
    /// </summary>
    public static TheoryData<string, string, string?, string> BadEnvironments => new()
    {
        { "no content folder", "CUDDLE_CONTENT", "/no/such/content", "content folder" },
        { "no HOME and no --data-dir", "HOME", null, "data folder" },
        { "a relative XDG_DATA_HOME and no HOME", "HOME", null, "data folder" },
    };

    [Theory]
    [MemberData(nameof(BadEnvironments))]
    public void A_broken_environment_gets_one_clear_line_and_a_non_zero_exit(string what, string variable, string? value, string says)
    {
        using var dir = new TempFolder();
        // XDG_DATA_HOME is given in each case, as null unless the row is the relative one, so a
        // value from the tester's own session cannot supply a data folder and hide the missing
        // HOME.
        var env = new Dictionary<string, string?> { [variable] = value, ["XDG_DATA_HOME"] = what.Contains("relative") ? "rel/data" : null };
        var args = new List<string> { "--headless", "--seconds", "1" };
        // The HOME rows must go without --data-dir, which would answer the very question they ask.
        // The content row gets one, so that the content folder is what is left to complain about.
        if (variable != "HOME") args.AddRange(["--data-dir", Path.Combine(dir.Path, "data")]);
        var (code, output, errors) = GameProcess.RunRaw(args, env);
        Assert.True(code != 0, $"{what}: exit 0; {output}");
        Assert.Contains(says, errors);
        Assert.DoesNotContain("   at ", output + errors);
    }

}

/// <summary>
/// Whatever its outputs, its settings file, its data folder, its display or a second copy of the game
/// on the same folder throw at it: the game plays or says why in one line. A class of its own beside
/// the bad command lines, so the two long lists of starts run side by side.
/// </summary>
[RunsLong]
public sealed class BadSurroundingsTests
{
    /// <summary>
    /// A row gives the shell redirections, the game's arguments and the exit code wanted. Losing an
    /// output must not change that code: 0 for a run that plays or checks to its end, and still 2
    /// for the unknown scene whose message has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData("standard output on a full disk", ">/dev/full 2>/dev/null", "--scene level2 --autoplay", 0)]
    [InlineData("standard output closed", ">&- 2>/dev/null", "--scene level2 --autoplay", 0)]
    [InlineData("both closed", ">&- 2>&-", "--scene level2 --autoplay", 0)]
    [InlineData("standard error full and a bad scene", "2>/dev/full >/dev/null", "--scene NoSuchScene", 2)]
    [InlineData("the content checks on a full disk", ">/dev/full 2>/dev/null", "--check-content", 0)]
    public void Output_a_launcher_closed_or_filled_never_stops_the_game(string what, string redirect, string args, int code)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var psi = new System.Diagnostics.ProcessStartInfo("sh") { UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // The shell is needed for redirections such as ">&-", which closes a stream. "exec" puts
        // the game in the shell's own process, so the exit code and the wait below are the game's.
        // The paths are quoted, while the arguments and redirections are left bare for the shell
        // to split and interpret.
        psi.ArgumentList.Add($"exec dotnet '{GameProcess.GameDllPath}' --headless --data-dir '{Path.Combine(dir.Path, "data")}' {args} {redirect}");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // The wait comes first because ExitCode throws while a process is still running; a game
        // stuck on a dead stream fails here after a minute.
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), $"{what}: the game did not finish");
        Assert.True(p.ExitCode == code, $"{what}: exit {p.ExitCode}");
    }

    /// <summary>
    /// None of these can be read to an end: a pipe without a writer blocks, and the two devices go
    /// on supplying bytes. The game has to look at the kind of file before reading it.
    /// </summary>
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to /dev/urandom")]
    public void A_settings_file_that_is_not_a_file_is_moved_aside_and_the_game_starts(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.json");
        if (what == "a pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", settings)!;
            mkfifo.WaitForExit();
        }
        else File.CreateSymbolicLink(settings, what.EndsWith("zero", StringComparison.Ordinal) ? "/dev/zero" : "/dev/urandom");

        var run = GameProcess.Run(dir.Path, "--scene", "level2", "--autoplay", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"{what}: {run.Output}");
        Assert.Contains(run.LogLines, l => l.Contains("not a file", StringComparison.Ordinal) && l.Contains("moved to", StringComparison.Ordinal));
        // The check-up pays 5 coins, so a last value of 5 shows that the game started from nothing
        // and could still count its coins.
        Assert.Equal("5", run.SetValues("TotalCoins").Last());
    }

    /// <summary>
    /// Each content is valid JSON holding 5 coins and one entry the game cannot use. The check-up
    /// adds 5, so the last value must be 10: a start from nothing would give 5, and taking the "9"
    /// from the strings section would give 14.
    /// </summary>
    [Theory]
    [InlineData("one key in both sections", "{\"ints\":{\"TotalCoins\":5},\"strings\":{\"TotalCoins\":\"9\"}}")]
    [InlineData("a word for a volume", "{\"ints\":{\"TotalCoins\":5,\"musicVolume\":\"loud\"}}")]
    [InlineData("half a volume", "{\"ints\":{\"musicVolume\":50.5,\"TotalCoins\":5}}")]
    public void A_settings_file_that_parses_starts_the_game_and_keeps_its_coins(string what, string content)
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), content);
        var run = GameProcess.Run(dir.Path, "--scene", "level2", "--autoplay", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"{what}: {run.Output}");
        Assert.Equal("10", run.SetValues("TotalCoins").Last());
        Assert.Contains(run.LogLines, l => l.Contains("left out", StringComparison.Ordinal));
    }

    // A folder the game cannot write to costs the saving, never the play: the child plays, the log says
    // it once, and a lock file there or not makes no difference.
    [Theory]
    [InlineData("a data folder under a file", false)]
    [InlineData("a read-only data folder with its lock file", true)]
    [InlineData("a read-only data folder without one", false)]
    public void A_data_folder_the_game_cannot_write_lets_the_child_play_and_says_so_once(string what, bool lockFile)
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        if (what.Contains("under a file", StringComparison.Ordinal))
        {
            // A folder cannot be created beneath a regular file, whoever runs the test, so this
            // case needs no permissions and works for root too.
            File.WriteAllText(Path.Combine(dir.Path, "afile"), "");
            data = Path.Combine(dir.Path, "afile", "data");
        }
        else
        {
            if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // root writes where the mode says no
            Directory.CreateDirectory(data);
            // The lock file has to be made before the next line takes away the right to create
            // files in the folder.
            if (lockFile) File.WriteAllText(Path.Combine(data, "settings.lock"), "");
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        try
        {
            var run = GameProcess.Run(dir.Path, "--scene", "level2", "--autoplay", "--data-dir", data);
            // The bot ends with 0 once the check-up is done; the trace claims no coin the disk never got.
            Assert.True(run.ExitCode == 0, $"{what}: {run.Output}");
            // The bot does earn its coins in this run, but a coin that could not be saved must not
            // show up as a set value.
            Assert.Empty(run.SetValues("TotalCoins"));
            Assert.Single(run.Output.Split('\n'), l => l.Contains("cannot be written to", StringComparison.Ordinal));
        }
        finally
        {
            // Removing files from a folder needs write permission on it, so the mode is put back
            // before the temporary folder is disposed, which happens after this block. In the case
            // under a file there is no such folder and nothing to restore.
            if (Directory.Exists(data) && !OperatingSystem.IsWindows()) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Theory]
    [InlineData(":4999", null, "no X server answers on DISPLAY=:4999")]
    [InlineData(null, "wayland-4999", "no Wayland compositor answers on WAYLAND_DISPLAY=wayland-4999 and DISPLAY is not set")]
    public void A_display_nothing_answers_on_is_refused_at_once_instead_of_running_unseen(string? display, string? wayland, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // SDL_VIDEODRIVER is nulled along with the display that is not under test, so that a
        // driver chosen in the tester's session cannot decide the outcome.
        var (code, _, errors) = GameProcess.RunRaw(["--seconds", "1", "--data-dir", Path.Combine(dir.Path, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = null });
        Assert.Equal(2, code);
        // This is stricter than the "error:" count used for bad command lines: the refusal must be
        // the only non-empty line on standard error.
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says, errors);
    }

    // The runtime's documented switch turns off its own file locks (some set it for network folders):
    // the game's lock holds either way.
    [Theory]
    [InlineData(null)]
    [InlineData("1")]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_without_writing(string? lockingOff)
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        var env = new Dictionary<string, string?> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = lockingOff };
        // The first copy must still hold the folder when the second one starts, so it is given a
        // week: 7 × 86400 = 604800 seconds. Both copies get the same locking switch.
        using var first = GameProcess.Start(["--headless", "--seconds", "604800", "--data-dir", data, "--set", "TotalCoins=100"], env);
        try
        {
            // The first copy holds the folder once its settings file is there.
            var settings = Path.Combine(data, "settings.json");
            // Polls for up to 30 seconds (600 × 50 ms). Starting the second copy sooner could let
            // it take the folder first and turn the roles round.
            for (var i = 0; i < 600 && !File.Exists(settings); i++) Thread.Sleep(50);
            Assert.True(File.Exists(settings), "the first copy never wrote its settings");

            var (code, output, errors) = GameProcess.RunRaw(["--headless", "--seconds", "1", "--data-dir", data, "--set", "TotalCoins=999"], env);
            Assert.Equal(6, code);
            Assert.Contains("already running", errors);
            // The two starts ask for different coins, 100 and 999, so a 999 in the file can be
            // traced to the second copy.
            Assert.DoesNotContain("999", File.ReadAllText(settings));
            Assert.DoesNotContain("   at ", output + errors);
        }
        finally
        {
            // Disposing a Process does not stop it, so the first copy is killed whether or not the
            // checks passed. Waiting for its exit keeps it from using the data folder while that
            // is being cleaned up.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    /// <summary>
    /// The three starts share one data folder and set no coins themselves, so each must load what
    /// the one before saved. At 5 coins a check-up the last values are 5, 10 and 15; a start that
    /// lost the save would end at 5 again.
    /// </summary>
    [Fact]
    public void Coins_from_starts_one_after_another_always_add_up()
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        for (var i = 1; i <= 3; i++)
        {
            var run = GameProcess.Run(dir.Path, "--scene", "level2", "--autoplay", "--seed", i.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Equal((5 * i).ToString(System.Globalization.CultureInfo.InvariantCulture), run.SetValues("TotalCoins").Last());
        }
    }
}
