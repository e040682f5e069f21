namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>
/// The window minimised (or its focus taken) by a real window manager: the game's clock stands still
/// and the process sleeps; back, it goes on from the same frame. The wall-clock waits are the time
/// away being tested, not waits for the game.
/// </summary>
[RunsLong]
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
            if (away == "minimised") Assert.True(MinimiseUntilAway(desktop, game, window), "minimised: the game did not notice");
            else
            {
                desktop.OpenOtherWindow();
                Assert.True(game.WaitFor(l => l == "window: away, the game waits", from, 5000) != null, $"{away}: the game did not notice");
            }
            var before = game.AskFrame();
            game.Process.Refresh();
            var cpuBefore = game.Process.TotalProcessorTime;
            Thread.Sleep(1000);
            game.Process.Refresh();
            var cpu = game.Process.TotalProcessorTime - cpuBefore;
            var after = game.AskFrame();
            Assert.Equal(before, after);
            Assert.True(cpu.TotalMilliseconds < 150, $"{away}: {cpu.TotalMilliseconds:0} ms of CPU in 1 s away (playing takes most of a core)");

            from = game.Lines.Count;
            var asked = Environment.TickCount64;
            desktop.Tool("xdotool", "windowactivate", "--sync", window);
            Assert.True(game.WaitFor(l => l == "window: back, the game goes on", from, 5000) != null, $"{away}: the game did not come back");
            var back = game.AskFrame();
            var since = (Environment.TickCount64 - asked) / 1000.0;
            Thread.Sleep(300);
            var later = game.AskFrame();
            // On from the frame it stopped at: no catching up on the time away, so no more frames than
            // the time since it was asked back holds, and a quarter of a second (on a quiet machine
            // that is well under the half second of frames a catching-up window would add; on a
            // loaded one the frames may be slow to be asked about, not more).
            Assert.True(later.Frame > back.Frame && back.Frame - after.Frame <= 60 * since + 15,
                $"{away}: {after.Frame} -> {back.Frame} -> {later.Frame}, {since:0.00} s after it was asked back");
        }
    }

    /// <summary>Minimises the window (once more should a window manager busy with it miss the first ask) until the game says it waits.</summary>
    internal static bool MinimiseUntilAway(PrivateDesktop desktop, LiveWindow game, string window)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var from = game.Lines.Count;
            desktop.Tool("xdotool", "windowminimize", "--sync", window);
            if (game.WaitFor(l => l == "window: away, the game waits", from, 3000) != null) return true;
            desktop.Tool("xdotool", "windowactivate", "--sync", window);
        }
        return false;
    }
}

/// <summary>
/// The sound of a minimised window holds and comes back with it. A class of its own, so that its
/// seconds away run beside the other test's, not after them.
/// </summary>
[RunsLong]
public sealed class AwaySoundTests
{
    [SkippableFact]
    public void Minimised_its_sound_holds_and_back_it_sounds_again()
    {
        Skip.IfNot(PrivateDesktop.Missing.Length == 0, PrivateDesktop.Missing);
        using var desktop = new PrivateDesktop();
        using var temp = new TempFolder();
        var wav = temp.File("mix.wav");
        var conf = temp.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        using var game = new LiveWindow(desktop.Display, Path.Combine(AppContext.BaseDirectory, "CuddleClinic.DesktopProbe.dll"),
            ["hum", "--live", "--ask", "--frames", "1000000"], new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
        var window = game.FindWindow(desktop);
        Assert.NotEqual("", window);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        while (game.AskFrame().Frame < 40) Thread.Sleep(50);
        Assert.True(AwayTests.MinimiseUntilAway(desktop, game, window), "the game did not notice it was minimised: " + string.Join(" | ", game.Lines) + desktop.Tool("xprop", "-id", window, "WM_STATE", "_NET_WM_STATE"));
        Thread.Sleep(1000);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        // Two seconds of hum back, and the 200th frame reached (however long minimising took), then the end.
        var until = Math.Max(200, game.AskFrame().Frame + 120);
        for (var give = Environment.TickCount64 + 20_000; game.AskFrame().Frame < until && Environment.TickCount64 < give;) Thread.Sleep(50);
        game.Send("quit");
        Assert.Equal(0, game.WaitForExit());

        var (samples, rate) = Audio.WavReader.FirstChannel(File.ReadAllBytes(wav));
        int first = Array.FindIndex(samples, v => Math.Abs(v) > 0.02f), last = Array.FindLastIndex(samples, v => Math.Abs(v) > 0.02f);
        // The longest stretch of silence inside the hum: the time away.
        int longest = 0, run = 0;
        for (var i = first; i <= last; i++)
        {
            run = Math.Abs(samples[i]) < 0.005f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(first >= 0 && longest > rate * 0.6, $"the longest silence in the hum is {longest / (double)rate:0.00} s");
        Assert.True(last - first > rate * 2.5, "the hum did not go on after the window came back");
    }
}
