/*
 * Starts the built probe as a child dotnet process and returns its exit code and both output
 * streams as text. Window tests look at HasDisplay first to decide whether to skip, then pass Run
 * the probe's arguments and judge the Result. The display search runs once, when the class is
 * initialised, so later changes to the environment do not alter its answer.
 */
using System.Diagnostics;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>Runs the probe app (the real window on a scene built in code) as a child process.</summary>
internal static class Probe
{
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    public static bool HasDisplay => NoDisplayReason.Length == 0;

    /// <summary>Why the window tests cannot run here, or empty when they can.</summary>
    public static string NoDisplayReason { get; } = FindNoDisplayReason();

    private static string FindNoDisplayReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return "";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display: DISPLAY is not set (start Xvfb :99 and set DISPLAY=:99, as .ci/run does)";
        // A local display ":N" or ":N.S" has its socket in /tmp/.X11-unix; a remote one is taken on trust.
        if (OperatingSystem.IsLinux() && display.StartsWith(':'))
        {
            // ":99.0" gives "99.0", then "99", so the socket looked for is /tmp/.X11-unix/X99.
            var number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !Directory.Exists($"/tmp/.X11-unix/X{number}"))
                return $"no display: DISPLAY={display} names no running X server (start Xvfb {display.Split('.')[0]})";
        }
        return "";
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 60)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "CuddleClinic.DesktopProbe.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                // The child inherits the tests' own environment, so a null value is how a caller
                // takes a variable away.
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree goes, since a surviving descendant could hold the pipes open and the
            // Result reads in the message would not end.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the probe did not finish in {timeoutSeconds} s: {stdout.Result} {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
