/*
 * Runs the game with --check-content and expects exit code 0 and the clean message in its output.
 */
namespace CuddleClinic.EndToEnd.Tests;

public class ContentCheckTests
{
    [Fact]
    public void Every_scene_of_the_game_checks_clean()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(dir.Path, "--check-content");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("content checks clean", run.Output);
    }
}
