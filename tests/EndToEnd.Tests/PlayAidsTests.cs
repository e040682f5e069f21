namespace CuddleClinic.EndToEnd.Tests;

/// <summary>
/// The activities played the three ways a child may play them: dragging, tapping with easy touch, and
/// with the keys alone. The aids change how the child reaches a tool, never what the steps do.
/// </summary>
[RunsLong]
public class PlayAidsTests
{
    internal static GameRun Play(TempFolder dir, string mode, int pet, string scene = "level2") =>
        GameProcess.Run(dir.Path, "--scene", scene, "--autoplay", mode, "--seed", "4", "--set", "characterSelected=" + pet);

    [Theory]
    [InlineData("taps", 0)]
    [InlineData("taps", 1)]
    [InlineData("taps", 2)]
    [InlineData("taps", 3)]
    [InlineData("taps", 4)]
    [InlineData("taps", 5)]
    [InlineData("taps", 6)]
    [InlineData("keys", 0)]
    [InlineData("keys", 1)]
    [InlineData("keys", 2)]
    [InlineData("keys", 3)]
    [InlineData("keys", 4)]
    [InlineData("keys", 5)]
    [InlineData("keys", 6)]
    public void Taps_and_keys_play_the_checkup_to_the_level_buttons_with_five_coins(string mode, int pet)
    {
        using var dir = new TempFolder();
        var run = Play(dir, mode, pet);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("autoplay: the level buttons show", run.LogLines);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, run.SetValues("TotalCoins"));
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

}

/// <summary>Each aid against a drag, activity by activity (a class of its own, to run beside the others).</summary>
[RunsLong]
public class PlayAidsAgainstDragTests
{
    private static GameRun Play(TempFolder dir, string mode, int pet, string scene) => PlayAidsTests.Play(dir, mode, pet, scene);

    [Theory]
    [InlineData("level1", "taps")]
    [InlineData("level1", "keys")]
    [InlineData("level2", "taps")]
    [InlineData("level2", "keys")]
    [InlineData("level3", "taps")]
    [InlineData("level3", "keys")]
    [InlineData("level4", "taps")]
    [InlineData("level4", "keys")]
    public void Each_aid_makes_the_same_calls_in_the_same_order_as_a_drag(string scene, string mode)
    {
        using var dragDir = new TempFolder();
        using var aidDir = new TempFolder();
        var drag = Play(dragDir, "drag", 2, scene);
        var aid = Play(aidDir, mode, 2, scene);
        Assert.True(drag.ExitCode == 0 && aid.ExitCode == 0, drag.Output + aid.Output);
        Assert.Contains("autoplay: the level buttons show", aid.LogLines);
        Assert.NotEmpty(aid.SetValues("TotalCoins"));

        // Same operations, same number of each (every rubbing step its 255 contact steps), same order.
        Assert.Equal(drag.Names("call").ToList(), aid.Names("call").ToList());
        Assert.Equal(drag.SetValues("TotalCoins").ToList(), aid.SetValues("TotalCoins").ToList());
        // The chain's steps in the same order; the blink and the heart's beat run on their own clocks.
        string[] ambient = ["CloseEye", "Beat"];
        Assert.Equal(drag.Names("seq").Where(s => !ambient.Contains(s)).ToList(), aid.Names("seq").Where(s => !ambient.Contains(s)).ToList());
    }

}

/// <summary>Each aid against a drag through the whole game (a class of its own, to run beside the others).</summary>
[RunsLong]
public class PlayAidsWholeGameTests
{
    [Theory]
    [InlineData("taps")]
    [InlineData("keys")]
    public void From_the_title_each_aid_plays_the_road_and_all_four_activities_as_a_drag_does(string mode)
    {
        using var dragDir = new TempFolder();
        using var aidDir = new TempFolder();
        var drag = GameProcess.Run(dragDir.Path, "--autoplay", "drag", "--seed", "4");
        var aid = GameProcess.Run(aidDir.Path, "--autoplay", mode, "--seed", "4");
        Assert.True(drag.ExitCode == 0 && aid.ExitCode == 0, drag.Output + aid.Output);
        Assert.Equal("18", aid.SetValues("TotalCoins").Last());
        Assert.Equal(drag.Names("scene").ToList(), aid.Names("scene").ToList());
        Assert.Equal(drag.Names("call").ToList(), aid.Names("call").ToList());
    }
}
