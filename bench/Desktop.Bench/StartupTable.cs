/*
 * Measures builds of the game against an empty window by running each as a child process, and
 * prints the comparison as a Markdown table. Run reads the options, finds the executables and
 * makes a temporary work folder; Measure plays the rounds and collects the figures in one Runs per
 * game and one shared Bare; Print turns those lists into rows. Every child goes through Launch,
 * which names a metrics file in the environment and parses the JSON the child leaves there.
 * Children must run one at a time, because they reuse the same metrics files and their CPU time is
 * the change in a counter shared by all children. Lists that are compared as ratios hold one entry
 * a round, in round order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace CuddleClinic.Desktop.Bench;

/// <summary>
/// The table of what a child plays: the release build of the game against an empty MonoGame window
/// published the same way (and the JIT build against the JIT one), both measured in this run, in
/// alternating rounds; each row prints the median, the spread (lowest to highest) and the ratio to the
/// empty window where there is one (with the spread of the rounds' own ratios), beside its goal.
/// </summary>
internal static class StartupTable
{
    private sealed record Row(string What, string Unit, double? Empty, List<double> Game, double? EmptySpreadLow, double? EmptySpreadHigh, string Goal, bool Met);

    /// <summary>
    /// Returns 2 when a needed executable is missing, otherwise what Measure returns, which is 0
    /// even when goals are missed. Unknown options, and an option given last without its value, are
    /// passed over; a value that is not a whole number throws.
    /// </summary>
    public static int Run(string[] args)
    {
        var rounds = 5;
        // Should stay above 3: the empty window's play run spends its first 180 frames (three
        // seconds at 60 a second) warming up and measures only the rest.
        var playSeconds = 20;
        string? game = null, against = null, bare = null, jitGame = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--against" && i + 1 < args.Length) against = args[++i];
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] is "--play-seconds" or "--checkup-seconds" && i + 1 < args.Length) playSeconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
            else if (args[i] == "--bare" && i + 1 < args.Length) bare = args[++i];
            else if (args[i] == "--jit-game" && i + 1 < args.Length) jitGame = args[++i];
        }
        // A path given on the command line wins; the search only fills in what was left out. The
        // release game and the published empty window are required, while a missing JIT build only
        // drops its row from the table.
        game ??= FindInRepository(Path.Combine("dist", "CuddleClinic-" + Rid), "CuddleClinic");
        bare ??= FindInRepository(Path.Combine("dist", "BareWindow-" + Rid), "CuddleClinic.Desktop.Bench");
        jitGame ??= FindInRepository(Path.Combine("src", "Desktop", "bin", "Release", "net10.0", Rid), "CuddleClinic");
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("no release build: run `dotnet publish src/Desktop` first, or pass --game PATH/CuddleClinic");
            return 2;
        }
        if (bare == null || !File.Exists(bare))
        {
            Console.Error.WriteLine($"no empty window published like the game: run `dotnet publish bench/Desktop.Bench -c Release -r {Rid} --self-contained -p:PublishReadyToRun=true -o dist/BareWindow-{Rid}` first, or pass --bare PATH");
            return 2;
        }
        var work = Path.Combine(Path.GetTempPath(), "cc-table-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        if (against != null && !File.Exists(against))
        {
            Console.Error.WriteLine($"--against {against}: no such file");
            return 2;
        }
        // The work folder holds the caches, save data and metrics of all the runs, so it goes even
        // when a run throws. A failed delete is swallowed so that it can't replace the result or
        // the exception already on its way.
        try { return Measure(against == null ? [game] : [game, against], bare, jitGame != null && File.Exists(jitGame) ? jitGame : null, work, rounds, playSeconds); }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The identifier of the running platform, such as linux-x64. It ends the folder names searched
    /// above, so only builds for this platform are found.
    /// </summary>
    private static string Rid => System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;

    /// <summary>
    /// Climbs from the folder of this program to the root of the drive and returns the first match,
    /// so the nearest parent that holds the build wins and the current directory does not matter.
    /// Null when no parent has it.
    /// </summary>
    private static string? FindInRepository(string folder, string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var exe = Path.Combine(d.FullName, folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
            if (File.Exists(exe)) return exe;
        }
        return null;
    }

    /// <summary>Every scene a child reaches, in the order a first play meets them.</summary>
    private static readonly string[] Scenes = ["Selection2", "doorScene", "level1", "level2", "Selection1", "level3", "level4"];

    /// <summary>One game's runs over the rounds.</summary>
    private sealed class Runs(string game)
    {
        /// <summary>
        /// Most lists gain one entry a round. Headless gains five, so it can't be paired with the
        /// empty window by round and is only used in rows without a ratio. Plays and PlayCores must
        /// keep the same keys, since Measure and Print look up one by the keys of the other.
        /// </summary>
        public string Game { get; } = game;
        public List<JsonElement> Warm { get; } = new();
        public List<JsonElement> Cold { get; } = new();
        public List<JsonElement> TourWarm { get; } = new();
        public List<JsonElement> TourCold { get; } = new();
        public Dictionary<string, List<double>> SwitchWarm { get; } = Scenes.ToDictionary(s => s, _ => new List<double>());
        public Dictionary<string, List<double>> SwitchCold { get; } = Scenes.ToDictionary(s => s, _ => new List<double>());
        public Dictionary<string, List<JsonElement>> Plays { get; } = new[] { "level2", "level1" }.ToDictionary(s => s, _ => new List<JsonElement>());
        public List<(JsonElement M, double Wall, double Cores)> Headless { get; } = new();
        public Dictionary<string, List<double>> PlayCores { get; } = new[] { "level2", "level1" }.ToDictionary(s => s, _ => new List<double>());
    }

    /// <summary>The empty windows' runs over the rounds.</summary>
    private sealed class Bare
    {
        /// <summary>
        /// Start and Jit are short runs of the published window and of this program itself; Play is
        /// the long run that the play and tour rows are held against. JitGame is a game's run, kept
        /// here because it is shared by all the tables, and stays empty when there is no JIT build.
        /// </summary>
        public List<JsonElement> Start { get; } = new();
        public List<JsonElement> Jit { get; } = new();
        public List<JsonElement> Play { get; } = new();
        public List<double> PlayCores { get; } = new();
        public List<JsonElement> JitGame { get; } = new();
    }

    /// <summary>
    /// The empty windows and each game, round by round; with two games (<c>--against</c>) each round
    /// runs both, in turns, so that the load of the moment falls on both alike.
    /// </summary>
    private static int Measure(string[] games, string bare, string? jitGame, string work, int rounds, int playSeconds)
    {
        // Makes OpenAL Soft write its mix to a file, so a run with sound does the mixing work
        // without needing a sound card. Only runs given this file have a sound device.
        var alsoft = Path.Combine(work, "alsoft.conf");
        File.WriteAllText(alsoft, $"[general]\ndrivers=wave\n[wave]\nfile={Path.Combine(work, "mix.wav")}\n");
        var tour = string.Join(',', Scenes);
        // 60 frames before, 180 for each scene and 60 after: with seven scenes 1380 frames, or 23
        // seconds at 60 a second. Adding a scene lengthens the tour by itself.
        var tourFrames = (60 + 180 * Scenes.Length + 60).ToString(CultureInfo.InvariantCulture);
        var playFrames = (playSeconds * 60).ToString(CultureInfo.InvariantCulture);
        var runs = games.Select(g => new Runs(g)).ToArray();
        // One folder for each game, so that two builds never read each other's cached art.
        string WarmCache(int g) => Path.Combine(work, "warm-cache-" + g);
        // Fill the warm caches once, untimed: every scene's art (scene by scene too, for an older build
        // given with --against that switches to one scene a run only).
        for (var g = 0; g < games.Length; g++)
        {
            RunGame(games[g], work, WarmCache(g), ["--frames", "60"], null, tour);
            RunGame(games[g], work, WarmCache(g), ["--frames", "60"], null, tour);
            foreach (var scene in Scenes) RunGame(games[g], work, WarmCache(g), ["--frames", "120"], null, scene);
        }

        var empty = new Bare();
        for (var r = 0; r < rounds; r++)
        {
            Console.Error.Write($"\rround {r + 1} of {rounds} ");
            empty.Start.Add(RunBare(bare, work).M);
            empty.Jit.Add(RunBare(null, work).M);
            if (jitGame != null) empty.JitGame.Add(RunGame(jitGame, work, WarmCache(0), ["--frames", "90"], null).M);
            // The child adds its 180 warm-up frames to this number, so the total matches the
            // game's: for 20 seconds, 1020 measured and 180 before them make 1200.
            var bareRun = RunBare(bare, work, playSeconds * 60 - 180);
            empty.Play.Add(bareRun.M);
            empty.PlayCores.Add(bareRun.Cores);
            for (var k = 0; k < games.Length; k++)
            {
                // Shifts the order by one each round: with two games, round 0 runs 0 then 1, and
                // round 1 runs 1 then 0. Results go to runs[g], so the order of running does not
                // change where they land.
                var g = (k + r) % games.Length;
                var (game, into, warmCache) = (games[g], runs[g], WarmCache(g));
                into.Warm.Add(RunGame(game, work, warmCache, ["--frames", "90"], null).M);
                // The folder name carries the game and the round, so it has not been used before
                // and the cache starts empty. Reusing a name would turn a cold figure into a warm
                // one.
                into.Cold.Add(RunGame(game, work, Path.Combine(work, $"cold-{g}-{r}"), ["--frames", "90"], null).M);
                // Every scene's switch: warm, and cold (a fresh cache: the first start after install, going
                // straight there); one scene a process, a second after the title.
                foreach (var scene in Scenes)
                {
                    into.SwitchWarm[scene].Add(Switch(RunGame(game, work, warmCache, ["--frames", "120"], null, scene).M, scene));
                    into.SwitchCold[scene].Add(Switch(RunGame(game, work, Path.Combine(work, $"cold-{g}-{scene}-{r}"), ["--frames", "120"], null, scene).M, scene));
                }
                // The peak over a visit of every scene from the title, one every three seconds (a whole play
                // by the bot takes seven minutes in the window; the README has its figure).
                into.TourWarm.Add(Toured(RunGame(game, work, warmCache, ["--frames", tourFrames], alsoft, tour).M));
                // Toured swaps the figures for an empty element when any scene lacks a switch
                // time. The entry is still added, so the list keeps one place a round, and it
                // reads as NaN later.
                into.TourCold.Add(Toured(RunGame(game, work, Path.Combine(work, $"cold-tour-{g}-{r}"), ["--frames", tourFrames], alsoft, tour).M));
                // Play: the bot in an activity, with a sound device, against the empty window over as many frames.
                foreach (var (scene, list) in into.Plays)
                {
                    var play = RunGame(game, work, warmCache, ["--scene", scene, "--autoplay", "--frames", playFrames], alsoft);
                    list.Add(play.M);
                    into.PlayCores[scene].Add(play.Cores);
                }
            }
            // The headless check-up takes a fraction of a second and swings with the moment's load: five
            // of each game a round, in turns.
            for (var i = 0; i < 5 * games.Length; i++)
            {
                var g = (i + r) % games.Length;
                // The whole tuple is kept, not only the metrics, because the speed row divides
                // game seconds by the wall time of the process.
                runs[g].Headless.Add(RunGame(games[g], work, WarmCache(g), ["--headless", "--scene", "level2", "--autoplay"], null));
            }
        }
        Console.Error.WriteLine();
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"Cuddle Clinic against an empty MonoGame window, {rounds} alternating rounds, load average {load} at the end");
        Console.WriteLine($"empty window: {bare}" + (jitGame != null ? $"; JIT game: {jitGame}" : ""));
        foreach (var game in runs) Print(game, empty, jitGame != null, playSeconds);
        return 0;
    }

    private static void Print(Runs game, Bare empty, bool jit, int playSeconds)
    {
        // Collects all rows before printing any. Missing figures travel as NaN from here on: Stat
        // and Median leave them out, and a row with none left shows a dash.
        var (warm, cold, plays, headless) = (game.Warm, game.Cold, game.Plays, game.Headless);
        // A figure an older build does not give (or a tour it could not make) is no figure: its row shows a dash.
        static double D(JsonElement e, string name) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v.GetDouble() : double.NaN;
        // At least 1 in the divisor avoids a division by zero when a run had no steady frame.
        // Math.Max passes NaN on, so a missing count still gives NaN rather than a plain byte
        // total.
        static double PerFrame(JsonElement e) => D(e, "steadyBytes") / Math.Max(1, D(e, "steadyFrames"));
        // The slowest first tap of one run, or 0 when the run had no taps. Unlike the figures read
        // by D, firstTaps must be present, or GetProperty throws.
        static double WorstTap(JsonElement e) => e.GetProperty("firstTaps").EnumerateArray().Select(t => t.GetProperty("cpuMs").GetDouble()).DefaultIfEmpty(0).Max();
        // Keeps one value for each run, NaN included. Dropping the missing ones here would shift
        // later rounds and pair them with the wrong empty window.
        List<double> Of(List<JsonElement> runs, string name) => runs.Select(m => D(m, name)).ToList();

        var rows = new List<string[]>
        {
            RatioRow("process start → first frame, warm art cache (release / empty window published alike)", "ms", Of(empty.Start, "firstFrameMs"), Of(warm, "firstFrameMs"), 1.5),
            RatioRow("same, cold art cache (a fresh install's first start)", "ms", Of(empty.Start, "firstFrameMs"), Of(cold, "firstFrameMs"), 1.5),
        };
        if (jit)
            rows.Add(RatioRow("same, warm, JIT build (`dotnet run`) / JIT empty window", "ms", Of(empty.Jit, "firstFrameMs"), Of(empty.JitGame, "firstFrameMs"), 1.5));
        // The two start-up rows set the game's hwmMiB against the empty window's peak at its first
        // frame; the two play rows use hwmMiB on both sides, from the long empty run.
        rows.AddRange(
        [
            RatioRow("peak memory at start-up, warm", "MiB", Of(empty.Start, "firstFrameHwmMiB"), Of(warm, "hwmMiB"), 1.6),
            RatioRow("peak memory at start-up, cold", "MiB", Of(empty.Start, "firstFrameHwmMiB"), Of(cold, "hwmMiB"), 2.0),
            RatioRow("peak memory over a play through every scene from the title, warm", "MiB", Of(empty.Play, "hwmMiB"), Of(game.TourWarm, "hwmMiB"), 1.8),
            RatioRow("same, cold (a fresh install's first play)", "MiB", Of(empty.Play, "hwmMiB"), Of(game.TourCold, "hwmMiB"), 1.8),
        ]);
        foreach (var (scene, list) in plays)
        {
            rows.Add(RatioRow($"CPU during {playSeconds} s of {Named(scene)} by the bot, cores (every thread)", "", Of(empty.Play, "playCoresUsed"), Of(list, "playCoresUsed"), 2.0));
            rows.Add(RatioRow($"frame interval p99 during {Named(scene)}", "ms", Of(empty.Play, "frameIntervalP99Ms"), Of(list, "frameIntervalP99Ms"), 1.25));
            // The same CPU from outside, over the whole process (its start too): every build gives it.
            rows.Add(RatioRow($"same CPU, the whole process from its start, cores", "", empty.PlayCores, game.PlayCores[scene], 2.0));
        }
        foreach (var scene in Scenes)
        {
            rows.Add(AbsoluteRow($"switch into {Named(scene)}, warm", "ms", game.SwitchWarm[scene], 30));
            rows.Add(AbsoluteRow($"switch into {Named(scene)}, cold", "ms", game.SwitchCold[scene], 60));
        }
        // The first-tap row pools the runs of both activities and the headless ones: over five
        // rounds 5 + 5 + 25 = 35 values, each the worst tap of its run, and the goal is checked
        // against their median. The speed row is the one where more is better: 100 game seconds in
        // 0.2 s of wall time make 500×.
        rows.AddRange(
        [
            AbsoluteRow("bytes allocated per steady frame, headless check-up", "B", headless.Select(h => PerFrame(h.M)).ToList(), 0),
            AbsoluteRow("bytes allocated per steady frame, windowed check-up with a sound device", "B", plays["level2"].Select(PerFrame).ToList(), 0),
            AtLeastRow("headless --scene level2 --autoplay, game s per wall s", "×", headless.Select(h => D(h.M, "gameSeconds") / h.Wall).ToList(), 400),
            AbsoluteRow("worst steady frame in the check-up (main thread, wall)", "ms", Of(plays["level2"], "worstFrameMs"), 4 + 16.7),
            AbsoluteRow("first tap in a scene, main-thread CPU", "ms", plays["level2"].Concat(plays["level1"]).Concat(headless.Select(h => h.M)).Select(WorstTap).ToList(), 4),
        ]);
        Console.WriteLine();
        Console.WriteLine($"game: {game.Game}");
        Console.WriteLine();
        Console.WriteLine("| what | empty window | game (median, spread) | ratio (spread over rounds) | goal | met |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var row in rows) Console.WriteLine("| " + string.Join(" | ", row) + " |");
    }

    private static string Named(string scene) => scene switch
    {
        "level1" => "the dental care",
        "level2" => "the check-up",
        "level3" => "the bath",
        "level4" => "the feeding",
        "Selection1" => "the activity choice",
        "Selection2" => "the pet choice",
        "doorScene" => "the door",
        _ => scene,
    };

    /// <summary>A tour's figures, or none when the build did not switch to every scene of it.</summary>
    private static JsonElement Toured(JsonElement e) =>
        Scenes.All(scene => double.IsFinite(Switch(e, scene))) ? e : default;

    /// <summary>
    /// The time of the last switch into the scene, so a second visit in the same run replaces the
    /// first; NaN when the run never switched there.
    /// </summary>
    private static double Switch(JsonElement e, string scene) =>
        e.GetProperty("switches").EnumerateArray().Where(s => s.GetProperty("scene").GetString() == scene).Select(s => s.GetProperty("ms").GetDouble()).DefaultIfEmpty(double.NaN).Last();

    /// <summary>
    /// Median with the lowest and highest in brackets. An even count takes the mean of the middle
    /// two: 10, 12, 20 and 40 ms give "16 ms (10–40)".
    /// </summary>
    private static string Stat(List<double> v, string unit)
    {
        var s = v.Where(double.IsFinite).OrderBy(x => x).ToList();
        if (s.Count == 0) return "—";
        var median = s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        return FormattableString.Invariant($"{median:0.#} {unit} ({s[0]:0.#}–{s[^1]:0.#})");
    }

    /// <summary>
    /// The same median as in Stat, but as a number to compare with a goal. It is NaN when no finite
    /// value is left, and any comparison with NaN is false.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.Where(double.IsFinite).OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string[] RatioRow(string what, string unit, List<double> empty, List<double> game, double goal)
    {
        // The ratio of medians, and its spread from the ratios of the rounds (each round ran both side by side).
        if (double.IsNaN(Median(game))) return [what, Stat(empty, unit), "—", "—", FormattableString.Invariant($"≤ {goal:0.0#}×"), "—"];
        // Pairs by position, so round 1 of the game meets round 1 of the empty window. Game 300,
        // 330, 360 against 200, 300, 200 gives round ratios 1.5, 1.1 and 1.8, but the ratio of
        // medians is 330 / 200, shown as "1.65× (1.10–1.80)". The verdict uses the ratio of
        // medians, so a goal of 1.5 is missed here.
        var ratios = game.Zip(empty, (g, e) => g / e).ToList();
        var ratio = Median(game) / Median(empty);
        var r = ratios.Where(double.IsFinite).OrderBy(x => x).ToList();
        return [what, Stat(empty, unit), Stat(game, unit), FormattableString.Invariant($"{ratio:0.00}× ({r.FirstOrDefault():0.00}–{r.LastOrDefault():0.00})"),
            FormattableString.Invariant($"≤ {goal:0.0#}×"), ratio <= goal ? "yes" : "NO"];
    }

    /// <summary>
    /// The goal itself still counts as met, so a goal of 0 asks for a median of exactly 0 bytes.
    /// With no finite figure the row shows a dash and "NO", where RatioRow shows a dash for both.
    /// </summary>
    private static string[] AbsoluteRow(string what, string unit, List<double> game, double goal) =>
        [what, "—", Stat(game, unit), "—", FormattableString.Invariant($"≤ {goal:0.#} {unit}"), Median(game) <= goal ? "yes" : "NO"];

    private static string[] AtLeastRow(string what, string unit, List<double> game, double goal) =>
        [what, "—", Stat(game, unit), "—", FormattableString.Invariant($"≥ {goal:0} {unit}"), Median(game) >= goal ? "yes" : "NO"];

    /// <summary>The empty window: the published one given, or this program itself (the JIT build).</summary>
    private static (JsonElement M, double Wall, double Cores) RunBare(string? published, string work, int playFrames = 0)
    {
        var metrics = Path.Combine(work, "bare.json");
        var start = new ProcessStartInfo(published ?? Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // When started through the dotnet host, the process path is dotnet itself, so the assembly
        // has to come first, before the program's own arguments.
        if (published == null && Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(FrameMeter).Assembly.Location);
        start.ArgumentList.Add("bare");
        // Without a frame count the child falls back to its short run of 20 warm-up and 100
        // measured frames.
        if (playFrames > 0) start.ArgumentList.Add(playFrames.ToString(CultureInfo.InvariantCulture));
        return Launch(start, metrics);
    }

    /// <summary>
    /// Starts one game with a data folder of its own, so nothing saved in one run carries into the
    /// next; only the cache folder is the caller's choice, which is what makes a run warm or cold.
    /// switchTo takes one scene or a list joined by commas.
    /// </summary>
    private static (JsonElement M, double Wall, double Cores) RunGame(string game, string work, string cache, string[] args, string? alsoftConf, string? switchTo = null)
    {
        var metrics = Path.Combine(work, "game.json");
        var start = new ProcessStartInfo(game) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(work, "data-" + Guid.NewGuid().ToString("N")));
        start.Environment["XDG_CACHE_HOME"] = cache;
        // Without a configuration file the driver list names no real driver, so OpenAL Soft opens
        // no device and the machine's own sound set-up stays out of the figures.
        if (alsoftConf != null) start.Environment["ALSOFT_CONF"] = alsoftConf;
        else start.Environment["ALSOFT_DRIVERS"] = "none-here";
        if (switchTo != null) start.Environment["CUDDLE_METRICS_SWITCH"] = switchTo;
        return Launch(start, metrics);
    }

    private static (JsonElement M, double Wall, double Cores) Launch(ProcessStartInfo start, string metrics)
    {
        // Removes the figures of the run before, so that a child that writes none is noticed below
        // instead of being given old numbers.
        File.Delete(metrics);
        start.Environment["CUDDLE_METRICS"] = metrics;
        // Set for the game and the empty window alike, so the memory ratios compare both under the
        // same allocator setting.
        start.Environment["GLIBC_TUNABLES"] = "glibc.malloc.trim_threshold=67108864";
        var cpuBefore = ChildrenCpuSeconds();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        // Reads the output to its end before waiting: a child that filled the pipe with nobody
        // reading would block and never exit.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        // The CPU of every thread of the child, from the kernel's account of children waited for.
        var cores = (ChildrenCpuSeconds() - cpuBefore) / wall;
        // Ends the whole measurement, since a missing entry would break the pairing of rounds. The
        // exit code is only reported here; a child that wrote its figures counts whatever its
        // code.
        if (!File.Exists(metrics)) throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} wrote no figures (exit {p.ExitCode})");
        using var doc = JsonDocument.Parse(File.ReadAllText(metrics));
        // The clone outlives the document, which is disposed on return; an element still tied to
        // it would throw when Print reads it.
        return (doc.RootElement.Clone(), wall, cores);
    }

    /// <summary>
    /// User and system time of all children that have ended and been waited for, added up since
    /// this process began, which is why Launch takes a difference: 12 s more CPU over 10 s of wall
    /// time are 1.2 cores. NaN where the figure can't be had, which turns the rows built on it into
    /// dashes.
    /// </summary>
    private static double ChildrenCpuSeconds()
    {
        if (!OperatingSystem.IsLinux() || GetRUsage(-1, out var u) != 0) return double.NaN; // RUSAGE_CHILDREN
        return u.UserSeconds + u.UserMicroseconds / 1e6 + u.SystemSeconds + u.SystemMicroseconds / 1e6;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct RUsage
    {
        /// <summary>
        /// The two time values of the native struct laid flat, seconds before microseconds. The
        /// order must stay, as the fields are filled by position.
        /// </summary>
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        /// <summary>
        /// Not read here, but getrusage writes the full struct: without these fields it would write
        /// past the end of the variable.
        /// </summary>
        public long MaxRss, Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);
}
