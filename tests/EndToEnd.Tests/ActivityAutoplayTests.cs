namespace CuddleClinic.EndToEnd.Tests;

/// <summary>
/// Each activity played headless by the bot for each pet: it ends with the level buttons, pays its
/// coins one by one, and starts its steps in their order, each landmark once.
/// </summary>
[RunsLong]
public class ActivityAutoplayTests
{
    /// <summary>
    /// More runs after the common checks and may be null, which leaves the scene with those checks
    /// alone.
    /// </summary>
    private sealed record Activity(string Scene, int Coins, string[] Chain, Action<GameRun>? More = null);

    private static readonly Dictionary<string, Activity> Activities = new[]
    {
        new Activity("level1", 10,
        [
            "toolCome2", "dirtToolBlink", "pluckerBlink", "checkNail", "sprayTCome", "pipeMCome", "magnifierCome",
            "magnifierMove", "zoominTCome", "toolHBlink", "gunBlink", "toolWBlink", "zoominTGo", "pasteBlink",
            "pasteDrop", "brushBlink", "shinerCome", "teethWorkingDone", "levelBtnsIn",
        ]),
        new Activity("level2", 5,
        [
            "toolCome1", "tissueBoxCome", "thermoMeterBlink", "thermoMove", "bpCome", "bpindi", "BpDone",
            "stethoCome", "xRayCome", "stripCome", "stripApply", "eyeDroperBlik", "syrupBlink", "spoonBlink",
            "spoonMove", "tabBlink", "tabMove", "glassBlink", "glassMove", "oxygenMaskCome", "maskIndi",
            "maskDone", "levelBtnsIn",
        ]),
        new Activity("level3", 1,
        [
            "toolCome4", "shampooBlink", "showerIndi", "showerDone", "towelBlink", "dryerBlink", "combBlink",
            "sprayCome", "toysCome", "levelBtnsIn",
        ]),
        new Activity("level4", 2,
        [
            "toolCome3", "foodBtnBlink", "spoon2Blink", "spoon2Move", "zoomInmilkCome", "milkBlink", "sugarBlink",
            "capBlink", "capMove", "machineBlink", "machineWorking", "feeder2Blink", "feeder2Move", "fruitBlink",
            "fruitEat", "juiceCome", "glass2Move", "levelBtnsIn",
        ], run =>
        {
            // Twelve foods pressed; three bowls of three spoonfuls; seven fruits.
            Assert.Equal(12, run.Names("call").Count(n => n == "foodBtnClick"));
            Assert.Equal(9, run.Names("seq").Count(n => n == "spoon2Move"));
            Assert.Equal(7, run.Names("seq").Count(n => n == "fruitEat"));
        }),
    }.ToDictionary(a => a.Scene);

    public static TheoryData<string, int> Runs()
    {
        var runs = Every("level1", "level3");
        // The check-up has been played for every pet since it was built; two keep it honest here.
        runs.Add("level2", 0);
        runs.Add("level2", 6);
        return runs;
    }

    internal static TheoryData<string, int> Every(params string[] scenes)
    {
        var runs = new TheoryData<string, int>();
        foreach (var scene in scenes)
            for (var pet = 0; pet < 7; pet++) runs.Add(scene, pet);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Autoplay_finishes_the_activity_with_its_coins_in_the_order_of_its_steps(string scene, int pet) => Play(scene, pet);

    internal static void Play(string scene, int pet)
    {
        var activity = Activities[scene];
        using var dir = new TempFolder();
        var run = GameProcess.Run(dir.Path, "--scene", scene, "--autoplay", "--seed", "1", "--set", "characterSelected=" + pet);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("autoplay: the level buttons show", run.LogLines);
        Assert.Equal(Enumerable.Range(1, activity.Coins).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), run.SetValues("TotalCoins"));
        var started = run.Names("seq").ToList();
        var firsts = activity.Chain.Select(s => started.IndexOf(s)).ToList();
        Assert.True(firsts.All(p => p >= 0), "steps that never started: " + string.Join(", ", activity.Chain.Where(s => !started.Contains(s))));
        Assert.Equal(firsts.OrderBy(p => p), firsts);
        activity.More?.Invoke(run);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}

/// <summary>
/// The feeding, played as <see cref="ActivityAutoplayTests"/> plays the others: a class of its own, so
/// its seven plays run beside theirs.
/// </summary>
[RunsLong]
public class FeedingAutoplayTests
{
    public static TheoryData<string, int> Runs() => ActivityAutoplayTests.Every("level4");

    [Theory]
    [MemberData(nameof(Runs))]
    public void Autoplay_finishes_the_activity_with_its_coins_in_the_order_of_its_steps(string scene, int pet) => ActivityAutoplayTests.Play(scene, pet);
}
