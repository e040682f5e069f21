using CuddleClinic.Platform.Storage;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Runner.Tests.CommandLine;

/// <summary>What the launcher asks of the desktop build for each kind of start, and what the start then ends with.</summary>
public sealed class GameLauncherTests
{
    /// <summary>A desktop without a window: it writes down what it is asked, and runs a window's game by stepping it headless.</summary>
    private sealed class FakeDesktop(string? noWindow) : IDesktop, IDesktopStart
    {
        public List<string> Asked { get; } = new();

        public string? WhyNoWindow() => noWindow;
        public string NoWindowAdvice => "try --headless";
        public void OpenInBrowser(string url, Action<string> note) => Asked.Add("browser");

        public IReadOnlyList<string> ArtProblems(string contentRoot)
        {
            Asked.Add("art checks");
            return ["content/art/broken.svg: cannot be drawn"];
        }

        public (int Drawn, IReadOnlyList<string> Problems) Gallery(string artFolder, string file)
        {
            Asked.Add("gallery");
            return (3, []);
        }

        public IDesktopStart Start(bool windowed)
        {
            Asked.Add(windowed ? "start windowed" : "start");
            return this;
        }

        public Func<string, FileInfo, (float W, float H)?>? KnownArtBoxes() => null;

        public int Run(PreparedGame game, GameOptions options)
        {
            Asked.Add("window");
            return game.Session.Finish();
        }

        public int RunWhileSettingUp(GameOptions options, GameSetUp setUp)
        {
            Asked.Add("window while setting up");
            var code = setUp(TextWriter.Null, out var game);
            if (game == null) return code;
            using (game) return game.Session.Finish();
        }

        public void Dispose() => Asked.Add("done");
    }

    [Theory]
    [InlineData("--headless --frames 2", null, 0, "start, done")]
    [InlineData("--frames 2", null, 0, "start windowed, window while setting up, done")]
    // The display went away between the look and the set-up: refused with the desktop's reason.
    [InlineData("--frames 2", "no display", 2, "start, done")]
    [InlineData("--headless --frames 2 --scene nowhere", null, 2, "start, done")]
    [InlineData("--headless --frames 2 HELD", null, GameLauncher.AlreadyRunning, "start, done")]
    // The content tools take no data folder and start no game.
    [InlineData("--check-content", null, 1, "art checks")]
    [InlineData("--gallery SHEET", null, 0, "gallery")]
    public void Each_start_asks_the_desktop_for_what_it_needs_and_nothing_more(string args, string? noWindow, int code, string asked)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        using var held = args.EndsWith(" HELD") ? DataFolderLock.TryTake(data, out _, out _) : null;
        var options = OptionParser.Parse([.. args.Replace(" HELD", "").Replace("SHEET", dir.File("sheet.png")).Split(' '), "--data-dir", data], out var error);
        Assert.True(options != null, error);
        var desktop = new FakeDesktop(noWindow);
        Assert.Equal(code, GameLauncher.Run(options, desktop));
        Assert.Equal(asked, string.Join(", ", desktop.Asked));
    }
}
