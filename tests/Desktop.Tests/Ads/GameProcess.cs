using System.Diagnostics;

namespace CuddleClinic.Desktop.Tests.Ads;

/// <summary>Runs the real game (its content, its command line) as a child process.</summary>
internal static class GameProcess
{
    /// <summary>The checkout's content folder, found up the folders from the test's own.</summary>
    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "scenes", "AdsDemo.json"))) return candidate;
            }
            throw new DirectoryNotFoundException("no content folder with the ads demo above " + AppContext.BaseDirectory);
        }
    }

    public static Window.Probe.Result Run(IEnumerable<string> args, int timeoutSeconds = 90)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CuddleClinic.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["CUDDLE_CONTENT"] = ContentFolder;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in {timeoutSeconds} s: {stdout.Result} {stderr.Result}");
        }
        return new Window.Probe.Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
