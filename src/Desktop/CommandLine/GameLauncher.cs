using CuddleClinic.Desktop.Ads;
using CuddleClinic.Desktop.Application;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Audio;
using CuddleClinic.Desktop.Automation;
using CuddleClinic.Desktop.Window;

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
        using var session = new GameSession(options);
        var rt = session.Runtime;
        AppDomain.CurrentDomain.UnhandledException += (_, _) => rt.Trace.Flush();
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
                driver = new ScriptRunner(rt, steps, options.ScriptFile, adPointer).BeforeFrame;
            }
            if (options.Autoplay) driver = new AutoplayBot(rt, options.AutoplayMode).BeforeFrame;
            if (options.Headless) return HeadlessRunner.Run(session, driver);

            // The window shows full-screen ads until the child closes them; headless runs close them by themselves.
            // The bot does not look for close buttons, so its ads still close by themselves.
            rt.Ads.AutoClose = options.Autoplay;
            rt.App.OpenUrlHandler = url => SystemBrowser.Open(url, rt.Log.Write);
            var code = DesktopHost.Run(rt, new HostOptions
            {
                ScreenshotFile = options.ScreenshotFile,
                ScreenshotAt = options.ScreenshotAt ?? 0,
                Width = options.WindowSize?.Width ?? 1280,
                Height = options.WindowSize?.Height ?? 720,
                ArtFolder = content == null ? null : Path.Combine(content.Root, "art"),
                Sounds = content == null ? null : new LibraryPcm(content.Sounds),
                // A bot or a script owns the pointer; the real mouse would fight it.
                LivePointer = driver == null,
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
    }
}
