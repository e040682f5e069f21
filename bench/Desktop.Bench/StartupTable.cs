using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace CuddleClinic.Desktop.Bench;

/// <summary>
/// The start-up and steadiness table: the release build of the game against an empty MonoGame window,
/// both measured in this run, in alternating rounds; each row prints the median, the spread (lowest to
/// highest) and the ratio to the empty window where there is one, beside its goal.
/// </summary>
internal static class StartupTable
{
    private sealed record Row(string What, string Unit, double? Empty, List<double> Game, double? EmptySpreadLow, double? EmptySpreadHigh, string Goal, bool Met);

    public static int Run(string[] args)
    {
        var rounds = 7;
        var checkupSeconds = 30;
        string? game = null, against = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--against" && i + 1 < args.Length) against = args[++i];
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--checkup-seconds" && i + 1 < args.Length) checkupSeconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
        }
        game ??= FindReleaseBuild();
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("no release build: run `dotnet publish src/Desktop` first, or pass --game PATH/CuddleClinic");
            return 2;
        }
        var work = Path.Combine(Path.GetTempPath(), "cc-table-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        if (against != null && !File.Exists(against))
        {
            Console.Error.WriteLine($"--against {against}: no such file");
            return 2;
        }
        try { return Measure(against == null ? [game] : [game, against], work, rounds, checkupSeconds); }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    private static string? FindReleaseBuild()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var dist = Path.Combine(d.FullName, "dist");
            if (!Directory.Exists(dist)) continue;
            var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
            var exe = Path.Combine(dist, "CuddleClinic-" + rid, OperatingSystem.IsWindows() ? "CuddleClinic.exe" : "CuddleClinic");
            if (File.Exists(exe)) return exe;
        }
        return null;
    }

    /// <summary>One game's runs over the rounds.</summary>
    private sealed class Runs(string game)
    {
        public string Game { get; } = game;
        public List<JsonElement> Warm { get; } = new();
        public List<JsonElement> Cold { get; } = new();
        public List<JsonElement> Checkup { get; } = new();
        public List<JsonElement> SwitchCold { get; } = new();
        public List<JsonElement> SwitchWarm { get; } = new();
        public List<(JsonElement M, double Wall)> Headless { get; } = new();
    }

    /// <summary>
    /// The empty window and each game, round by round; with two games (<c>--against</c>) each round
    /// runs both, in turns, so that the load of the moment falls on both alike.
    /// </summary>
    private static int Measure(string[] games, string work, int rounds, int checkupSeconds)
    {
        var alsoft = Path.Combine(work, "alsoft.conf");
        File.WriteAllText(alsoft, $"[general]\ndrivers=wave\n[wave]\nfile={Path.Combine(work, "mix.wav")}\n");
        var runs = games.Select(g => new Runs(g)).ToArray();
        string WarmCache(int g) => Path.Combine(work, "warm-cache-" + g);
        // Fill the warm caches once, untimed.
        for (var g = 0; g < games.Length; g++)
        {
            RunGame(games[g], work, WarmCache(g), ["--frames", "5"], null);
            RunGame(games[g], work, WarmCache(g), ["--scene", "level2", "--frames", "5"], null);
        }

        var bare = new List<JsonElement>();
        for (var r = 0; r < rounds; r++)
        {
            Console.Error.Write($"\rround {r + 1} of {rounds} ");
            bare.Add(RunBare(work).M);
            for (var k = 0; k < games.Length; k++)
            {
                var g = (k + r) % games.Length;
                var (game, into, warmCache) = (games[g], runs[g], WarmCache(g));
                into.Warm.Add(RunGame(game, work, warmCache, ["--frames", "90"], null).M);
                into.Cold.Add(RunGame(game, work, Path.Combine(work, $"cold-{g}-{r}"), ["--frames", "90"], null).M);
                into.SwitchWarm.Add(RunGame(game, work, warmCache, ["--frames", "150"], null, "level2").M);
                into.SwitchCold.Add(RunGame(game, work, Path.Combine(work, $"cold-switch-{g}-{r}"), ["--frames", "150"], null, "level2").M);
                into.Headless.Add(RunGame(game, work, warmCache, ["--headless", "--scene", "level2", "--autoplay"], null));
                // The long run is the slowest: three rounds of it are enough to see its spread.
                if (r < Math.Min(3, rounds))
                    into.Checkup.Add(RunGame(game, work, warmCache, ["--scene", "level2", "--autoplay", "--seconds", checkupSeconds.ToString(CultureInfo.InvariantCulture)], alsoft).M);
            }
        }
        Console.Error.WriteLine();
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"Cuddle Clinic against an empty MonoGame window, {rounds} alternating rounds ({Math.Min(3, rounds)} for the check-up rows), load average {load}");
        foreach (var game in runs) Print(game, bare, checkupSeconds);
        return 0;
    }

    private static void Print(Runs game, List<JsonElement> bare, int checkupSeconds)
    {
        var (warm, cold, checkup, switchCold, switchWarm, headless) = (game.Warm, game.Cold, game.Checkup, game.SwitchCold, game.SwitchWarm, game.Headless);
        static double D(JsonElement e, string name) => e.GetProperty(name).GetDouble();
        static double Switch(JsonElement e, string scene) =>
            e.GetProperty("switches").EnumerateArray().Where(s => s.GetProperty("scene").GetString() == scene).Select(s => s.GetProperty("ms").GetDouble()).DefaultIfEmpty(double.NaN).Last();
        static double PerFrame(JsonElement e) => D(e, "steadyBytes") / Math.Max(1, D(e, "steadyFrames"));
        static double WorstTap(JsonElement e) => e.GetProperty("firstTaps").EnumerateArray().Select(t => t.GetProperty("cpuMs").GetDouble()).DefaultIfEmpty(0).Max();

        var bareFirst = bare.Select(b => D(b, "firstFrameMs")).ToList();
        var bareHwm = bare.Select(b => D(b, "firstFrameHwmMiB")).ToList();
        var bareHwmAll = bare.Select(b => D(b, "hwmMiB")).ToList();
        var rows = new List<string[]>
        {
            RatioRow("process start → first frame, warm art cache", "ms", bareFirst, warm.Select(m => D(m, "firstFrameMs")).ToList(), 1.5),
            RatioRow("same, cold art cache", "ms", bareFirst, cold.Select(m => D(m, "firstFrameMs")).ToList(), 2.0),
            RatioRow("peak memory at start-up, warm", "MiB", bareHwm, warm.Select(m => D(m, "hwmMiB")).ToList(), 1.6),
            RatioRow("peak memory at start-up, cold", "MiB", bareHwm, cold.Select(m => D(m, "hwmMiB")).ToList(), 2.0),
            RatioRow($"peak memory over {checkupSeconds} s of the check-up", "MiB", bareHwmAll, checkup.Select(m => D(m, "hwmMiB")).ToList(), 1.8),
            AbsoluteRow("bytes allocated per steady frame, headless check-up", "B", headless.Select(h => PerFrame(h.M)).ToList(), 0),
            AbsoluteRow("bytes allocated per steady frame, windowed check-up with a sound device", "B", checkup.Select(PerFrame).ToList(), 0),
            AtLeastRow("headless --scene level2 --autoplay, game s per wall s", "×", headless.Select(h => D(h.M, "gameSeconds") / h.Wall).ToList(), 400),
            AbsoluteRow("scene switch into the check-up, cold", "ms", switchCold.Select(m => Switch(m, "level2")).ToList(), 60),
            AbsoluteRow("scene switch into the check-up, warm", "ms", switchWarm.Select(m => Switch(m, "level2")).ToList(), 30),
            AbsoluteRow("worst steady frame in the check-up (main thread, wall)", "ms", checkup.Select(m => D(m, "worstFrameMs")).ToList(), 4 + 16.7),
            AbsoluteRow("first tap in a scene, main-thread CPU", "ms", checkup.Concat(headless.Select(h => h.M)).Select(WorstTap).ToList(), 4),
        };
        Console.WriteLine();
        Console.WriteLine($"game: {game.Game}");
        Console.WriteLine();
        Console.WriteLine("| what | empty window | game (median, spread) | ratio | goal | met |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var row in rows) Console.WriteLine("| " + string.Join(" | ", row) + " |");
    }

    private static string Stat(List<double> v, string unit)
    {
        var s = v.Where(double.IsFinite).OrderBy(x => x).ToList();
        if (s.Count == 0) return "—";
        var median = s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        return FormattableString.Invariant($"{median:0.#} {unit} ({s[0]:0.#}–{s[^1]:0.#})");
    }

    private static double Median(List<double> v)
    {
        var s = v.Where(double.IsFinite).OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string[] RatioRow(string what, string unit, List<double> empty, List<double> game, double goal)
    {
        // The ratio of medians, and its spread from the ratios of the rounds (each round ran both side by side).
        var ratios = game.Zip(empty, (g, e) => g / e).ToList();
        var ratio = Median(game) / Median(empty);
        var r = ratios.Where(double.IsFinite).OrderBy(x => x).ToList();
        return [what, Stat(empty, unit), Stat(game, unit), FormattableString.Invariant($"{ratio:0.00}× ({r.FirstOrDefault():0.00}–{r.LastOrDefault():0.00})"),
            FormattableString.Invariant($"≤ {goal:0.0#}×"), ratio <= goal ? "yes" : "NO"];
    }

    private static string[] AbsoluteRow(string what, string unit, List<double> game, double goal) =>
        [what, "—", Stat(game, unit), "—", FormattableString.Invariant($"≤ {goal:0.#} {unit}"), Median(game) <= goal ? "yes" : "NO"];

    private static string[] AtLeastRow(string what, string unit, List<double> game, double goal) =>
        [what, "—", Stat(game, unit), "—", FormattableString.Invariant($"≥ {goal:0} {unit}"), Median(game) >= goal ? "yes" : "NO"];

    private static (JsonElement M, double Wall) RunBare(string work)
    {
        var metrics = Path.Combine(work, "bare.json");
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(FrameMeter).Assembly.Location);
        start.ArgumentList.Add("bare");
        return Launch(start, metrics);
    }

    private static (JsonElement M, double Wall) RunGame(string game, string work, string cache, string[] args, string? alsoftConf, string? switchTo = null)
    {
        var metrics = Path.Combine(work, "game.json");
        var start = new ProcessStartInfo(game) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(work, "data-" + Guid.NewGuid().ToString("N")));
        start.Environment["XDG_CACHE_HOME"] = cache;
        if (alsoftConf != null) start.Environment["ALSOFT_CONF"] = alsoftConf;
        else start.Environment["ALSOFT_DRIVERS"] = "none-here";
        if (switchTo != null) start.Environment["CUDDLE_METRICS_SWITCH"] = switchTo;
        return Launch(start, metrics);
    }

    private static (JsonElement M, double Wall) Launch(ProcessStartInfo start, string metrics)
    {
        File.Delete(metrics);
        start.Environment["CUDDLE_METRICS"] = metrics;
        start.Environment["GLIBC_TUNABLES"] = "glibc.malloc.trim_threshold=67108864";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        if (!File.Exists(metrics)) throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} wrote no figures (exit {p.ExitCode})");
        using var doc = JsonDocument.Parse(File.ReadAllText(metrics));
        return (doc.RootElement.Clone(), wall);
    }
}
