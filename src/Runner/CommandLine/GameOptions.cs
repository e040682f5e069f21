namespace CuddleClinic.Runner.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    /// <summary>The scene a run starts on when --scene does not say.</summary>
    public const string FirstScene = "MainScene";

    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public double? Seconds { get; init; }
    public long? Frames { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = Array.Empty<KeyValuePair<string, string>>();
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? TraceFile { get; init; }
    public bool Autoplay { get; init; }
    public Automation.AutoplayMode AutoplayMode { get; init; }

    /// <summary>A seeded random player over every scene; --seconds is its budget.</summary>
    public bool Monkey { get; init; }
    public string? ScriptFile { get; init; }
    public string? RecordFile { get; init; }
    public string? ReplayFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public double? ScreenshotAt { get; init; }
    /// <summary>The window's size in pixels, or null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool CheckContent { get; init; }
    public string? GalleryFile { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
}
