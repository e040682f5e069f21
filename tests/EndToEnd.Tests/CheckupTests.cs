/*
 * Runs the check-up scene from two bad starting states, an out-of-range pet number and a cut-off
 * settings file, and reads the trace to see that the game carries on.
 */
namespace CuddleClinic.EndToEnd.Tests;

public class CheckupTests
{
    [Fact]
    public void A_pet_number_outside_the_pets_does_not_crash_the_checkup()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(dir.Path, "--scene", "level2", "--seconds", "5", "--set", "characterSelected=99");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(new[] { "level2" }, run.Names("scene"));
        Assert.Contains("toolCome1", run.Names("seq"));
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_corrupt_settings_file_is_kept_aside_and_the_game_plays_on_from_zero_coins()
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        // The JSON breaks off right after the key, so it cannot be parsed.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"ints\":{\"TotalCoins\":");
        var run = GameProcess.Run(dir.Path, "--scene", "level2", "--autoplay", "--seed", "2", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Single(Directory.GetFiles(data, "settings.json.corrupt-*"));
        // A first write of 1 means the count began at zero.
        Assert.Equal("1", run.SetValues("TotalCoins").First());
    }
}
