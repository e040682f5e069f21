namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>
/// The child lock in the real game under a window manager: a toddler's burst at the keyboard and the
/// window's close button leave the game running, focused and full screen.
/// </summary>
[RunsLong]
public sealed class ChildLockTests
{
    private static readonly string[] Keys =
    [
        .. "abcdefghijklmnopqrstuvwxyz0123456789".Select(c => c.ToString()),
        "Escape", "Tab", "Return", "space", "BackSpace", "Delete", "Insert", "Home", "End", "Prior", "Next",
        "Left", "Right", "Up", "Down", "Super_L", "Super_R", "Menu", "Print", "Pause", "Caps_Lock",
        "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9", "F10", "F11", "F12",
        "minus", "equal", "bracketleft", "bracketright", "semicolon", "apostrophe", "grave", "comma", "period", "slash", "backslash",
        "KP_Enter", "KP_Add", "KP_Subtract", "KP_1",
    ];

    private static readonly string[] Modifiers = ["", "shift+", "ctrl+", "alt+", "super+", "ctrl+alt+", "alt+shift+", "ctrl+shift+"];

    [SkippableFact]
    public void With_the_child_lock_on_every_key_and_the_close_button_leave_the_game_running_focused_and_full_screen()
    {
        Skip.IfNot(PrivateDesktop.Missing.Length == 0, PrivateDesktop.Missing);
        // A small screen: the locked game fills it, and every frame it draws is a full screen's worth.
        using var desktop = new PrivateDesktop(800, 450);
        using var data = new TempFolder();
        // Another program's window: somewhere for Alt+Tab to go.
        desktop.OpenOtherWindow();
        using var game = LiveWindow.Game(desktop.Display, "--data-dir", data.Path, "--set", "childLock=1", "--trace", data.File("trace.jsonl"));
        var window = game.FindWindow(desktop);
        Assert.True(window.Length > 0, "no window: " + game.Errors);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        bool Full((int X, int Y, int W, int H) g) => g.W == desktop.Width && g.H == desktop.Height;
        Assert.True(Full(desktop.WaitForGeometry(window, Full)), "the locked game did not open full screen");
        Assert.NotNull(game.WaitFor(l => l == "window: child lock on", 0, 10_000));

        // Every key, alone and with the modifiers, in three bursts (the X server's own kill switch,
        // Ctrl+Alt+Backspace, is no window's to take and stays out).
        var presses = Modifiers.SelectMany(m => Keys.Where(k => !(m == "ctrl+alt+" && k == "BackSpace")).Select(k => m + k)).ToList();
        foreach (var burst in presses.Chunk(150))
        {
            desktop.Tool("xdotool", ["key", "--delay", "1", .. burst]);
            Assert.False(game.Process.HasExited, "a key ended the game: " + game.Errors);
        }
        // The window manager's close, as from the close button: the gate is asked, nothing ends.
        desktop.AskToClose(window);
        Thread.Sleep(500);
        Assert.False(game.Process.HasExited, "the close button ended the game");
        Assert.Equal(window, desktop.Tool("xdotool", "getactivewindow").Trim());
        Assert.True(Full(desktop.Geometry(window)), $"the window is {desktop.Geometry(window)}, not full screen");
    }
}
