namespace CuddleClinic.EndToEnd.Tests;

public class BathTests
{
    [Fact]
    public void From_the_activity_selection_autoplay_plays_each_activity_once_through_the_level_buttons()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(dir.Path, "--scene", "Selection1", "--autoplay", "--seed", "2", "--set", "characterSelected=3");

        Assert.True(run.ExitCode == 0, run.Output);
        var scenes = run.Names("scene").ToList();
        var activities = scenes.Where(s => s.StartsWith("level", StringComparison.Ordinal)).ToList();
        Assert.Contains("level2", activities);
        Assert.Contains("level3", activities);
        Assert.Equal(activities.Distinct(), activities);
        // The check-up's level buttons lead back to the selection; from there on every scene is an
        // activity not played yet or the selection again.
        Assert.Equal(new[] { "Selection1", "level2", "Selection1" }, scenes.Take(3));
        Assert.All(scenes, s => Assert.True(s == "Selection1" || s.StartsWith("level", StringComparison.Ordinal), s));

        // The coin writes run on without a gap, and the bath's part of the run holds exactly one.
        var writes = run.SetValues("TotalCoins").ToList();
        Assert.Equal(Enumerable.Range(1, writes.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), writes);
        Assert.Equal(1, run.SetsIn("level3", "TotalCoins"));
        Assert.Equal(5, run.SetsIn("level2", "TotalCoins"));
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
