using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// The folder a run keeps its settings in, held for the run: its lock (one copy of the game a folder)
/// and, where players start the game without a console, the log file in it. Disposing lets both go.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    private readonly DataFolderLock _lock;
    private readonly IDisposable? _log;

    private DataFolder(string path, DataFolderLock folderLock, IDisposable? log)
    {
        Path = path;
        _lock = folderLock;
        _log = log;
    }

    /// <summary>The folder, as a full path.</summary>
    public string Path { get; }

    /// <summary>Why the folder cannot be written to, when it cannot: the game plays on from memory.</summary>
    public string? NotWritable => _lock.WhyNotWritable;

    /// <summary>Takes the folder <c>--data-dir</c> names (the player's own by default); null with the exit code of a refused start (said why).</summary>
    public static DataFolder? Take(GameOptions options, out int refused)
    {
        refused = 0;
        var folder = options.DataDir ?? SettingsStore.DefaultFolder();
        if (folder == null)
        {
            refused = GameLauncher.Refuse(Console.Error, "there is no data folder for the settings (HOME is not set, or not an absolute path); give --data-dir DIR");
            return null;
        }
        folder = System.IO.Path.GetFullPath(folder);
        var folderLock = DataFolderLock.TryTake(folder, out var lockProblem, out var heldElsewhere);
        if (folderLock == null)
        {
            if (heldElsewhere)
            {
                Console.Error.WriteLine($"Cuddle Clinic is already running on the data folder {folder}; this copy closes without touching it.");
                refused = GameLauncher.AlreadyRunning;
                return null;
            }
            refused = GameLauncher.Refuse(Console.Error, $"the data folder {folder} cannot be used ({lockProblem})");
            return null;
        }
        try
        {
            // Taken after the lock, so a second copy that closes at once leaves the first one's log alone.
            return new DataFolder(folder, folderLock, LogFile.WantedHere ? LogFile.Tee(folder) : null);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _log?.Dispose();
        _lock.Dispose();
    }
}
