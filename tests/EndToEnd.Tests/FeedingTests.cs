namespace CuddleClinic.EndToEnd.Tests;

public class FeedingTests
{
    [Theory]
    [InlineData("tap")]
    [InlineData("keys")]
    [InlineData("keys bot")]
    public void Chosen_from_the_activities_the_feeding_opens_under_an_interstitial_and_goes_on_once_it_is_closed(string by)
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "feeding.txt");
        // The feeding is the last of the list: scroll to it, choose it, close the ad once its close
        // button works (a tap, or Enter twice: the first shows the ring on the close button), then
        // tap the first bowl's button. (A tap on the ad itself asks the grown-up's gate; the gate's
        // own tests cover that.) The keys bot plays it all with Tab and Space alone.
        var close = by == "tap" ? "click ad:close" : "key enter\nwait 0.2\nkey enter";
        File.WriteAllText(script, $"""
            wait 2.5
            press Canvas/ScrollView/list/level3
            drag-to Canvas/ScrollView/list/level1
            release
            wait 1
            click Canvas/ScrollView/list/level4
            wait 3
            {close}
            wait 2
            click TrayHolder/toolParent2/bowl0/btnSlot/foodBtn
            wait 2
            """);
        string[] input = by == "keys bot" ? ["--autoplay", "keys", "--set", "levelSelected=level4", "--seed", "3"] : ["--script", script];
        var run = GameProcess.RunWithContent(dir.Path, AdsOnTheMainThread(Path.Combine(dir.Path, "content")), true,
            ["--scene", "Selection1", .. input, "--seconds", "14"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(new[] { "Selection1", "level4" }, run.Names("scene"));
        var events = run.Trace.Select(e => (
            T: e.GetProperty("t").GetDouble(),
            Kind: e.GetProperty("e").GetString()!,
            What: e.TryGetProperty("name", out var n) ? n.GetString()! : e.TryGetProperty("text", out var t) ? t.GetString()! : "")).ToList();
        double At(string kind, string what) => events.First(e => e.Kind == kind && e.What == what).T;

        var shown = At("log", "Interstitial ad is shown");
        var closed = At("log", "Interstitial ad closed.");
        Assert.Single(events, e => e.What is "Interstitial ad is shown" or "Interstitial ad is not ready yet.");
        Assert.True(At("seq", "adLoad") <= shown && shown <= At("seq", "toolCome3"));
        // Closed by its button once that worked (1.5 s), not by itself later; the bot's keys need
        // no finger's way across the screen to the button, so they close it at once.
        Assert.True(closed - shown >= 1.5 && closed - shown < (by == "keys bot" ? 2 : 4), $"shown at {shown} s, closed at {closed} s");
        Assert.Single(events, e => e.What == "Interstitial ad closed.");
        // Neither the finger nor a key clicked the ad or asked the grown-up's gate for it.
        Assert.DoesNotContain(events, e => e.What == "Interstitial ad recorded a click." || e.Kind == "gate");
        // The game did not wait for the ad: the first bowl was offered under it, and its button
        // answers only after the close.
        Assert.True(At("seq", "foodBtnBlink") < closed);
        var presses = events.Where(e => e.Kind == "call" && e.What == "foodBtnClick").ToList();
        if (by != "keys bot") Assert.Single(presses);
        Assert.NotEmpty(presses);
        Assert.True(presses[0].T > closed, $"the ad closed at {closed} s and the button answered at {presses[0].T} s");
        Assert.DoesNotContain(events, e => e.Kind == "call" && e.T < closed && At("seq", "toolCome3") < e.T);
        Assert.Contains(events, e => e.Kind == "seq" && e.What == "spoon2Blink");
        Assert.Equal(shown + 3, events.First(e => e.What == "Requesting Interstitial ad." && e.T > shown).T, 1);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The game's content with the ad network answering on the main thread, so that what the ads do
    /// falls on the same game seconds in every run.
    /// </summary>
    private static string AdsOnTheMainThread(string folder)
    {
        var source = Path.Combine(GameProcess.RepoRoot, "content");
        Directory.CreateDirectory(folder);
        foreach (var dir in Directory.GetDirectories(source))
        {
            var name = Path.GetFileName(dir);
            if (name != "ads") Directory.CreateSymbolicLink(Path.Combine(folder, name), dir);
        }
        var ads = Directory.CreateDirectory(Path.Combine(folder, "ads")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(source, "ads")))
        {
            var text = File.ReadAllText(file);
            if (Path.GetFileName(file) == "adsettings.json")
            {
                Assert.Contains("\"deliverOnWorkerThread\": true", text);
                text = text.Replace("\"deliverOnWorkerThread\": true", "\"deliverOnWorkerThread\": false");
            }
            File.WriteAllText(Path.Combine(ads, Path.GetFileName(file)), text);
        }
        return folder;
    }
}
