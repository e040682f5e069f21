namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>
/// The window minimised (or its focus taken) by a real window manager: the game's clock stands still
/// and the process sleeps; back, it goes on from the same frame. The wall-clock waits are the time
/// away being tested, not waits for the game.
/// </summary>
public sealed class AwayTests
{
    [SkippableFact]
    public void Minimised_or_unfocused_no_game_time_passes_and_next_to_no_cpu_is_used_and_back_it_plays_on()
    {
        Skip.IfNot(PrivateDesktop.Missing.Length == 0, PrivateDesktop.Missing);
        using var desktop = new PrivateDesktop();
        using var game = LiveWindow.Probe(desktop.Display, "taps", "--live", "--ask", "--frames", "1000000");
        Assert.True(game.WaitFor(l => l == "ready") != null, "the window never drew its tenth frame: " + game.Errors);
        var window = game.FindWindow(desktop);
        Assert.NotEqual("", window);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        var playing = game.AskFrame();
        Thread.Sleep(300);
        Assert.True(game.AskFrame().Frame > playing.Frame, "the game does not play while it has the focus");

        // Away two ways: minimised, then shown but with the focus on the desktop's root.
        foreach (var away in new[] { "minimised", "another window focused" })
        {
            var from = game.Lines.Count;
            if (away == "minimised") desktop.Tool("xdotool", "windowminimize", "--sync", window);
            else desktop.OpenOtherWindow();
            Assert.True(game.WaitFor(l => l == "window: away, the game waits", from, 5000) != null, $"{away}: the game did not notice");
            var before = game.AskFrame();
            game.Process.Refresh();
            var cpuBefore = game.Process.TotalProcessorTime;
            Thread.Sleep(1000);
            game.Process.Refresh();
            var cpu = game.Process.TotalProcessorTime - cpuBefore;
            var after = game.AskFrame();
            Assert.Equal(before, after);
            Assert.True(cpu.TotalMilliseconds < 50, $"{away}: {cpu.TotalMilliseconds:0} ms of CPU in 1 s away");

            from = game.Lines.Count;
            desktop.Tool("xdotool", "windowactivate", "--sync", window);
            Assert.True(game.WaitFor(l => l == "window: back, the game goes on", from, 5000) != null, $"{away}: the game did not come back");
            var back = game.AskFrame();
            Thread.Sleep(300);
            var later = game.AskFrame();
            // On from the frame it stopped at: no catching up on the time away.
            Assert.True(later.Frame > back.Frame && back.Frame - after.Frame < 30, $"{away}: {after.Frame} -> {back.Frame} -> {later.Frame}");
        }
    }
}
