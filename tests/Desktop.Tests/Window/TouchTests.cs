namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>
/// Touches put into the real window's event stream as a touch screen's driver puts them, with the
/// mouse the system makes of them beside: the game hears the fingers.
/// </summary>
public sealed class TouchTests
{
    [SkippableFact]
    public void The_first_finger_is_the_pointer_a_second_is_ignored_and_a_long_press_stays_a_press()
    {
        Skip.IfNot(PrivateDesktop.Missing.Length == 0, PrivateDesktop.Missing);
        // A display of its own: the window reads the real pointer too, and the shared display's other
        // tests click at its middle.
        using var desktop = new PrivateDesktop(windowManager: false);
        using var game = LiveWindow.Probe(desktop.Display, "taps", "--live", "--fingers", "--frames", "200");
        Assert.True(game.WaitForExit(60_000) == 0, "the probe did not end well: " + string.Join(" | ", game.Lines) + game.Errors);
        var output = string.Join("\n", game.Lines);
        Assert.Contains("fingers: done", output);
        var heard = output.Split('\n').Select(l => l.Trim().Split(' '))
            .Where(p => p.Length == 4 && p[0] is "press" or "drag" or "release")
            .Select(p => (What: p[0], Frame: long.Parse(p[1]), X: int.Parse(p[2]), Y: int.Parse(p[3]))).ToList();
        var presses = heard.Where(h => h.What == "press").ToList();
        var releases = heard.Where(h => h.What == "release").ToList();
        Assert.True(presses.Count == 2 && releases.Count == 2, "heard: " + string.Join(", ", heard));
        // The drag of the first finger, from the middle to the right; never to the second finger top left.
        // (Where the finger went down, or where it had moved to within the same frame.)
        Assert.True(presses[0].X is >= 640 and <= 704 && presses[0].Y == 360, $"the press was at {presses[0]}");
        Assert.All(heard.Where(h => h.Frame < releases[0].Frame), h => Assert.True(h.X >= 640 && h.Y == 360, $"the pointer went to {h}"));
        Assert.Equal((704, 360), (releases[0].X, releases[0].Y));
        // Held through the system's right click, for the whole 1.2 s the finger stayed down.
        Assert.True(releases[0].Frame - presses[0].Frame >= 60, $"the long press ended after {releases[0].Frame - presses[0].Frame} frames");
        // Then the short tap of another finger, where it touched.
        Assert.Equal((384, 504), (presses[1].X, presses[1].Y));
        Assert.True(releases[1].Frame >= presses[1].Frame);
    }
}
