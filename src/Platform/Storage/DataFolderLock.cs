namespace CuddleClinic.Platform.Storage;

/// <summary>
/// One game a data folder: a lock on a file inside it, held for the whole run and let go by the system
/// when the process ends however it ends (a kill included), so a stale lock never keeps the game out.
/// A second copy started on the same folder (a child double-clicking the icon twice) is told so before
/// it reads or writes anything there, instead of overwriting the other copy's coins.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "settings.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder's lock, creating the folder if need be; null with the reason when it cannot.</summary>
    /// <param name="heldElsewhere">True when another running copy of the game holds it.</param>
    public static DataFolderLock? TryTake(string folder, out string? problem, out bool heldElsewhere)
    {
        heldElsewhere = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var kind = NativeFiles.KindOf(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                problem = $"{path} is not a regular file";
                return null;
            }
            // FileShare.None is an exclusive, non-blocking lock on the open file (flock on Unix).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            heldElsewhere = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    // The runtime raises a plain IOException for a lock held by another process; what tells it apart from
    // a disk error is its HResult (EWOULDBLOCK on Unix, ERROR_SHARING_VIOLATION on Windows).
    private static bool IsSharingViolation(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult == 11 || e.HResult == 35 || (e.HResult & 0xFFFF) == 32);

    public void Dispose() => _stream.Dispose();
}
