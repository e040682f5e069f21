using System.Diagnostics;
using System.Text.Json;

namespace CuddleClinic.EndToEnd.Tests;

/// <summary>One headless run of the built game: its exit code, its output and its trace.</summary>
internal sealed record GameRun(int ExitCode, string Output, IReadOnlyList<JsonElement> Trace)
{
    public IEnumerable<JsonElement> Events(string kind) => Trace.Where(e => e.GetProperty("e").GetString() == kind);

    public IEnumerable<string> Names(string kind) => Events(kind).Select(e => e.GetProperty("name").GetString()!);

    public IEnumerable<string> SetValues(string key) =>
        Events("set").Where(e => e.GetProperty("key").GetString() == key).Select(e => e.GetProperty("value").GetString()!);

    public IEnumerable<string> LogLines => Events("log").Select(e => e.GetProperty("text").GetString()!);
}

/// <summary>Starts the game that the build put next to the sources, headless, and reads what it did.</summary>
internal static class GameProcess
{
    public static string RepoRoot { get; } = FindRepoRoot();

    public static GameRun Run(string workDir, params string[] args) => RunOn(workDir, null, args);

    /// <summary>A run on another content folder than the repository's.</summary>
    public static GameRun RunOn(string workDir, string? contentFolder, params string[] args)
    {
        var trace = Path.Combine(workDir, "trace.jsonl");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (contentFolder != null) psi.Environment["CUDDLE_CONTENT"] = contentFolder;
        psi.ArgumentList.Add(GameDll());
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--trace");
        psi.ArgumentList.Add(trace);
        if (!args.Contains("--data-dir"))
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
        var events = File.Exists(trace)
            ? File.ReadAllLines(trace).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new List<JsonElement>();
        return new GameRun(p.ExitCode, stdout.Result + stderr.Result, events);
    }

    private static string GameDll()
    {
        var bin = Path.Combine(RepoRoot, "src", "Desktop", "bin");
        var found = Directory.Exists(bin)
            ? Directory.GetFiles(bin, "CuddleClinic.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        return found ?? throw new FileNotFoundException("build the solution first: no CuddleClinic.dll under " + bin);
    }

    private static string FindRepoRoot()
    {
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
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
