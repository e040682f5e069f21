/*
 * Runs the game in a process of its own and judges each run from outside, by its exit code, its
 * log lines and the scene names, sequence names and set values read back from it. Two tests play
 * the road from the title, one by a written script and one by autoplay for each pet. The others
 * look at how a run fails: a missing scene, a script step that matches nothing, and a bad
 * argument. The tests share no state, since each works in its own temp folder.
 */
namespace CuddleClinic.EndToEnd.Tests;

[RunsLong]
public class MenuTests
{
    [Fact]
    public void A_scripted_run_goes_from_the_main_menu_through_the_pet_selection_and_the_door()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "road.txt");
        // The waits add up to 20 seconds and --seconds below allows 25, so a longer wait here may
        // need a larger limit there. The line starting with # is a remark, not a step.
        File.WriteAllLines(script, new[]
        {
            "# the road of a first play",
            "wait 1",
            "click startBtn",
            "wait 11.5",
            "click 2",
            "wait 1.5",
            "wait 6",
        });
        var run = GameProcess.Run(dir.Path, "--script", script, "--seconds", "25", "--seed", "3");

        Assert.True(run.ExitCode == 0, run.Output);
        var scenes = run.Names("scene").ToList();
        // Only the first three scenes are compared, so the run may go on past the door in the time
        // that is left.
        Assert.Equal(new[] { "MainScene", "Selection2", "doorScene" }, scenes.Take(3));
        // The whole list is compared, so a second set of the same value would fail as well.
        Assert.Equal(new[] { "2" }, run.SetValues("characterSelected"));
        Assert.Contains("CharacterIn", run.Names("seq"));
        // The title's ad controller starts the network once and keeps its banner through the road;
        // the copies in the later scenes start nothing.
        Assert.Single(run.LogLines, l => l == "Initialization complete.");
        // Single fails on none as well as on two, so this catches a banner that never loads and
        // one that a later scene loads again.
        Assert.Single(run.LogLines, l => l == "Banner ad loaded.");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Autoplay_from_the_title_plays_the_road_and_all_four_activities_for_each_pet(int pet)
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(dir.Path, "--autoplay", "--seed", "4", "--set", "characterSelected=" + pet);

        Assert.True(run.ExitCode == 0, run.Output);
        var scenes = run.Names("scene").ToList();
        // The first road leads into the dental care; its level buttons lead on to the check-up, and
        // from there the activity selection offers what is left.
        Assert.Equal(new[] { "MainScene", "Selection2", "doorScene", "level1", "level2" }, scenes.Take(5));
        // Sorting lets level3 and level4 come in either order, yet a level entered twice would be
        // listed twice and fail.
        Assert.Equal(new[] { "level1", "level2", "level3", "level4" }, scenes.Where(s => s.StartsWith("level", StringComparison.Ordinal)).Order());
        // The --set asks for the pet; the bot then picks that pet's button, as a child would.
        Assert.Equal(pet.ToString(System.Globalization.CultureInfo.InvariantCulture), run.SetValues("characterSelected").Last());
        // The total has to pass through 1, 2, 3 and so on to 18, so a skipped, repeated or doubled
        // coin fails. The four counts below split the same 18 by activity: 10 + 5 + 1 + 2.
        Assert.Equal(Enumerable.Range(1, 18).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), run.SetValues("TotalCoins"));
        Assert.Equal((10, 5, 1, 2), (run.SetsIn("level1", "TotalCoins"), run.SetsIn("level2", "TotalCoins"),
            run.SetsIn("level3", "TotalCoins"), run.SetsIn("level4", "TotalCoins")));
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Autoplay_walks_the_menus_to_the_door_and_says_it_is_stuck_when_the_dental_room_is_missing()
    {
        using var dir = new TempFolder();
        var content = Path.Combine(dir.Path, "content");
        CopyFolder(Path.Combine(GameProcess.RepoRoot, "content"), content);
        // The scene is deleted from the copy, so the repository's own content stays whole for the
        // other tests.
        File.Delete(Path.Combine(content, "scenes", "level1.json"));
        var run = GameProcess.RunOn(dir.Path, content, "--autoplay", "--seed", "4");

        Assert.True(run.ExitCode == 4, run.Output);
        // Compared without Take, so entering any further scene after the door fails.
        Assert.Equal(new[] { "MainScene", "Selection2", "doorScene" }, run.Names("scene"));
        // The pet's blinking goes on at the door, but it is not the game moving on.
        Assert.Contains(run.LogLines, l => l.StartsWith("autoplay: nothing moved on for 60 game seconds in \"doorScene\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_step_that_names_nothing_fails_the_run_with_its_line_number()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "bad.txt");
        File.WriteAllLines(script, new[] { "wait 0.5", "", "click noSuchButton" });
        var run = GameProcess.Run(dir.Path, "--script", script, "--seconds", "5");
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(run.LogLines, l => l.Contains("bad.txt:3") && l.Contains("noSuchButton"));
    }

    [Fact]
    public void Bad_command_line_input_gets_a_one_line_error_and_exit_code_2()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(dir.Path, "--seconds", "soon");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--seconds", run.Output);
        // A .NET stack trace starts its frames with this text, so finding it would mean that an
        // exception was printed.
        Assert.DoesNotContain("   at ", run.Output);
    }

    /// <summary>
    /// Walks files only, so an empty folder is not carried over. File.Copy does not overwrite, so
    /// the target must not hold these files yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
