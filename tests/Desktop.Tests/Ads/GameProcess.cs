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

    /// <summary>
    /// A content folder in <paramref name="folder"/> that is the checkout's, but whose ad network
    /// answers on the main thread: a headless run then meets its ads at the same game times on
    /// every machine, however far the game clock runs ahead of a worker thread.
    /// </summary>
    public static string InlineAdsContent(string folder)
    {
        var source = ContentFolder;
        Directory.CreateDirectory(folder);
        foreach (var dir in Directory.GetDirectories(source))
        {
            var name = Path.GetFileName(dir);
            if (name != "ads") Directory.CreateSymbolicLink(Path.Combine(folder, name), dir);
        }
        var ads = Directory.CreateDirectory(Path.Combine(folder, "ads")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(source, "ads")))
        {
            var original = File.ReadAllText(file);
            var text = original.Replace("\"deliverOnWorkerThread\": true", "\"deliverOnWorkerThread\": false");
            if (Path.GetFileName(file) == "adsettings.json" && text == original)
                throw new InvalidDataException("the ad settings no longer say \"deliverOnWorkerThread\": true");
            File.WriteAllText(Path.Combine(ads, Path.GetFileName(file)), text);
        }
        return folder;
    }

    public static Window.Probe.Result Run(IEnumerable<string> args, int timeoutSeconds = 90, string? content = null, string? display = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CuddleClinic.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["CUDDLE_CONTENT"] = content ?? ContentFolder;
        if (display != null) start.Environment["DISPLAY"] = display;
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
