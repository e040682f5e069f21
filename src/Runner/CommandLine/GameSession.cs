using System.Globalization;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>A game runtime set up the way the command line asked: trace, data folder, seed, settings.</summary>
/// <remarks>
/// A run without --seed draws one and says it in the trace's first line, so any run can be repeated.
/// </remarks>
public sealed class GameSession : IDisposable
{
    private readonly HeaderFirstWriter? _traceWriter;

    public GameSession(GameOptions options)
    {
        Options = options;
        Seed = options.Seed ?? Random.Shared.Next();
        var dataFolder = options.DataDir ?? SettingsStore.DefaultFolder()
            ?? throw new StartException("there is no data folder for the settings; give --data-dir DIR");
        if (options.RecordFile != null) StartingStoreFile = ReadStoreFile(dataFolder);
        if (options.TraceFile != null) _traceWriter = new HeaderFirstWriter(OpenTrace(options.TraceFile));

        Runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = Seed,
            DataFolder = dataFolder,
            TraceFile = _traceWriter,
            AdsFolder = ContentLocator.Find() is { } content && Directory.Exists(Path.Combine(content, "ads"))
                ? Path.Combine(content, "ads")
                : null,
        });

        // Built by assignment: whatever the file held, a key named twice is never a crash.
        var starting = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in Runtime.Settings.Entries()) starting[key] = value;
        foreach (var (key, value) in options.Settings)
            starting[key] = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                ? n.ToString(CultureInfo.InvariantCulture) : value;
        _traceWriter?.HeaderNext();
        Runtime.Trace.Header(BuildInfo.Id, Seed, options.Scene ?? GameOptions.FirstScene, starting);
        // The header out to the file now: the file's buffer is made here, not at the first flush in play.
        Runtime.Trace.Flush();

        // One write for all of them: thousands of --set options start as quickly as their size allows.
        Runtime.Settings.SetMany(options.Settings);
    }

    /// <summary>Why a run could not start, in one line a person can act on.</summary>
    public sealed class StartException(string message) : Exception(message);

    private static StreamWriter OpenTrace(string file)
    {
        // A device, pipe or folder is never a trace: /dev/full would fail every write, a FIFO would block.
        if (OutputFiles.Problem("--trace", file) is { } problem) throw new StartException(problem);
        try
        {
            return new StreamWriter(OutputFiles.OpenChecked(Path.GetFullPath(file), 1 << 16), new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartException($"--trace {OutputFiles.Shown(file)}: the trace cannot be written there ({e.Message})");
        }
    }

    public GameOptions Options { get; }
    public GameRuntime Runtime { get; }
    public int Seed { get; }

    /// <summary>The settings file as it was before the run touched it (a recording keeps it); null when there was none.</summary>
    public byte[]? StartingStoreFile { get; }

    private static byte[]? ReadStoreFile(string folder)
    {
        // Read the way the store reads it: a FIFO or a link to a device in its place is never opened.
        try { return SettingsFile.Read(Path.Combine(folder, SettingsStore.FileName), out _); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The frame count after which the run stops, from --frames or --seconds; null runs until the game quits.</summary>
    public long? FrameLimit => Options.Frames
        ?? (Options.Seconds is { } s ? (long)Math.Ceiling(s * Runtime.Options.FrameRate - 1e-9) : null);

    /// <summary>True once the game quit or the frame limit was reached.</summary>
    public bool ShouldStop => Runtime.App.QuitRequested || (FrameLimit is { } limit && Runtime.Clock.Frame >= limit);

    /// <summary>Ends the run: a quit event if the game did not quit itself, then the trace is written out.</summary>
    public int Finish()
    {
        if (!Runtime.App.QuitRequested) Runtime.Quit(0);
        Runtime.FlushOutput();
        return Runtime.App.ExitCode;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // The trace said already, in one line, if it could not be written: its last flush is not a crash.
        try { _traceWriter?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
