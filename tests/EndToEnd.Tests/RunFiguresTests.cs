/*
 * Starts the game headless through GameProcess and reads back the JSON figures it writes to the
 * path given in CUDDLE_METRICS. One test compares a run with figures against a run without them,
 * and the other asks for a scene switch through CUDDLE_METRICS_SWITCH. Each test keeps its files
 * in its own temporary folder, and reads them only after the process has ended with exit code 0.
 */
using System.Text.Json;

namespace CuddleClinic.EndToEnd.Tests;

/// <summary>The benchmark harness's run figures (CUDDLE_METRICS): readable, and never a change to what the game does.</summary>
public class RunFiguresTests
{
    [Fact]
    public void A_headless_run_with_figures_writes_them_as_json_and_leaves_the_trace_it_leaves_without()
    {
        using var dir = new TempFolder();
        string[] args = ["--headless", "--seed", "9", "--frames", "150"];
        var figures = Path.Combine(dir.Path, "figures.json");
        var plainTrace = Path.Combine(dir.Path, "plain.jsonl");
        var measuredTrace = Path.Combine(dir.Path, "measured.jsonl");

        // Both runs share the seed and frame count but get separate data folders, so nothing the
        // first run saves can change the second one's trace.
        var plain = GameProcess.RunRaw([.. args, "--trace", plainTrace, "--data-dir", Path.Combine(dir.Path, "a")]);
        var measured = GameProcess.RunRaw([.. args, "--trace", measuredTrace, "--data-dir", Path.Combine(dir.Path, "b")],
            new Dictionary<string, string?> { ["CUDDLE_METRICS"] = figures, ["CUDDLE_METRICS_SWITCH"] = null });
        Assert.Equal(0, plain.ExitCode);
        Assert.Equal(0, measured.ExitCode);
        Assert.Equal(File.ReadAllText(plainTrace), File.ReadAllText(measuredTrace));

        var m = JsonDocument.Parse(File.ReadAllText(figures)).RootElement;
        Assert.Equal(150, m.GetProperty("frames").GetInt32());
        Assert.True(m.GetProperty("startMs").GetDouble() > 0);
        Assert.True(m.GetProperty("loopMs").GetDouble() > 0);
        Assert.True(m.GetProperty("loopCpuMs").GetDouble() > 0);
        // No switch was asked for, so the starting scene must be the sole entry.
        var first = Assert.Single(m.GetProperty("switches").EnumerateArray());
        Assert.Equal("MainScene", first.GetProperty("scene").GetString());
        Assert.True(first.GetProperty("buildMs").GetDouble() > 0);
        // Four of the 150 frames are not counted as steady, so this number has to change along
        // with the frame count above.
        Assert.Equal(146, m.GetProperty("steadyFrames").GetInt32());
    }

    [Fact]
    public void The_switch_the_harness_asks_for_is_timed_with_its_build()
    {
        using var dir = new TempFolder();
        var figures = Path.Combine(dir.Path, "figures.json");
        var run = GameProcess.RunRaw(["--headless", "--seed", "9", "--frames", "100", "--data-dir", Path.Combine(dir.Path, "d")],
            new Dictionary<string, string?> { ["CUDDLE_METRICS"] = figures, ["CUDDLE_METRICS_SWITCH"] = "level2" });
        Assert.Equal(0, run.ExitCode);
        var switches = JsonDocument.Parse(File.ReadAllText(figures)).RootElement.GetProperty("switches").EnumerateArray().ToList();
        // Order matters here: the starting scene is recorded first, then the requested switch.
        Assert.Equal(["MainScene", "level2"], switches.Select(s => s.GetProperty("scene").GetString()));
        Assert.All(switches, s => Assert.True(s.GetProperty("buildMs").GetDouble() > 0 && s.GetProperty("cpuMs").GetDouble() > 0));
    }
}
