/*
 * Plays the game from script files that use key steps, each run being a separate process with its
 * own temporary folder. The tests cover the menus with Tab and Enter, a whole check-up with Space
 * alone, recording and replaying a play with the keys, and steps the script reader must refuse.
 * Results are read from the trace's scene, seq and set entries, the recording file and the exit
 * code.
 */
namespace CuddleClinic.EndToEnd.Tests;

/// <summary>Scripts that play with the keys: the keyboard's Tab and Enter, and a single switch (Space alone).</summary>
public class KeyScriptTests
{
    [Fact]
    public void Tab_and_enter_go_from_the_title_through_the_pet_selection_to_the_door()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "keys.txt");
        File.WriteAllLines(script,
        [
            "wait 1", "key tab", "wait 0.3", "key enter", // the ring wakes on the big start button, Enter presses it
            "wait 12", "key tab", "wait 0.3", "key enter", // the pet the ring wakes on
        ]);
        var run = GameProcess.Run(dir.Path, "--script", script, "--seconds", "16", "--seed", "3");
        Assert.True(run.ExitCode == 0, run.Output);
        // Only the first three scenes are compared, so the test does not depend on whether the run
        // gets past the door in its 16 seconds.
        Assert.Equal(new[] { "MainScene", "Selection2", "doorScene" }, run.Names("scene").Take(3));
        Assert.Single(run.SetValues("characterSelected"));
    }

    [Fact]
    public void Space_alone_held_for_each_tool_plays_the_whole_checkup()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "switch.txt");
        var lines = new List<string> { "wait 2.4", "key space", "wait 0.3" };
        // Each round takes 10.9 seconds, so fifteen take 163.5; with the 2.7 seconds before them
        // the script needs about 166 of the 170 seconds allowed. Longer holds or more rounds need
        // a larger --seconds.
        for (var i = 0; i < 15; i++) lines.AddRange(["key space down", "wait 10.5", "key space up", "wait 0.4"]);
        File.WriteAllLines(script, lines);
        var run = GameProcess.Run(dir.Path, "--scene", "level2", "--script", script, "--seconds", "170", "--seed", "3");
        Assert.True(run.ExitCode == 0, run.Output);
        // The list holds every value written, in order, so a coin given twice or skipped fails as
        // surely as a missing one.
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, run.SetValues("TotalCoins"));
        Assert.Contains("levelBtnsIn", run.Names("seq"));
    }

    [Fact]
    public void A_play_with_the_keys_is_recorded_and_replays_to_the_same_trace()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "keys.txt");
        File.WriteAllLines(script, ["wait 2.4", "key space", "wait 0.3", "key space down", "wait 6", "key space up", "wait 1", "key tab", "wait 0.2", "key tab", "wait 0.5"]);
        var recording = Path.Combine(dir.Path, "keys.rec");
        // The runs get a folder each, so the replay cannot pick up the settings or trace the first
        // run left behind.
        Directory.CreateDirectory(Path.Combine(dir.Path, "a"));
        Directory.CreateDirectory(Path.Combine(dir.Path, "b"));

        // No --seconds is given, so the run ends with its script, and it must finish before the
        // replay can read the recording.
        var played = GameProcess.Run(Path.Combine(dir.Path, "a"), "--scene", "level2", "--script", script, "--record", recording);
        var replayed = GameProcess.Run(Path.Combine(dir.Path, "b"), "--replay", recording);

        Assert.True(played.ExitCode == 0, played.Output);
        Assert.Equal(new[] { "1" }, played.SetValues("TotalCoins")); // the tissue, rubbed with Space held
        var lines = File.ReadAllLines(recording);
        Assert.Contains("key space down", lines);
        Assert.Contains("key space up", lines);
        // A "key tab" step with neither down nor up is a whole press, so the two steps in the
        // script must leave two down lines in the recording.
        Assert.Equal(2, lines.Count(l => l == "key tab down"));
        Assert.True(replayed.ExitCode == 0, replayed.Output);
        Assert.Equal(played.TraceText, replayed.TraceText);
    }

    [Theory]
    [InlineData("key shift", "key wants one of")]
    [InlineData("key space sideways", "after the key comes down or up")]
    [InlineData("tap", "tap wants an object's name or path")]
    public void A_key_or_tap_step_the_script_cannot_read_is_refused_with_its_line(string step, string message)
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "bad.txt");
        // The harmless wait puts the bad step on the second line, so the expected bad.txt:2 shows
        // that lines are really counted.
        File.WriteAllLines(script, ["wait 0.1", step]);
        var run = GameProcess.Run(dir.Path, "--script", script, "--seconds", "1");
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("bad.txt:2: " + message, run.Output);
    }
}
