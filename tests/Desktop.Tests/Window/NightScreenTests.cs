using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Tests.Ads;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>The real game in its window with a play time that runs out a few seconds in.</summary>
public sealed class NightScreenTests
{
    [SkippableFact]
    public void When_the_play_time_is_up_the_window_shows_the_quiet_night_and_the_pet_asleep()
    {
        Skip.IfNot(PrivateDesktop.Missing.Length == 0, PrivateDesktop.Missing);
        // A display of its own, so its window takes no clicks or keys meant for another test's.
        using var desktop = new PrivateDesktop(1280, 720, windowManager: false);
        using var temp = new TempFolder();
        var shot = temp.File("night.png");
        // A script of nothing but waiting: the shared display's real pointer is not heard.
        var script = temp.File("wait.txt");
        File.WriteAllText(script, "wait 4\n");
        var today = DateTime.Now;
        // Fifteen minutes a day, all but a second of them played already today.
        var r = GameProcess.Run(["--set", "playMinutes=15", "--set", $"playedDay={today.Year * 10000 + today.Month * 100 + today.Day}",
            "--set", "playedSeconds=899", "--set", "characterSelected=1", "--data-dir", temp.File("data"),
            "--script", script, "--screenshot", shot, "--at", "3.6", "--seconds", "3.7", "--trace", temp.File("trace.jsonl")], display: desktop.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");
        Assert.Contains("Play time is up: the night screen.", r.Output);
        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        // A dark night sky over most of the window, the puppy in the middle.
        var dark = 0;
        var total = 0;
        for (var y = 0; y < image.Height; y += 8)
            for (var x = 0; x < image.Width; x += 8)
            {
                var (red, green, blue, _) = image.StraightAt(x, y);
                total++;
                if (red < 70 && green < 80 && blue < 120) dark++;
            }
        Assert.True(dark > total * 0.7, $"only {dark} of {total} samples are night-dark");
        var (pr, pg, pb, _) = image.StraightAt(image.Width / 2, image.Height * 3 / 5);
        Assert.False(pr < 70 && pg < 80 && pb < 120, "no pet in the middle of the night screen");
        var scenes = File.ReadLines(temp.File("trace.jsonl")).Where(l => l.Contains("\"e\":\"scene\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, scenes.Count);
        Assert.Contains("NightScene", scenes[1]);
    }
}
