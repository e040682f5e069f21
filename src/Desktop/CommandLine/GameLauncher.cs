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
        problems.AddRange(ContentFiles.ArtProblems(content.Root));
        problems.AddRange(ContentFiles.AdSettingsProblems(content.Root));
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0
            ? $"content checks clean: {content.Library.SceneNames.Count} scenes"
            : $"{problems.Count} problem(s) in the content");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int Refuse(string problem)
    {
        Console.Error.WriteLine("error: " + problem);
        return 2;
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

    /// <summary>Exit code of a start that found another copy of the game running on the same data folder.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>Largest input script, in bytes.</summary>
    public const long MaxScriptBytes = 1 << 20;

    public static int Run(GameOptions options)
    {
        // The content tools read content only: no data folder, no lock, no settings written.
        if (options.CheckContent) return CheckContent(GameContent.Open(Console.WriteLine));
        if (options.GalleryFile != null) return Gallery(GameContent.Open(Console.WriteLine), options.GalleryFile);

        var folder = options.DataDir ?? SettingsStore.DefaultFolder();
        if (folder == null)
            return Refuse("there is no data folder for the settings (HOME is not set, or not an absolute path); give --data-dir DIR");
        folder = Path.GetFullPath(folder);
        using var folderLock = DataFolderLock.TryTake(folder, out var lockProblem, out var heldElsewhere);
        if (folderLock == null)
        {
            if (heldElsewhere)
            {
                Console.Error.WriteLine($"Cuddle Clinic is already running on the data folder {folder}; this copy closes without touching it.");
                return AlreadyRunning;
            }
            return Refuse($"the data folder {folder} cannot be used ({lockProblem})");
        }
        // What opening the content has to say goes to the run's log once there is one.
        var contentLines = new List<string>();
        var content = GameContent.Open(contentLines.Add);
        if (content == null)
        {
            foreach (var line in contentLines) Console.Error.WriteLine("error: " + line);
            return 2;
        }
        var first = options.Scene ?? FirstScene;
        if (first != "Empty" && !content.Library.SceneNames.Any(n => string.Equals(n, first, StringComparison.OrdinalIgnoreCase)))
            return Refuse($"there is no scene \"{first}\"; the scenes are {string.Join(", ", content.Library.SceneNames.Order(StringComparer.Ordinal))}");

        IReadOnlyList<ScriptStep>? steps = null;
        if (options.ScriptFile != null)
        {
            // A pipe or a device would block the start or never end; a script is a small regular file.
            if (NativeFiles.KindOfTarget(options.ScriptFile) is not FileKind.Regular and not FileKind.Missing)
                return Refuse($"--script {options.ScriptFile}: not a regular file");
            if (File.Exists(options.ScriptFile) && new FileInfo(options.ScriptFile).Length > MaxScriptBytes)
                return Refuse($"--script {options.ScriptFile}: more than {MaxScriptBytes} bytes");
            try { steps = InputScript.Parse(File.ReadAllText(options.ScriptFile), options.ScriptFile); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                return Refuse(e.Message);
            }
        }
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
            return Refuse($"{noDisplay}; {DisplayCheck.Advice}");

        GameSession session;
        // The monkey ends the run itself when its budget is spent, so it can report first.
        var sessionOptions = options with { DataDir = folder };
        if (options.Monkey) sessionOptions = sessionOptions with { Seconds = null };
        try { session = new GameSession(sessionOptions); }
        catch (GameSession.StartException e) { return Refuse(e.Message); }
        using var _ = session;
        var rt = session.Runtime;
        AppDomain.CurrentDomain.UnhandledException += (_, _) => rt.FlushOutput();
        try
        {
            foreach (var line in contentLines) rt.Log.Write(line);
            content.RegisterScenes(rt);
            if (!rt.Scenes.LoadNow(first))
            {
                Console.Error.WriteLine($"error: the first scene \"{first}\" could not be loaded (the lines above say why)");
                rt.Quit(1);
                rt.FlushOutput();
                return 1;
            }
            // Ads on screen take the pointer from the game, in the window and headless alike.
            var adPointer = new AdPointerGate(rt);
            Action? driver = null;
            if (steps != null) driver = new ScriptRunner(rt, steps, options.ScriptFile!, adPointer).BeforeFrame;
            if (options.Autoplay) driver = new AutoplayBot(rt).BeforeFrame;
            if (options.Monkey)
                driver = new Monkey(rt, adPointer, options.Seed ?? 1, options.Seconds ?? Monkey.DefaultBudgetSeconds).BeforeFrame;
            if (options.Headless) return HeadlessRunner.Run(session, driver);

            // The window shows full-screen ads until the child closes them; headless runs close them by themselves.
            // The bot does not look for close buttons, so its ads still close by themselves.
            rt.Ads.AutoClose = options.Autoplay || options.Monkey;
            rt.App.OpenUrlHandler = url => SystemBrowser.Open(url, rt.Log.Write);
            var code = DesktopHost.Run(rt, new HostOptions
            {
                ScreenshotFile = options.ScreenshotFile,
                ScreenshotAt = options.ScreenshotAt ?? 0,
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
            rt.FlushOutput();
            return 1;
        }
    }
}
