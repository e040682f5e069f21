using System.Diagnostics;
using System.Text.Json;

namespace CuddleClinic.EndToEnd.Tests;

/// <summary>A run is a function of its inputs: the same seed, settings and input give the same trace, byte for byte.</summary>
[RunsLong]
public class RepeatTests
{
    // The first two steps of the check-up, as a child would do them with a mouse.
    private static readonly string[] CheckupScript =
    {
        "wait 3", "press tissue", "drag-to dummyNose", "wait 5.5", "release",
        "wait 2.5", "press thermoMeter", "drag-to thermoDummy", "wait 0.5", "release", "wait 3",
    };

    /// <summary>
    /// "{script}" is a placeholder, because the script's path is unknown until the test has made
    /// its temporary folder.
    /// </summary>
    public static TheoryData<string, string[]> Runs => new()
    {
        { "main menu", new[] { "--seconds", "20" } },
        { "autoplayed check-up", new[] { "--scene", "level2", "--autoplay" } },
        { "scripted check-up", new[] { "--scene", "level2", "--script", "{script}" } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Five_runs_with_one_seed_leave_the_same_trace_on_a_busy_machine(string what, string[] args)
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "checkup.txt");
        File.WriteAllLines(script, CheckupScript);
        var full = args.Select(a => a == "{script}" ? script : a).Concat(new[] { "--seed", "5" }).ToArray();

        // The five run side by side on two CPUs that are kept busy besides, so the ad network's workers
        // are slow to be scheduled and finish in a different order every time. Two CPUs crowded so,
        // not every CPU of the machine: the rest of the test run goes on beside it.
        var cores = LastTwoCpus();
        GameRun[] runs;
        using (GameProcess.Burn(cores))
        {
            runs = Enumerable.Range(1, 5).AsParallel().WithDegreeOfParallelism(5)
                .Select(i =>
                {
                    var own = Path.Combine(dir.Path, "run" + i);
                    Directory.CreateDirectory(own);
                    return GameProcess.RunOnCores(own, cores, full);
                })
                .ToArray();
        }

        foreach (var run in runs) Assert.True(run.ExitCode == 0, what + ": " + run.Output);
        for (var i = 1; i < runs.Length; i++)
            Assert.True(runs[0].TraceText == runs[i].TraceText, $"{what}: run {i + 1} differs from run 1 first at line {FirstDifference(runs[0].TraceText, runs[i].TraceText)}");

        var header = runs[0].Trace[0];
        Assert.Equal("run", header.GetProperty("e").GetString());
        Assert.Equal(5, header.GetProperty("seed").GetInt32());
        Assert.Contains(" code ", header.GetProperty("build").GetString());
        Assert.Equal(InitCompleteFrame(), runs[0].Events("log").First(e => e.GetProperty("text").GetString() == "Initialization complete.").GetProperty("f").GetInt64());
        if (what != "main menu") Assert.NotEmpty(runs[0].SetValues("TotalCoins"));
    }

    /// <summary>The last two CPUs this process may run on (one on a single-CPU machine), as taskset lists them.</summary>
    private static string LastTwoCpus()
    {
        var mask = OperatingSystem.IsLinux() || OperatingSystem.IsWindows() ? (long)Process.GetCurrentProcess().ProcessorAffinity : 1;
        var cpus = Enumerable.Range(0, 64).Where(i => (mask >> i & 1) != 0).ToList();
        return string.Join(',', cpus.Count > 0 ? cpus.TakeLast(2) : [0]);
    }

    /// <summary>The network starts in the first frame and answers after the build's init latency.</summary>
    private static long InitCompleteFrame()
    {
        var path = Path.Combine(GameProcess.RepoRoot, "content", "ads", "adsettings.json");
        // The settings file may hold comments, which JsonDocument rejects by default.
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var latency = doc.RootElement.GetProperty("initLatencySeconds").GetDouble();
        // Latency becomes frames at 60 a second, rounded up and counted from frame 1: 1.5 seconds
        // is 90 frames, giving frame 91. The small subtraction absorbs floating-point error, since
        // a product a hair above 90 would otherwise round up to 91 and give frame 92.
        return 1 + (long)Math.Ceiling(latency * 60 - 1e-6);
    }

    internal static int FirstDifference(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        for (var i = 0; i < Math.Min(la.Length, lb.Length); i++)
            if (la[i] != lb[i]) return i + 1;
        return Math.Min(la.Length, lb.Length) + 1;
    }

    [Fact]
    public void A_headless_script_ends_when_it_does_and_its_recording_replays_to_the_same_end()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "menu.txt");
        File.WriteAllLines(script, new[] { "wait 1", "click startBtn", "wait 2" });
        var recording = Path.Combine(dir.Path, "menu.rec");
        Directory.CreateDirectory(Path.Combine(dir.Path, "a"));
        Directory.CreateDirectory(Path.Combine(dir.Path, "b"));

        var scripted = GameProcess.Run(Path.Combine(dir.Path, "a"), "--script", script, "--record", recording);
        var replayed = GameProcess.Run(Path.Combine(dir.Path, "b"), "--replay", recording);

        Assert.True(scripted.ExitCode == 0, scripted.Output);
        // 1 s, a click's press and release, 2 s: a little over 180 frames, nowhere near forever.
        Assert.InRange(scripted.Events("quit").Single().GetProperty("f").GetInt64(), 180, 190);
        Assert.Contains("goToSelection", scripted.Names("seq"));
        Assert.True(replayed.ExitCode == 0, replayed.Output);
        Assert.Equal(scripted.TraceText, replayed.TraceText);
    }

    public static TheoryData<string, Func<string[], string[]>, string> Spoilt => new()
    {
        { "cut short", l => l[..^3], "the recording is cut short" },
        { "from another build", l => l.Select(x => x.StartsWith("#! build ", StringComparison.Ordinal) ? "#! build 0.0.1 code 000000000000" : x).ToArray(), "recorded by build 0.0.1 code 000000000000; this is build" },
        { "an unknown scene", l => l.Select(x => x.StartsWith("#! scene ", StringComparison.Ordinal) ? "#! scene \"level9\"" : x).ToArray(), "starts on scene \"level9\", which this build does not have" },
        { "another seed written in", l => l.Select(x => x.StartsWith("#! seed ", StringComparison.Ordinal) ? "#! seed 12345" : x).ToArray(), "the recording is damaged (its digest does not match" },
    };

    private static string Recorded(TempFolder dir)
    {
        var recording = Path.Combine(dir.Path, "play.rec");
        var recorded = GameProcess.Run(dir.Path, "--scene", "level2", "--seconds", "1", "--record", recording);
        Assert.True(recorded.ExitCode == 0, recorded.Output);
        return recording;
    }

    [Theory]
    [InlineData("a TMPDIR that names nothing")]
    [InlineData("a TMPDIR that is a file")]
    public void A_replay_with_nowhere_to_play_says_so_in_one_line(string what)
    {
        using var dir = new TempFolder();
        var recording = Recorded(dir);
        var tmp = Path.Combine(dir.Path, "tmp");
        if (what.Contains("a file", StringComparison.Ordinal)) File.WriteAllText(tmp, "");
        var (code, output, errors) = GameProcess.RunRaw(["--headless", "--replay", recording], new Dictionary<string, string?> { ["TMPDIR"] = tmp });
        Assert.True(code == 2, $"{what}: {output}{errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: --replay needs a temp folder", line);
    }

    [Fact]
    public void A_replay_leaves_no_temp_folder_and_clears_one_a_killed_replay_left()
    {
        using var dir = new TempFolder();
        var recording = Recorded(dir);
        var tmp = Path.Combine(dir.Path, "tmp");
        var left = Path.Combine(tmp, "cuddle-replay-killed");
        Directory.CreateDirectory(left);
        File.WriteAllText(Path.Combine(left, "settings.lock"), "");
        File.WriteAllText(Path.Combine(left, "replay.lock"), ""); // its replay is gone: nobody holds it
        var older = Path.Combine(tmp, "cuddle-replay-older");
        Directory.CreateDirectory(older);
        Directory.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddMinutes(-5));
        var young = Path.Combine(tmp, "cuddle-replay-starting");
        Directory.CreateDirectory(young); // another replay's, made a moment ago: not touched

        var (code, output, errors) = GameProcess.RunRaw(["--headless", "--replay", recording], new Dictionary<string, string?> { ["TMPDIR"] = tmp });
        Assert.True(code == 0, output + errors);
        Assert.Equal([young], Directory.GetDirectories(tmp));
    }

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_replay_that_cannot_repeat_its_run_is_refused_with_one_line(string what, Func<string[], string[]> spoil, string message)
    {
        using var dir = new TempFolder();
        var recording = Path.Combine(dir.Path, "play.rec");
        // The recording is made afresh by the build under test, so the replay has no reason to
        // refuse it except the change made below.
        var recorded = GameProcess.Run(dir.Path, "--scene", "level2", "--seconds", "1", "--record", recording);
        Assert.True(recorded.ExitCode == 0, recorded.Output);
        File.WriteAllLines(recording, spoil(File.ReadAllLines(recording)));

        var run = GameProcess.Run(dir.Path, "--replay", recording);

        Assert.True(run.ExitCode == 2, what + ": " + run.Output);
        // Empty lines are dropped and exactly one must remain, so a stack trace or a second
        // message would fail here.
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: " + recording + ": ", line);
        Assert.Contains(message, line);
    }
}

/// <summary>
/// A play in the window, with the window's own input events, replays headless to the same trace. A
/// class of its own, so that its seconds of real time run beside the other runs, not after them.
/// </summary>
[RunsLong]
public class WindowRepeatTests
{
    [SkippableFact]
    public void A_play_recorded_in_the_window_replays_headless_to_the_same_trace()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (set DISPLAY to an X server, e.g. Xvfb)");
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "checkup.txt");
        // The check-up's first step and its coin, and no more: the window plays at the speed of the clock.
        File.WriteAllLines(script, ["wait 2.5", "press tissue", "drag-to dummyNose", "wait 5.3", "release", "wait 0.3"]);
        var recording = Path.Combine(dir.Path, "play.rec");
        var windowDir = Path.Combine(dir.Path, "window");
        var replayDir = Path.Combine(dir.Path, "replay");
        Directory.CreateDirectory(windowDir);
        Directory.CreateDirectory(replayDir);
        // A settings file from an earlier play: the replay must start from it, not from the player's own.
        Directory.CreateDirectory(Path.Combine(windowDir, "data"));
        File.WriteAllText(Path.Combine(windowDir, "data", "settings.json"), "{\"ints\":{\"TotalCoins\":40}}");

        // A small window: what it records is the same, and each of its frames costs a software renderer a quarter.
        var window = GameProcess.Run(windowDir, headless: false, "--scene", "level2", "--script", script, "--frames", "500",
            "--seed", "7", "--set", "characterSelected=3", "--record", recording, "--size", "640x360");
        // The game says in one line, with exit code 2, when there is no display to open a window on.
        Skip.If(window.ExitCode == 2, "no window here: " + window.Output.Trim());
        Assert.True(window.ExitCode == 0, window.Output);
        var replay = GameProcess.Run(replayDir, "--replay", recording);

        Assert.True(replay.ExitCode == 0, replay.Output);
        Assert.True(window.TraceText == replay.TraceText, "the replay differs first at line " + RepeatTests.FirstDifference(window.TraceText, replay.TraceText));
        Assert.Equal(new[] { "41" }, replay.SetValues("TotalCoins"));
        Assert.Equal(500, replay.Events("quit").Single().GetProperty("f").GetInt64());
        Assert.Contains(File.ReadAllLines(recording), l => l.StartsWith("down ", StringComparison.Ordinal));
    }
}
