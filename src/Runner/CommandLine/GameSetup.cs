using CuddleClinic.Platform.Storage;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>A game set up to run: its session, content and whatever drives it. Disposing ends it.</summary>
public sealed class PreparedGame : IDisposable
{
    public required GameSession Session { get; init; }
    public required GameContent Content { get; init; }
    public required AdPointerGate AdPointer { get; init; }
    public Diagnostics.RunMetrics? Metrics { get; init; }
    public Action? Driver { get; init; }
    public Func<bool>? Done { get; init; }
    public InputRecorder? Recorder { get; init; }
    public bool Scripted { get; init; }

    public void Dispose()
    {
        Recorder?.Dispose();
        Session.Dispose();
    }
}

/// <summary>Sets a game up: content, settings, the first scene and whatever drives it (a script, a replay, the bot, the monkey, a recorder).</summary>
internal static class GameSetup
{
    /// <summary>Largest input script, in bytes.</summary>
    public const long MaxScriptBytes = 1 << 20;

    /// <summary>
    /// Sets the game up. Returns 0 with the game in <paramref name="prepared"/>, or the exit code of a
    /// start that was refused (said why).
    /// </summary>
    public static int Prepare(GameOptions options, Recording? replay, DataFolder data, IDesktop desktop, IDesktopStart start,
        TextWriter err, out PreparedGame? prepared)
    {
        prepared = null;
        // What opening the content has to say goes to the run's log once there is one.
        var contentLines = new List<string>();
        // The art boxes the raster cache's index holds from earlier starts: a warm start's scene load then
        // reads no SVG (headless too, where nothing is drawn but colliders take their size from the art).
        var content = GameContent.Open(contentLines.Add, start.KnownArtBoxes());
        if (content == null)
        {
            foreach (var line in contentLines) err.WriteLine("error: " + line);
            return 2;
        }
        var first = options.Scene ?? GameLauncher.FirstScene;
        var firstFile = first == "Empty" ? null : content.Library.SceneNames.FirstOrDefault(n => string.Equals(n, first, StringComparison.OrdinalIgnoreCase));
        if (first != "Empty" && firstFile == null)
            return GameLauncher.Refuse(err, $"there is no scene \"{first}\"; the scenes are {string.Join(", ", content.Library.SceneNames.Order(StringComparer.Ordinal))}");
        // Headless, the first scene's load is most of the start, and most of that is doing it for the
        // first time (its files read, its code and types readied): a worker builds it once, detached,
        // while this thread sets the session up, and the real load finds all that done.
        if (options.Headless && firstFile != null) WarmUpFirstScene(content.Library, firstFile);

        IReadOnlyList<ScriptStep>? steps = null;
        if (options.ScriptFile != null)
        {
            // A pipe or a device would block the start or never end; a script is a small regular file.
            if (NativeFiles.KindOfTarget(options.ScriptFile) is not FileKind.Regular and not FileKind.Missing)
                return GameLauncher.Refuse(err, $"--script {options.ScriptFile}: not a regular file");
            if (File.Exists(options.ScriptFile) && new FileInfo(options.ScriptFile).Length > MaxScriptBytes)
                return GameLauncher.Refuse(err, $"--script {options.ScriptFile}: more than {MaxScriptBytes} bytes");
            try { steps = InputScript.Parse(File.ReadAllText(options.ScriptFile), options.ScriptFile); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                return GameLauncher.Refuse(err, e.Message);
            }
        }
        if (!options.Headless && desktop.WhyNoWindow() is { } noDisplay)
            return GameLauncher.Refuse(err, $"{noDisplay}; {desktop.NoWindowAdvice}");

        GameSession session;
        // The monkey ends the run itself when its budget is spent, so it can report first.
        var sessionOptions = options with { DataDir = data.Path };
        if (options.Monkey) sessionOptions = sessionOptions with { Seconds = null };
        try { session = new GameSession(sessionOptions); }
        catch (GameSession.StartException e) { return GameLauncher.Refuse(err, e.Message); }
        var rt = session.Runtime;
        if (data.NotWritable != null) rt.Settings.FolderNotWritable(data.NotWritable);
        var metrics = Diagnostics.RunMetrics.FromEnvironment(rt);
        AppDomain.CurrentDomain.UnhandledException += (_, _) => rt.FlushOutput();
        InputRecorder? recorder = null;
        try
        {
            // The sound recipes are read on a worker: what they had to say is in the list once they are in.
            _ = content.Sounds;
            foreach (var line in contentLines) rt.Log.Write(line);
            content.RegisterScenes(rt);
            if (!rt.Scenes.LoadNow(first))
            {
                err.WriteLine($"error: the first scene \"{first}\" could not be loaded (the lines above say why)");
                rt.Quit(1);
                rt.FlushOutput();
                session.Dispose();
                return 1;
            }
            // Ads on screen take the pointer from the game, in the window and headless alike.
            var adPointer = new AdPointerGate(rt);
            // The window shows full-screen ads until the child closes them; headless runs close them by themselves.
            // The bot closes them with their close button; they also close by themselves in case it cannot.
            rt.Ads.AutoClose = replay?.AdsCloseThemselves ?? (options.Headless || options.Autoplay || options.Monkey);
            ScriptRunner? script = null;
            Action? driver = null;
            if (steps != null) script = new ScriptRunner(rt, steps, options.ScriptFile!, adPointer);
            if (replay != null) script = new ScriptRunner(rt, replay.Steps, options.ReplayFile!, adPointer);
            if (script != null) driver = script.BeforeFrame;
            if (options.Autoplay) driver = new AutoplayBot(rt, options.AutoplayMode, adPointer).BeforeFrame;
            if (options.Monkey)
                driver = new Monkey(rt, adPointer, options.Seed ?? 1, options.Seconds ?? Monkey.DefaultBudgetSeconds).BeforeFrame;
            if (options.RecordFile != null)
            {
                try { recorder = Replays.StartRecording(options, session, adPointer); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    session.Dispose();
                    return GameLauncher.Refuse(err, $"--record {OutputFiles.Shown(options.RecordFile)}: cannot record there ({e.Message})");
                }
                var drive = driver;
                var rec = recorder;
                driver = drive == null ? rec.BeforeFrame : () => { drive(); rec.BeforeFrame(); };
            }
            // A script (or a replay) that has run out ends a headless run, unless a limit says how long to go on.
            Func<bool>? done = script != null && session.FrameLimit == null ? () => script.Finished : null;
            // Whether this machine has a browser is the machine's business, not the run's: a note, not a trace line.
            if (!options.Headless) rt.App.OpenUrlHandler = url => desktop.OpenInBrowser(url, rt.Log.Note);
            prepared = new PreparedGame
            {
                Session = session,
                Content = content,
                AdPointer = adPointer,
                Metrics = metrics,
                Driver = driver,
                Done = done,
                Recorder = recorder,
                Scripted = script != null,
            };
            return 0;
        }
        catch (Exception e)
        {
            rt.Log.Write($"error: the game stopped: {e.GetType().Name}: {e.Message}");
            rt.FlushOutput();
            recorder?.Dispose();
            session.Dispose();
            return 1;
        }
    }

    private static void WarmUpFirstScene(Platform.Content.ContentLibrary library, string scene) =>
        Task.Run(() =>
        {
            try { library.WarmUp(scene); }
            catch (Exception) { /* only a head start: the real load reports its own problems */ }
        });
}
