using CuddleClinic.Desktop.Automation;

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

    public static int Run(GameOptions options)
    {
        using var session = new GameSession(options);
        var rt = session.Runtime;
        AppDomain.CurrentDomain.UnhandledException += (_, _) => rt.Trace.Flush();
        try
        {
            var content = GameContent.Open(rt.Log.Write);
            if (options.CheckContent) return CheckContent(content);
            if (content != null) content.RegisterScenes(rt);
            else rt.Scenes.Register("Empty", _ => { });
            rt.Scenes.LoadNow(options.Scene ?? FirstScene);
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
                driver = new ScriptRunner(rt, steps, options.ScriptFile).BeforeFrame;
            }
            if (options.Autoplay) driver = new AutoplayBot(rt).BeforeFrame;
            if (options.Headless) return HeadlessRunner.Run(session, driver);
            Console.Error.WriteLine("error: the window is not available in this build; use --headless");
            return 2;
        }
        catch (Exception e)
        {
            rt.Log.Write($"error: the game stopped: {e.GetType().Name}: {e.Message}");
            rt.Trace.Flush();
            return 1;
        }
    }
}
