/*
 * Plays the dental care scene with the bot for pet numbers 0 to 6 and checks the trace: ten coin
 * writes from 1 to 10, and the steps of Chain first starting in the listed order. No error line
 * may appear in the log.
 */
namespace CuddleClinic.EndToEnd.Tests;

public class DentalTests
{
    // The dental care's chain, in the order its steps start.
    private static readonly string[] Chain =
    {
        "toolCome2", "dirtToolBlink", "pluckerBlink", "checkNail", "sprayTCome", "pipeMCome", "magnifierCome",
        "magnifierMove", "zoominTCome", "toolHBlink", "gunBlink", "toolWBlink", "zoominTGo", "pasteBlink",
        "pasteDrop", "brushBlink", "shinerCome", "teethWorkingDone", "levelBtnsIn",
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Autoplay_finishes_the_dental_care_with_ten_coins_in_the_order_of_its_steps(int pet)
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(dir.Path, "--scene", "level1", "--autoplay", "--seed", "1",
            "--set", "characterSelected=" + pet);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(run.LogLines, l => l == "autoplay: the level buttons show");
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n.ToString()), run.SetValues("TotalCoins"));
        var started = run.Names("seq").ToList();
        // A step that never started gets -1, which the next check reports by name before the order
        // is compared.
        var positions = Chain.Select(s => started.IndexOf(s)).ToList();
        Assert.True(positions.All(p => p >= 0), "steps that never started: " + string.Join(", ", Chain.Where(s => !started.Contains(s))));
        // Positions already in rising order equal their sorted copy; 2, 8, 5 would not.
        Assert.Equal(positions.OrderBy(p => p), positions);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
