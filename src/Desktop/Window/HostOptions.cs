using CuddleClinic.Desktop.Ads;
using CuddleClinic.Desktop.Audio;
using CuddleClinic.Runner.Ads;

namespace CuddleClinic.Desktop.Window;

/// <summary>How the window runs a game. Every field has a default fit for a player.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool StartFullscreen { get; init; }

    /// <summary>The child lock was on when the game last stored its settings: the window opens full screen.</summary>
    public bool ChildLockAtStart { get; init; }

    /// <summary>Where the window was left last time (used when it is on a screen that still exists); null opens it centred.</summary>
    public WindowPlace? Place { get; init; }

    /// <summary>
    /// The size is a size at the usual 96 dots per inch: on a denser screen the window opens as much
    /// larger (in pixels) as the screen is dense, so it looks as large as on any other (a player's
    /// first start; a remembered or a given size is kept as it is).
    /// </summary>
    public bool ScaleToScreen { get; init; }

    /// <summary>Keep the window's size, position and full screen with the settings when they changed (a player's run).</summary>
    public bool RememberPlace { get; init; }
    public string Title { get; init; } = "Cuddle Clinic";

    /// <summary>Wait for the screen's refresh (on by default; benchmarks switch it off).</summary>
    public bool VerticalSync { get; init; } = true;

    /// <summary>Save the window as PNG here once the game clock reaches <see cref="ScreenshotAt"/>; the game goes on.</summary>
    public string? ScreenshotFile { get; init; }
    public double ScreenshotAt { get; init; }

    /// <summary>Folder of the art (content/art); null looks for it from the working folder and the program's folder.</summary>
    public string? ArtFolder { get; init; }

    /// <summary>Folder of rasterised sprites; null uses the user's cache folder. An empty string keeps none.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Samples of the sounds by name; null plays test tones.</summary>
    public IPcmSource? Sounds { get; init; }

    /// <summary>Play sound at all.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Read the mouse, touch and window focus into the game (off when a script, replay or bot drives it).</summary>
    public bool LivePointer { get; init; } = true;

    /// <summary>The gate the pointer passes through to the game (ads on screen take it); null makes one for the window.</summary>
    public AdPointerGate? AdPointer { get; init; }

    /// <summary>Runs before every game frame, after the window's input went in (a script driver).</summary>
    public Action? BeforeFrame { get; init; }

    /// <summary>Asked after every game frame; true closes the window (a frame limit).</summary>
    public Func<bool>? ShouldStop { get; init; }

    /// <summary>Called after every drawn frame (benchmarks read their clocks here).</summary>
    public Action? AfterDraw { get; init; }

    /// <summary>
    /// True while the game joining the window is still being set up on another thread: the window
    /// uses the wait to build its drawing pipeline. Null: the game is ready.
    /// </summary>
    public Func<bool>? SetupPending { get; init; }

    /// <summary>The benchmark harness's figures of this run; null measures nothing.</summary>
    public Runner.Diagnostics.RunMetrics? Metrics { get; init; }

    /// <summary>
    /// Asked after every game frame: a path it answers gets a picture of that frame saved there (a
    /// check that looks at many scenes in one window); null, as a rule, saves nothing.
    /// </summary>
    public Func<string?>? ShotAfterFrame { get; init; }

    /// <summary>Where F12 saves screenshots; null uses the user's pictures folder or the data folder.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>After a frame is drawn and presented (not after one the window left as it was).</summary>
    public Action? AfterPresent { get; init; }

    /// <summary>
    /// A check that the still layers (what stood still, drawn once into a picture of the window)
    /// change no pixel: each frame is drawn a second time item by item and the two compared; called
    /// with how many items the still layers gave the frame and the largest difference of a colour
    /// channel (0-255). Every frame is drawn while it is set. Slow: for the tests.
    /// </summary>
    public Action<int, int>? StillLayersCheck { get; init; }
}
