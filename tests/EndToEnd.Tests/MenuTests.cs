namespace CuddleClinic.EndToEnd.Tests;

public class MenuTests
{
    [Fact]
    public void A_scripted_run_goes_from_the_main_menu_through_the_pet_selection_and_the_door()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "road.txt");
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
        Assert.Equal(new[] { "MainScene", "Selection2", "doorScene" }, scenes.Take(3));
        Assert.Equal(new[] { "2" }, run.SetValues("characterSelected"));
        Assert.Contains("CharacterIn", run.Names("seq"));
        // The title's ad controller starts the network once and keeps its banner through the road;
        // the copies in the later scenes start nothing.
        Assert.Single(run.LogLines, l => l == "Initialization complete.");
        Assert.Single(run.LogLines, l => l == "Banner ad loaded.");
    }

    [Fact]
    public void Autoplay_plays_the_first_road_from_the_main_menu_through_the_door_to_the_end_of_the_dental_care()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(dir.Path, "--autoplay", "--seed", "4");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(new[] { "MainScene", "Selection2", "doorScene", "level1" }, run.Names("scene"));
        Assert.Contains(run.LogLines, l => l == "autoplay: the level buttons show");
        Assert.Equal(10, run.SetValues("TotalCoins").Count());
    }

    [Fact]
    public void Autoplay_walks_the_menus_to_the_door_and_says_it_is_stuck_when_the_dental_room_is_missing()
    {
        using var dir = new TempFolder();
        var content = Path.Combine(dir.Path, "content");
        CopyFolder(Path.Combine(GameProcess.RepoRoot, "content"), content);
        File.Delete(Path.Combine(content, "scenes", "level1.json"));
        var run = GameProcess.RunOn(dir.Path, content, "--autoplay", "--seed", "4");

        Assert.True(run.ExitCode == 4, run.Output);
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
        Assert.DoesNotContain("   at ", run.Output);
    }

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
