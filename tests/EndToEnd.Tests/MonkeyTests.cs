/*
 * Runs the game once for each scene file in the repository, with random input from a fixed seed,
 * and judges the run by its exit code and the one report line it logs.
 */
namespace CuddleClinic.EndToEnd.Tests;

/// <summary>A seeded random player in every scene: no exception, never a screen where nothing can be pressed.</summary>
[RunsLong]
public sealed class MonkeyTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        // The cases come from the folder, so a new scene is covered without an edit here. The
        // ordinal sort keeps their order the same whatever order the file system lists them in.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameProcess.RepoRoot, "content", "scenes"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_monkey_finds_no_exception_and_no_stuck_screen(string scene)
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(dir.Path, "--scene", scene, "--monkey", "--seconds", "180", "--seed", "11");
        // Taken before the exit code is checked because the failure message quotes it. A run that
        // ends without a report fails here.
        var report = Assert.Single(run.LogLines, l => l.StartsWith("monkey: ", StringComparison.Ordinal) && l.Contains("exceptions", StringComparison.Ordinal));
        Assert.True(run.ExitCode == 0, $"{report}\n{string.Join('\n', run.LogLines.Where(l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("monkey", StringComparison.Ordinal)))}");
        Assert.EndsWith("0 exceptions; 0 stuck screens", report);
    }
}
