using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// The temp folders replays play in (a copy of the recorded settings, never the player's own). Each
/// is removed when its replay ends, also when the process is asked to stop; one left by a replay that
/// was killed outright is removed by the next replay: each holds a lock of its own in its folder from
/// the moment it is made, which the system lets go when the process ends however it ends.
/// </summary>
internal static class ReplayFolders
{
    public const string Prefix = "cuddle-replay-";

    /// <summary>The lock a replay holds in its folder for as long as it runs.</summary>
    public const string LockName = "replay.lock";

    /// <summary>A folder without its lock file (one made a moment ago, or by an older build) is removed only once it is this old.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    private static readonly List<FileStream> Held = new();

    /// <summary>Room a replay's folder must have: a few times what the settings of a long play take.</summary>
    private const int RoomNeeded = 64 * 1024;

    /// <summary>Why no folder could be made, in one line.</summary>
    public sealed class Unusable(string message) : Exception(message);

    public static string Make(byte[]? storeFile)
    {
        RemoveStale();
        string folder;
        try { folder = Directory.CreateTempSubdirectory(Prefix).FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new Unusable($"--replay needs a temp folder to play in and none could be made in {OutputFiles.Shown(Path.GetTempPath())} ({e.Message}); set TMPDIR to a folder with room");
        }
        var held = DataFolderLock.Hold(Path.Combine(folder, LockName));
        if (held != null) lock (Held) Held.Add(held);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
        try
        {
            if (storeFile != null) File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName), storeFile);
            // The replay's saves land here as the recorded run's did on its disk; a folder without room for
            // them would replay into another run (its trace holds back what was never stored).
            var probe = Path.Combine(folder, "room.probe");
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.Write(new byte[RoomNeeded]);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Remove(folder);
            throw new Unusable($"--replay has no room to play in {OutputFiles.Shown(folder)} ({e.Message}); set TMPDIR to a folder with room");
        }
        return folder;
    }

    public static void Remove(string folder)
    {
        lock (Held)
        {
            foreach (var s in Held.Where(s => Path.GetDirectoryName(s.Name) == folder).ToList())
            {
                s.Dispose();
                Held.Remove(s);
            }
        }
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next replay tries again */ }
    }

    /// <summary>Removes folders of replays that ended without cleaning up (a kill -9): old, and their lock free.</summary>
    public static void RemoveStale()
    {
        try
        {
            var now = DateTime.UtcNow;
            foreach (var dir in new DirectoryInfo(Path.GetTempPath()).EnumerateDirectories(Prefix + "*"))
            {
                var hasLock = File.Exists(Path.Combine(dir.FullName, LockName));
                if (hasLock ? DataFolderLock.IsHeld(dir.FullName, LockName) : now - dir.LastWriteTimeUtc < StaleAfter) continue;
                if (DataFolderLock.IsHeld(dir.FullName)) continue;
                Remove(dir.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            // Only tidying: a temp folder that cannot be listed is the next step's to report.
        }
    }
}
