using CuddleClinic.Desktop.Ads;
using CuddleClinic.Desktop.Application;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Audio;
using CuddleClinic.Desktop.Automation;
using CuddleClinic.Desktop.Window;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>Turns parsed options into a run: headless or windowed, with content, trace and settings.</summary>
public static class GameLauncher
{
    public const string FirstScene = "MainScene";

    /// <summary>Prints every problem of every scene; non-zero when there is any.</summary>
    private static int CheckContent(GameContent? content)
    {
        if (content == null) return 1;
        var problems = new List<string>(content.Sounds.Problems);
        problems.AddRange(content.Library.CheckAll());
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0
            ? $"content checks clean: {content.Library.SceneNames.Count} scenes"
            : $"{problems.Count} problem(s) in the content");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Draws every sprite of the art folder into one labelled contact sheet.</summary>
    private static int Gallery(GameContent? content, string file)
    {
        if (content == null) return 1;
        var result = ArtRasteriser.Gallery(Path.Combine(content.Root, "art"), file);
        foreach (var p in result.Problems) Console.WriteLine(p);
        Console.WriteLine($"{result.Drawn} sprites drawn into {file}");
        return result.Problems.Count == 0 ? 0 : 1;
    }

    public static int Run(GameOptions options)
    {
        Recording? replay = null;
        string? replayData = null;
        if (options.ReplayFile != null)
        {
            try { replay = ReadReplay(options.ReplayFile); }
            catch (FormatException e)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return 2;
            }
            // A replay plays on a copy of the recorded settings, never on the player's own.
            replayData = Directory.CreateTempSubdirectory("cuddle-replay-").FullName;
            if (replay.StoreFile != null) File.WriteAllBytes(Path.Combine(replayData, SettingsStore.FileName), replay.StoreFile);
            options = options with
            {
                Seed = replay.Seed, Scene = replay.Scene, Settings = replay.Sets, DataDir = replayData,
                Frames = options.Frames ?? (options.Seconds == null ? replay.EndFrame : null),
            };
        }
        try { return Run(options, replay); }
        finally
        {
            if (replayData != null)
                try { Directory.Delete(replayData, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static Recording ReadReplay(string path)
    {
        var content = GameContent.Open(_ => { });
        var scenes = content?.Library.SceneNames ?? Array.Empty<string>();
        // Scene names load whatever their case ("selection2" is "Selection2"), so they are checked the same way.
        bool HasScene(string name) => name == "Empty" || scenes.Any(s => string.Equals(s, name, StringComparison.OrdinalIgnoreCase));
        return Recording.Read(path, BuildInfo.Id, BuildInfo.ContentDigest(content?.Root), HasScene);
    }

    private static int Run(GameOptions options, Recording? replay)
    {
        using var session = new GameSession(options);
        var rt = session.Runtime;
        AppDomain.CurrentDomain.UnhandledException += (_, _) => rt.Trace.Flush();
        InputRecorder? recorder = null;
        try
        {
            var content = GameContent.Open(rt.Log.Write);
            if (options.CheckContent) return CheckContent(content);
            if (options.GalleryFile != null) return Gallery(content, options.GalleryFile);
            if (content != null) content.RegisterScenes(rt);
            else rt.Scenes.Register("Empty", _ => { });
            rt.Scenes.LoadNow(options.Scene ?? FirstScene);
            // Ads on screen take the pointer from the game, in the window and headless alike.
            var adPointer = new AdPointerGate(rt);
            // The window shows full-screen ads until the child closes them; headless runs close them by themselves.
            // The bot does not look for close buttons, so its ads still close by themselves.
            rt.Ads.AutoClose = replay?.AdsCloseThemselves ?? (options.Headless || options.Autoplay);
            ScriptRunner? script = null;
            Action? driver = null;
            if (options.ScriptFile != null)
            {
                IReadOnlyList<ScriptStep> steps;
                try { steps = InputScript.Parse(File.ReadAllText(options.ScriptFile), options.ScriptFile); }
                catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("error: " + e.Message);
                    return 2;
                }
                script = new ScriptRunner(rt, steps, options.ScriptFile, adPointer);
            }
            if (replay != null) script = new ScriptRunner(rt, replay.Steps, options.ReplayFile!, adPointer);
            if (script != null) driver = script.BeforeFrame;
            if (options.Autoplay) driver = new AutoplayBot(rt).BeforeFrame;
            if (options.RecordFile != null)
            {
                try { recorder = StartRecording(options, session, adPointer); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Console.Error.WriteLine($"error: cannot record to {options.RecordFile}: {e.Message}");
                    return 2;
                }
                var drive = driver;
                driver = drive == null ? recorder.BeforeFrame : () => { drive(); recorder.BeforeFrame(); };
            }
            // A script (or a replay) that has run out ends a headless run, unless a limit says how long to go on.
            Func<bool>? done = script != null && session.FrameLimit == null ? () => script.Finished : null;
            if (options.Headless) return HeadlessRunner.Run(session, driver, done);

            // Whether this machine has a browser is the machine's business, not the run's: a note, not a trace line.
            rt.App.OpenUrlHandler = url => SystemBrowser.Open(url, rt.Log.Note);
            var code = DesktopHost.Run(rt, new HostOptions
            {
                ScreenshotFile = options.ScreenshotFile,
                ScreenshotAt = options.ScreenshotAt ?? 0,
                ArtFolder = content == null ? null : Path.Combine(content.Root, "art"),
                Sounds = content == null ? null : new LibraryPcm(content.Sounds),
                // A bot, a script or a replay owns the pointer; the real mouse would fight it.
                LivePointer = script == null && !options.Autoplay,
                BeforeFrame = driver,
                AdPointer = adPointer,
                ShouldStop = () => session.ShouldStop,
            });
            if (code == 2) return code; // no display: the host said so in one line
            return session.Finish();
        }
        catch (Exception e)
        {
            rt.Log.Write($"error: the game stopped: {e.GetType().Name}: {e.Message}");
            rt.Trace.Flush();
            return 1;
        }
        finally
        {
            recorder?.Dispose();
        }
    }

    private static InputRecorder StartRecording(GameOptions options, GameSession session, AdPointerGate gate)
    {
        var full = Path.GetFullPath(options.RecordFile!);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var writer = new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false), bufferSize: 1 << 16);
        var header = Recording.Header(BuildInfo.Id, BuildInfo.ContentDigest(ContentLocator.Find()), session.Seed, options.Scene ?? FirstScene, session.StartingStoreFile,
            options.Settings, session.Runtime.Ads.AutoClose);
        return new InputRecorder(session.Runtime, gate, writer, header);
    }
}
