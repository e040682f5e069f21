namespace CuddleClinic.EndToEnd.Tests;

public class FeedingTests
{
    [Fact]
    public void Chosen_from_the_activities_the_feeding_opens_under_an_interstitial_and_goes_on_once_it_is_closed()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "feeding.txt");
        // The feeding is the last of the list: scroll to it, choose it, close the ad once its close
        // button works, then tap the first bowl's button. (A tap on the ad itself asks the grown-up's
        // gate; the gate's own tests cover that.)
        File.WriteAllText(script, """
            wait 2.5
            press Canvas/ScrollView/list/level3
            drag-to Canvas/ScrollView/list/level1
            release
            wait 1
            click Canvas/ScrollView/list/level4
            wait 3
            click ad:close
            wait 2
            click TrayHolder/toolParent2/bowl0/btnSlot/foodBtn
            wait 2
            """);
        var run = GameProcess.RunWithContent(dir.Path, AdsOnTheMainThread(Path.Combine(dir.Path, "content")), true,
            "--scene", "Selection1", "--script", script, "--seconds", "14");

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
        Assert.True(closed - shown < 4, $"shown at {shown} s, closed at {closed} s: by itself, not by its button");
        // The game did not wait for the ad: the first bowl was offered under it, and its button
        // answers the tap after the close.
        Assert.True(At("seq", "foodBtnBlink") < closed);
        var press = Assert.Single(events, e => e.Kind == "call" && e.What == "foodBtnClick");
        Assert.True(press.T > closed, $"the ad closed at {closed} s and the button answered at {press.T} s");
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
