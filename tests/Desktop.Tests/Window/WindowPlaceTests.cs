namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>
/// The real game under a window manager: the player's size, position and full screen come back at the
/// next start; Alt+Enter and F11 switch full screen and their keys never reach the game.
/// </summary>
[RunsLong]
public sealed class WindowPlaceTests
{
    [SkippableFact]
    public void The_window_comes_back_as_it_was_left_and_alt_enter_and_f11_switch_full_screen_without_the_game_hearing_enter()
    {
        Skip.IfNot(PrivateDesktop.Missing.Length == 0, PrivateDesktop.Missing);
        using var desktop = new PrivateDesktop();
        using var data = new TempFolder();
        bool Full((int X, int Y, int W, int H) g) => g.W == desktop.Width && g.H == desktop.Height;
        bool Left((int X, int Y, int W, int H) g) => g.W == 900 && g.H == 600;
        // Held for a few frames, as a hand presses it: the game would see Enter if it were let through.
        string[] altEnter = ["keydown", "alt", "keydown", "Return", "sleep", "0.15", "keyup", "Return", "keyup", "alt"];

        using (var game = LiveWindow.Game(desktop.Display, "--data-dir", data.Path))
        {
            var window = game.FindWindow(desktop);
            Assert.True(window.Length > 0, "no window: " + game.Errors);
            desktop.Tool("xdotool", "windowactivate", "--sync", window);
            desktop.Tool("xdotool", "windowsize", "--sync", window, "900", "600");
            desktop.Tool("xdotool", "windowmove", "--sync", window, "200", "150");
            var placed = desktop.WaitForGeometry(window, Left);
            // Settled where the window manager put it (a busy one moves it in steps), then long enough
            // for the window to look at its place (twice a second).
            for (var until = Environment.TickCount64 + 5000; Environment.TickCount64 < until;)
            {
                Thread.Sleep(200);
                var now = desktop.Geometry(window);
                if (now == placed) break;
                placed = now;
            }
            Thread.Sleep(700);
            desktop.Tool("xdotool", altEnter);
            Assert.True(Full(desktop.WaitForGeometry(window, Full)), "Alt+Enter did not go full screen");
            desktop.Tool("xdotool", altEnter);
            bool Near((int X, int Y, int W, int H) g) => Left(g) && Math.Abs(g.X - placed.X) < 40 && Math.Abs(g.Y - placed.Y) < 40;
            var back = desktop.WaitForGeometry(window, Near);
            Assert.True(Near(back), $"Alt+Enter went back to {back}, not {placed}");
            desktop.Tool("xdotool", "key", "F11");
            Assert.True(Full(desktop.WaitForGeometry(window, Full)), "F11 did not go full screen");
            desktop.Tool("xdotool", "key", "alt+F4");
            Assert.Equal(0, game.WaitForExit());
        }

        using (var game = LiveWindow.Game(desktop.Display, "--data-dir", data.Path))
        {
            var window = game.FindWindow(desktop);
            Assert.True(Full(desktop.WaitForGeometry(window, Full)), "the second start is not full screen");
            desktop.Tool("xdotool", "windowactivate", "--sync", window);
            desktop.Tool("xdotool", "key", "F11");
            var back = desktop.WaitForGeometry(window, g => Left(g) && g.X is > 150 and < 260 && g.Y is > 100 and < 210);
            Assert.True(Left(back) && back.X is > 150 and < 260 && back.Y is > 100 and < 210, $"the window came back at {back}");
            desktop.Tool("xdotool", "key", "alt+F4");
            Assert.Equal(0, game.WaitForExit());
        }

        // What reaches the game, as a recording of the run has it: Enter with Alt held never; Enter
        // alone (the control that the recording would show it) does.
        var recording = data.File("keys.rec");
        using (var game = LiveWindow.Game(desktop.Display, "--data-dir", data.File("other"), "--record", recording))
        {
            var window = game.FindWindow(desktop);
            desktop.Tool("xdotool", "windowactivate", "--sync", window);
            desktop.Tool("xdotool", altEnter);
            Assert.True(Full(desktop.WaitForGeometry(window, Full)), "Alt+Enter did not go full screen");
            Thread.Sleep(200);
            Assert.Equal(0, Pressed(recording));
            desktop.Tool("xdotool", "keydown", "Return", "sleep", "0.15", "keyup", "Return");
            // Closed once the game has had the key (or long after it should have): a loaded machine's
            // slow frame would otherwise take the close with the key and end before it plays it.
            for (var until = Environment.TickCount64 + 10_000; Pressed(recording) == 0 && Environment.TickCount64 < until;) Thread.Sleep(50);
            desktop.Tool("xdotool", "key", "alt+F4");
            Assert.Equal(0, game.WaitForExit());
        }
        Assert.True(Pressed(recording) > 0, "Enter alone did not reach the game");
    }

    /// <summary>The keys that reached the game, as the run's recording has them.</summary>
    private static int Pressed(string recording)
    {
        using var file = new FileStream(recording, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file);
        var n = 0;
        while (reader.ReadLine() is { } line)
            if (line.StartsWith("key enter", StringComparison.Ordinal)) n++;
        return n;
    }
}
