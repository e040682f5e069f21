namespace CuddleClinic.Desktop.Window;

/// <summary>Tells, before any window library starts, whether there is a display to open a window on.</summary>
public static class DisplayCheck
{
    public const string Advice = "run with --headless to play without a window";

    /// <summary>Null when a window can be tried; otherwise why not, in one line.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // An explicit video driver (offscreen, kmsdrm …) is the user's own choice.
        if (!string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }

    /// <summary>True for an exception of the window library failing to find a display or a graphics device.</summary>
    public static bool IsDisplayFailure(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException) return true;
            var m = x.Message;
            if (m.Contains("SDL", StringComparison.OrdinalIgnoreCase) || m.Contains("display", StringComparison.OrdinalIgnoreCase)
                || m.Contains("video", StringComparison.OrdinalIgnoreCase) || m.Contains("OpenGL", StringComparison.OrdinalIgnoreCase)
                || m.Contains("GLX", StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
