namespace CuddleClinic.Desktop.CommandLine;

/// <summary>Turns parsed options into a run: headless or windowed, with content, trace and settings.</summary>
public static class GameLauncher
{
    public const string FirstScene = "MainScene";

    public static int Run(GameOptions options)
    {
        using var session = new GameSession(options);
        var rt = session.Runtime;
        AppDomain.CurrentDomain.UnhandledException += (_, _) => rt.Trace.Flush();
        try
        {
            GameContent.RegisterScenes(rt);
            rt.Scenes.LoadNow(options.Scene ?? FirstScene);
            if (options.Headless) return HeadlessRunner.Run(session);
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
