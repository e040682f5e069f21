using System.Runtime.InteropServices;

namespace CuddleClinic.Platform.Storage;

/// <summary>
/// One game a data folder: a lock on a file inside it, held for the whole run and let go by the system
/// when the process ends however it ends (a kill included), so a stale lock never keeps the game out.
/// A second copy started on the same folder (a child double-clicking the icon twice) is told so before
/// it reads or writes anything there, instead of overwriting the other copy's coins.
/// </summary>
/// <remarks>
/// On Unix the lock is taken with flock by the game itself, not left to the runtime's sharing mode,
/// which its documented DOTNET_SYSTEM_IO_DISABLEFILELOCKING switch turns off. A folder the game cannot
/// write to (read-only, full, not makeable) does not stop the start: the lock is taken on an existing
/// lock file opened for reading where it can be, the run goes on without one where it cannot, and
/// <see cref="Writable"/> says so, the same whichever lock file was there.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "settings.lock";

    private const string ProbeName = "settings.probe";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream, bool writable, string? notWritable)
    {
        _stream = stream;
        Writable = writable;
        WhyNotWritable = notWritable;
    }

    /// <summary>Whether a file could be made in the folder when the lock was taken.</summary>
    public bool Writable { get; }

    /// <summary>Why the folder cannot be written to, when it cannot.</summary>
    public string? WhyNotWritable { get; }

    /// <summary>True when the run holds the folder's lock (false on a folder where none could be made).</summary>
    public bool Held => _stream != null;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    private const int LockExclusive = 2, LockNonBlocking = 4;

    /// <summary>Takes the folder's lock, creating the folder if need be; null with the reason when it cannot.</summary>
    /// <param name="heldElsewhere">True when another running copy of the game holds it.</param>
    /// <returns>Null only for another copy or something that is not a file in the lock's place.</returns>
    public static DataFolderLock? TryTake(string folder, out string? problem, out bool heldElsewhere)
    {
        heldElsewhere = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        string? notWritable = null;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            notWritable = e.Message;
        }
        var kind = NativeFiles.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            problem = $"{path} is not a regular file";
            return null;
        }
        notWritable ??= Probe(folder);
        FileStream? stream = null;
        try
        {
            // FileShare.None is an exclusive, non-blocking lock on the open file (flock on Unix) unless the
            // runtime's switch turns it off; the flock below is the game's own and holds either way.
            try { stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (UnauthorizedAccessException) when (File.Exists(path))
            {
                // A read-only lock file (or folder): flock works on a file opened for reading.
                stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            }
            catch (IOException e) when (!File.Exists(path) && !IsSharingViolation(e))
            {
                // No lock file and none can be made (a full or read-only folder): no second copy can
                // write there either, so the run goes on without one.
                notWritable ??= e.Message;
            }
            catch (UnauthorizedAccessException e)
            {
                notWritable ??= e.Message;
            }
            if (stream != null && !OperatingSystem.IsWindows() && !OwnLock(stream))
            {
                stream.Dispose();
                heldElsewhere = true;
                problem = "another copy holds the lock";
                return null;
            }
            return new DataFolderLock(stream, notWritable == null, notWritable);
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            stream?.Dispose();
            heldElsewhere = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stream?.Dispose();
            return new DataFolderLock(null, false, notWritable ?? e.Message);
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> and holds the game's own lock on it until the stream is disposed
    /// (or the process ends, however it ends); null when it cannot be made or is held already.
    /// </summary>
    public static FileStream? Hold(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (OperatingSystem.IsWindows() || OwnLock(stream)) return stream;
            stream.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True when a running game holds the folder's lock now (looked at without taking it for long).</summary>
    public static bool IsHeld(string folder, string fileName = FileName)
    {
        var path = Path.Combine(folder, fileName);
        if (NativeFiles.KindOf(path) != FileKind.Regular) return false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return !OperatingSystem.IsWindows() && !OwnLock(stream);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // cannot tell: left alone
        }
    }

    // True when the lock is this process's; false when another process holds it.
    private static bool OwnLock(FileStream stream)
    {
        try
        {
            var fd = (int)stream.SafeFileHandle.DangerousGetHandle();
            if (Flock(fd, LockExclusive | LockNonBlocking) == 0) return true;
            var errno = Marshal.GetLastPInvokeError();
            // EWOULDBLOCK (11 on Linux, 35 on macOS) is another holder; anything else (a file system
            // without locks) is no answer, and the runtime's own lock is all there is.
            return errno is not (11 or 35);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    // Null when a file can be made in the folder; otherwise why not.
    private static string? Probe(string folder)
    {
        var probe = Path.Combine(folder, ProbeName);
        try
        {
            if (NativeFiles.KindOf(probe) != FileKind.Missing) File.Delete(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    // The runtime raises a plain IOException for a lock held by another process; what tells it apart from
    // a disk error is its HResult (EWOULDBLOCK on Unix, ERROR_SHARING_VIOLATION on Windows).
    private static bool IsSharingViolation(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult == 11 || e.HResult == 35 || (e.HResult & 0xFFFF) == 32);

    public void Dispose() => _stream?.Dispose();
}
