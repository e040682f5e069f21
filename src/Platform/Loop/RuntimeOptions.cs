namespace CuddleClinic.Platform.Loop;

/// <summary>How a game runtime is set up. Everything has a default fit for a test.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Seed of every random draw; null draws one.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of the settings store; null keeps settings in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where the trace goes, one JSON object a line; null writes none.</summary>
    public TextWriter? TraceFile { get; init; }

    /// <summary>Keep trace events in memory (tests read them).</summary>
    public bool KeepTrace { get; init; }

    /// <summary>Where log lines go besides the trace; standard output when null.</summary>
    public TextWriter? LogOutput { get; init; }

    /// <summary>Folder of the ad settings files (adsettings.json, adcontroller.json); null uses the built-in defaults.</summary>
    public string? AdsFolder { get; init; }

    /// <summary>Frames a game second.</summary>
    public int FrameRate { get; init; } = 60;
}
