using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Desktop.Window;

/// <summary>Runs a game in a native window until the game quits, the window closes or the stop condition holds.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Opens the window for a runtime whose first scene is loaded (or will load on its first frame),
    /// and returns the exit code: the game's own when it quit, 0 when the window was closed, 2 when
    /// there is no display (after one line on standard error).
    /// </summary>
    public static int Run(GameRuntime runtime, HostOptions options) => Run(() => new ClinicWindow(runtime, options));

    /// <summary>
    /// The same for a game still being set up on another thread: the window opens meanwhile and
    /// <paramref name="join"/> waits for the game before the first frame. A setup that refuses to go
    /// on throws <see cref="StartRefused"/> from it, and the window closes before it shows anything.
    /// </summary>
    public static int Run(Func<(GameRuntime Runtime, HostOptions Options)> join, HostOptions window) =>
        Run(() => new ClinicWindow(join, window));

    /// <summary>A game set up for the window refused to start (it said why); the run ends with <see cref="Code"/>.</summary>
    public sealed class StartRefused(int code) : Exception($"the start was refused ({code})")
    {
        public int Code { get; } = code;
    }

    private static int Run(Func<ClinicWindow> open)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine($"error: {problem}; {DisplayCheck.Advice}");
            return 2;
        }
        ClinicWindow? window = null;
        var abandon = false;
        try
        {
            // The window library's talk about the desktop session (on Linux without one) is not for the user.
            // Before the window library starts: on Windows the game draws at each screen's own pixel
            // size (per-monitor DPI awareness) instead of being drawn small and scaled up by the system.
            Sdl.SetHint("SDL_WINDOWS_DPI_AWARENESS", "permonitorv2");
            using (NativeQuiet.Begin()) window = open();
            window.Run();
        }
        catch (StartRefused refused)
        {
            // The window opened a moment ago and never drew: it is left for the process's end to close.
            // Closing the display this soon after the software GL driver started its threads can hang
            // inside the driver (about one start in fifty here, joining a thread that never got going).
            abandon = true;
            return refused.Code;
        }
        catch (Exception e) when (window?.FirstFrameDrawn != true && DisplayCheck.IsDisplayFailure(e))
        {
            Console.Error.WriteLine($"error: the window could not open ({e.GetType().Name}: {OneLine(e.Message)}); {DisplayCheck.Advice}");
            return 2;
        }
        finally
        {
            if (!abandon) window?.Dispose();
        }
        return window.Runtime is { App.QuitRequested: true } runtime ? runtime.App.ExitCode : 0;
    }

    private static string OneLine(string s)
    {
        var line = s.ReplaceLineEndings(" ").Trim();
        return line.Length <= 160 ? line : line[..160] + "…";
    }
}
