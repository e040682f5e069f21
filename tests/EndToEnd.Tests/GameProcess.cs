using System.Diagnostics;
using System.Text.Json;

namespace CuddleClinic.EndToEnd.Tests;

/// <summary>One headless run of the built game: its exit code, its output and its trace.</summary>
internal sealed record GameRun(int ExitCode, string Output, IReadOnlyList<JsonElement> Trace, string TraceText = "")
{
    /// <summary>
    /// The trace holds one JSON object per line, with its kind in "e". The filter runs anew each
    /// time the result is enumerated.
    /// </summary>
    public IEnumerable<JsonElement> Events(string kind) => Trace.Where(e => e.GetProperty("e").GetString() == kind);

    public IEnumerable<string> Names(string kind) => Events(kind).Select(e => e.GetProperty("name").GetString()!);

    /// <summary>
    /// Values come back as the strings the trace holds, in the order written, which is why tests
    /// compare coins as text.
    /// </summary>
    public IEnumerable<string> SetValues(string key) =>
        Events("set").Where(e => e.GetProperty("key").GetString() == key).Select(e => e.GetProperty("value").GetString()!);

    public IEnumerable<string> LogLines => Events("log").Select(e => e.GetProperty("text").GetString()!);

    /// <summary>How many writes of <paramref name="key"/> happened while <paramref name="scene"/> was on.</summary>
    public int SetsIn(string scene, string key)
    {
        // The latest scene event says which scene is on, so after level2, set, set, Selection1,
        // set the count for level2 is 2.
        var current = "";
        var count = 0;
        foreach (var e in Trace)
        {
            var kind = e.GetProperty("e").GetString();
            if (kind == "scene") current = e.GetProperty("name").GetString()!;
            else if (kind == "set" && current == scene && e.GetProperty("key").GetString() == key) count++;
        }
        return count;
    }
}

/// <summary>Starts the game that the build put next to the sources, headless, and reads what it did.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Found once, when the class is initialised; a failure there surfaces as a
    /// TypeInitializationException.
    /// </summary>
    public static string RepoRoot { get; } = FindRepoRoot();

    public static GameRun Run(string workDir, params string[] args) => Run(workDir, headless: true, args);

    /// <summary>A run in the window (on the display the tests were given) when <paramref name="headless"/> is false.</summary>
    public static GameRun Run(string workDir, bool headless, params string[] args) => RunWithContent(workDir, null, headless, args);

    /// <summary>A headless run on another content folder than the repository's.</summary>
    public static GameRun RunOn(string workDir, string contentFolder, params string[] args) => RunWithContent(workDir, contentFolder, true, args);

    /// <summary>A run that reads its content from <paramref name="content"/> (the game's own when null).</summary>
    public static GameRun RunWithContent(string workDir, string? content, bool headless, params string[] args) =>
        RunWithContent(workDir, content, headless, null, args);

    /// <summary>A headless run held to the given CPUs (taskset's list, e.g. "3,4"), where taskset is there.</summary>
    public static GameRun RunOnCores(string workDir, string cores, params string[] args) => RunWithContent(workDir, null, true, cores, args);

    private static GameRun RunWithContent(string workDir, string? content, bool headless, string? cores, string[] args)
    {
        var trace = Path.Combine(workDir, "trace.jsonl");
        var pinned = cores != null && Taskset != null;
        var psi = new ProcessStartInfo(pinned ? Taskset! : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (content != null) psi.Environment["CUDDLE_CONTENT"] = content;
        if (pinned)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(cores!);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(GameDll());
        if (headless) psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--trace");
        psi.ArgumentList.Add(trace);
        // A replay brings its own settings.
        if (!args.Contains("--data-dir") && !args.Contains("--replay"))
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(Path.Combine(workDir, "data"));
        }
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within 3 minutes: " + string.Join(' ', args));
        }
        var text = File.Exists(trace) ? File.ReadAllText(trace) : "";
        var events = text.Split('\n').Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return new GameRun(p.ExitCode, stdout.Result + stderr.Result, events, text);
    }

    /// <summary>Runs the game with exactly these arguments and environment changes (null removes a variable).</summary>
    public static (int ExitCode, string Output, string Errors) RunRaw(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within a minute: " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game without waiting for it (the caller ends it).</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static string GameDllPath => GameDll();

    /// <summary>util-linux's taskset, which starts a program held to some CPUs (every thread it makes too); null where there is none.</summary>
    public static string? Taskset { get; } = OperatingSystem.IsLinux()
        ? new[] { "/usr/bin/taskset", "/bin/taskset" }.FirstOrDefault(File.Exists)
        : null;

    /// <summary>
    /// Keeps the given CPUs (taskset's list) busy with one spinning process each until disposed; does
    /// nothing where there is no taskset.
    /// </summary>
    public static IDisposable Burn(string cores)
    {
        var burners = new List<Process>();
        if (Taskset != null)
            foreach (var core in cores.Split(','))
            {
                var psi = new ProcessStartInfo(Taskset) { UseShellExecute = false };
                foreach (var a in new[] { "-c", core, "sh", "-c", "while :; do :; done" }) psi.ArgumentList.Add(a);
                burners.Add(Process.Start(psi)!);
            }
        return new Burners(burners);
    }

    private sealed class Burners(List<Process> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var p in all)
            {
                try { p.Kill(); p.WaitForExit(5000); }
                catch (InvalidOperationException) { }
                p.Dispose();
            }
        }
    }

    private static string GameDll()
    {
        var bin = Path.Combine(RepoRoot, "src", "Desktop", "bin");
        var found = Directory.Exists(bin)
            ? Directory.GetFiles(bin, "CuddleClinic.dll", SearchOption.AllDirectories).Where(ForThisOs).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        return found ?? throw new FileNotFoundException("build the solution first: no CuddleClinic.dll under " + bin);
    }

    // A cross-publish (-r win-x64, -r osx-arm64) leaves another OS's build under bin/ too.
    private static bool ForThisOs(string dll)
    {
        var rid = Path.GetFileName(Path.GetDirectoryName(dll)) ?? "";
        return !(rid.StartsWith("win-", StringComparison.Ordinal) && !OperatingSystem.IsWindows()
            || rid.StartsWith("osx-", StringComparison.Ordinal) && !OperatingSystem.IsMacOS()
            || rid.StartsWith("linux-", StringComparison.Ordinal) && !OperatingSystem.IsLinux());
    }

    private static string FindRepoRoot()
    {
        // Climbs from the folder of the test binaries to the nearest one that holds the solution
        // file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CuddleClinic.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("CuddleClinic.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A fresh folder per test.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("cuddle-e2e-").FullName;

    public void Dispose()
    {
        // A file still in use or protected leaves the folder behind instead of failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
