using CuddleClinic.Desktop.Ads;
using CuddleClinic.Desktop.Application;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Audio;
using CuddleClinic.Desktop.Automation;
using CuddleClinic.Desktop.Window;
using CuddleClinic.Platform.Loop;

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
        IReadOnlyList<ScriptStep>? steps = null;
        if (options.ScriptFile != null)
        {
            try { steps = InputScript.Parse(File.ReadAllText(options.ScriptFile), options.ScriptFile); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return 2;
            }
        }
        if (options.Headless || options.CheckContent || options.GalleryFile != null) return RunHere(options, steps);
        return RunWindowed(options, steps);
    }

    /// <summary>The game loaded and its first scene started, with the driver the options ask for.</summary>
    private sealed record Started(GameContent? Content, AdPointerGate AdPointer, Action? Driver);

    private static Started Start(GameRuntime rt, GameContent? content, GameOptions options, IReadOnlyList<ScriptStep>? steps)
    {
        if (content != null) content.RegisterScenes(rt);
        else rt.Scenes.Register("Empty", _ => { });
        rt.Scenes.LoadNow(options.Scene ?? FirstScene);
        // Ads on screen take the pointer from the game, in the window and headless alike.
        var adPointer = new AdPointerGate(rt);
        Action? driver = null;
        if (steps != null) driver = new ScriptRunner(rt, steps, options.ScriptFile!, adPointer).BeforeFrame;
        if (options.Autoplay) driver = new AutoplayBot(rt).BeforeFrame;
        return new Started(content, adPointer, driver);
    }

    /// <summary>Headless runs and the content tools: everything on this thread.</summary>
    private static int RunHere(GameOptions options, IReadOnlyList<ScriptStep>? steps)
    {
        using var session = new GameSession(options);
        var rt = session.Runtime;
        var metrics = Diagnostics.RunMetrics.FromEnvironment(rt);
        AppDomain.CurrentDomain.UnhandledException += (_, _) => rt.Trace.Flush();
        try
        {
            var content = GameContent.Open(rt.Log.Write);
            if (options.CheckContent) return CheckContent(content);
            if (options.GalleryFile != null) return Gallery(content, options.GalleryFile);
            var started = Start(rt, content, options, steps);
            var code = HeadlessRunner.Run(session, started.Driver, metrics);
            metrics?.Write();
            return code;
        }
        catch (Exception e)
        {
            rt.Log.Write($"error: the game stopped: {e.GetType().Name}: {e.Message}");
            rt.Trace.Flush();
            return 1;
        }
    }

    /// <summary>
    /// A windowed run: the game is set up (settings, content, the first scene) on a worker thread while
    /// the window and its graphics open on this one, which takes about as long; the game joins the
    /// window before the first frame and runs on this thread from then on.
    /// </summary>
    private static int RunWindowed(GameOptions options, IReadOnlyList<ScriptStep>? steps)
    {
        GameSession? session = null;
        Diagnostics.RunMetrics? metrics = null;
        var setup = Task.Run(() =>
        {
            session = new GameSession(options);
            var rt = session.Runtime;
            metrics = Diagnostics.RunMetrics.FromEnvironment(rt);
            AppDomain.CurrentDomain.UnhandledException += (_, _) => rt.Trace.Flush();
            var started = Start(rt, GameContent.Open(rt.Log.Write), options, steps);
            // The window shows full-screen ads until the child closes them; headless runs close them by themselves.
            // The bot does not look for close buttons, so its ads still close by themselves.
            rt.Ads.AutoClose = options.Autoplay;
            rt.App.OpenUrlHandler = url => SystemBrowser.Open(url, rt.Log.Write);
            var content = started.Content;
            return (rt, new HostOptions
            {
                ScreenshotFile = options.ScreenshotFile,
                ScreenshotAt = options.ScreenshotAt ?? 0,
                ArtFolder = content == null ? null : Path.Combine(content.Root, "art"),
                Sounds = content == null ? null : new LibraryPcm(content.Sounds),
                // A bot or a script owns the pointer; the real mouse would fight it.
                LivePointer = started.Driver == null,
                BeforeFrame = started.Driver,
                AdPointer = started.AdPointer,
                ShouldStop = () => session.ShouldStop,
                Metrics = metrics,
            });
        });
        try
        {
            var windowCode = DesktopHost.Run(setup, new HostOptions());
            metrics?.Write();
            if (windowCode == 2) return windowCode; // no display: the host said so in one line
            return session!.Finish();
        }
        catch (Exception e)
        {
            WaitQuietly(setup);
            if (session == null) Console.Error.WriteLine($"error: the game stopped: {e.GetType().Name}: {e.Message}");
            else
            {
                session.Runtime.Log.Write($"error: the game stopped: {e.GetType().Name}: {e.Message}");
                session.Runtime.Trace.Flush();
            }
            return 1;
        }
        finally
        {
            // A window that never opened leaves the setup running: it ends before the session is closed.
            WaitQuietly(setup);
            session?.Dispose();
        }
    }

    private static void WaitQuietly(Task setup)
    {
        try { setup.Wait(); }
        catch (AggregateException) { /* reported by the window's run, or the window never needed it */ }
    }
}
