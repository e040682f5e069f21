using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// Turns the command line into a run. What it decides, in this order: a content tool (which reads the
/// content only), the files the run may write, a replay's recorded start, the data folder, and then a
/// headless run here or a run in the window, which the desktop build opens (<see cref="IDesktop"/>).
/// </summary>
public static class GameLauncher
{
    public const string FirstScene = GameOptions.FirstScene;

    /// <summary>Exit code of a start that found another copy of the game running on the same data folder.</summary>
    public const int AlreadyRunning = 6;

    /// <summary>Largest input script, in bytes.</summary>
    public const long MaxScriptBytes = GameSetup.MaxScriptBytes;

    /// <summary>Reads the command line and runs what it asks for; the process's exit code.</summary>
    public static int Run(string[] args, IDesktop desktop)
    {
        var options = OptionParser.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(OptionParser.Usage);
            return 2;
        }
        if (options.Version)
        {
            Console.WriteLine($"Cuddle Clinic {Scripts.GameVersion.Text}");
            return 0;
        }
        if (options.Help)
        {
            Console.WriteLine(HelpText.For(HelpText.SceneNames()));
            return 0;
        }
        return Run(options, desktop);
    }

    public static int Run(GameOptions options, IDesktop desktop)
    {
        // The content tools read content only: no data folder, no lock, no settings written.
        if (options.CheckContent) return ContentTools.Check(desktop);
        // Every file the run is asked to write is looked at before anything starts: only a regular file is replaced.
        foreach (var (option, path) in new[] { ("--gallery", options.GalleryFile), ("--screenshot", options.ScreenshotFile), ("--record", options.RecordFile) })
            if (path != null && OutputFiles.Problem(option, path) is { } outputProblem) return Refuse(Console.Error, outputProblem);
        if (options.GalleryFile != null) return ContentTools.Gallery(desktop, options.GalleryFile);
        if (options.ReplayFile != null) return Replays.Play(options, (replayed, replay) => Start(replayed, replay, desktop));
        return Start(options, null, desktop);
    }

    /// <summary>Says why a start is refused, in one line, and gives its exit code.</summary>
    internal static int Refuse(TextWriter err, string problem)
    {
        // One line whatever the problem quotes from a file: a control character in it is shown as an escape.
        err.WriteLine("error: " + OutputFiles.Shown(problem));
        return 2;
    }

    private static void WarmUpAdSettings()
    {
        try
        {
            if (ContentLocator.Find() is { } root)
                Platform.Ads.AdSettingsFile.LoadNetwork(Path.Combine(root, "ads", Platform.Ads.AdSettingsFile.NetworkFileName));
        }
        catch (Exception) { /* only a head start: the real read reports its own problems */ }
    }

    private static int Start(GameOptions options, Recording? replay, IDesktop desktop)
    {
        // A window on a cold art cache needs the rasteriser, whose set-up is most of a cold start's art
        // time: the desktop's start begins it now, on a worker, beside everything else.
        var windowed = !options.Headless && desktop.WhyNoWindow() == null;
        // A refused start can end within the set-up: disposing the start waits for what it began.
        using var start = desktop.Start(windowed);
        return Run(options, replay, windowed, desktop, start);
    }

    private static int Run(GameOptions options, Recording? replay, bool windowed, IDesktop desktop, IDesktopStart start)
    {
        using var data = DataFolder.Take(options, out var refused);
        if (data == null) return refused;
        // The ad settings reader's first use costs tens of milliseconds (the serializer learns its types):
        // it learns them on a worker thread while this one reads the content.
        _ = Task.Run(WarmUpAdSettings);

        // A windowed start sets the game up (content, settings, the first scene) on a worker thread
        // while the window and its graphics open on this one, which takes about as long; the game
        // joins the window before the first frame and runs on this thread from then on.
        if (windowed)
            return start.RunWhileSettingUp(options, (TextWriter err, out PreparedGame? game) =>
                GameSetup.Prepare(options, replay, data, desktop, start, err, out game));

        var code = GameSetup.Prepare(options, replay, data, desktop, start, Console.Error, out var prepared);
        if (prepared == null) return code;
        using (prepared)
        {
            // A windowed run without a display: the host says so in one line.
            if (!options.Headless) return start.Run(prepared, options);
            var rt = prepared.Session.Runtime;
            try
            {
                var headlessCode = HeadlessRunner.Run(prepared.Session, prepared.Driver, prepared.Done, prepared.Metrics);
                prepared.Metrics?.Write();
                return headlessCode;
            }
            catch (Exception e)
            {
                rt.Log.Write($"error: the game stopped: {e.GetType().Name}: {e.Message}");
                rt.FlushOutput();
                return 1;
            }
        }
    }
}
