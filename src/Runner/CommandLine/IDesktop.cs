namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// What a start needs of the desktop build, which holds the window and the art's renderer: whether a
/// window can open here, the checks and the contact sheet that draw art, the system's browser, and the
/// start itself (<see cref="Start"/>). Everything else about a run the launcher decides on its own.
/// </summary>
public interface IDesktop
{
    /// <summary>Null when a window can be tried here; otherwise why not, in one line.</summary>
    string? WhyNoWindow();

    /// <summary>What to do instead when no window can open, said after <see cref="WhyNoWindow"/>.</summary>
    string NoWindowAdvice { get; }

    /// <summary>Every art file of the content checked by drawing it: one line a problem.</summary>
    IReadOnlyList<string> ArtProblems(string contentRoot);

    /// <summary>
    /// Draws every sprite of an art folder into one labelled contact sheet: how many were drawn and
    /// which were refused. Throws an I/O kind of exception when the picture cannot be written.
    /// </summary>
    (int Drawn, IReadOnlyList<string> Problems) Gallery(string artFolder, string file);

    /// <summary>Opens a web address with the system's browser; a failure is said through <paramref name="note"/>.</summary>
    void OpenInBrowser(string url, Action<string> note);

    /// <summary>Opens the art cache for one start, and starts readying what a window on it will need.</summary>
    IDesktopStart Start(bool windowed);
}

/// <summary>Sets one game up: its session, content and whatever drives it. Returns 0 with the game, or the exit code of a refused start (said why on <paramref name="err"/>).</summary>
public delegate int GameSetUp(TextWriter err, out PreparedGame? game);

/// <summary>One start on the desktop: its art cache, and the window. Disposing waits for what the start readied on workers.</summary>
public interface IDesktopStart : IDisposable
{
    /// <summary>The art boxes earlier starts found, for the scene loads to read no SVG; null without an art cache.</summary>
    Func<string, FileInfo, (float W, float H)?>? KnownArtBoxes();

    /// <summary>Runs a game that is set up already in the window, and turns the window's end into the run's exit code.</summary>
    int Run(PreparedGame game, GameOptions options);

    /// <summary>
    /// Opens the window while <paramref name="setUp"/> sets the game up on a worker thread; the game
    /// joins the window before its first frame. Returns the run's exit code.
    /// </summary>
    int RunWhileSettingUp(GameOptions options, GameSetUp setUp);
}
