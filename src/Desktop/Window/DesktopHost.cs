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
    public static int Run(GameRuntime runtime, HostOptions options)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine($"error: {problem}; {DisplayCheck.Advice}");
            return 2;
        }
        ClinicWindow? window = null;
        try
        {
            // The window library's talk about the desktop session (on Linux without one) is not for the user.
            using (NativeQuiet.Begin()) window = new ClinicWindow(runtime, options);
            window.Run();
        }
        catch (Exception e) when (window?.FirstFrameDrawn != true && DisplayCheck.IsDisplayFailure(e))
        {
            Console.Error.WriteLine($"error: the window could not open ({e.GetType().Name}: {OneLine(e.Message)}); {DisplayCheck.Advice}");
            return 2;
        }
        finally
        {
            window?.Dispose();
        }
        return runtime.App.QuitRequested ? runtime.App.ExitCode : 0;
    }

    private static string OneLine(string s)
    {
        var line = s.ReplaceLineEndings(" ").Trim();
        return line.Length <= 160 ? line : line[..160] + "…";
    }
}
