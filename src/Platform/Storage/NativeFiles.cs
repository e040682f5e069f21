using System.Runtime.InteropServices;

namespace CuddleClinic.Platform.Storage;

/// <summary>
/// The two file-system questions .NET does not answer on Unix: what kind of file a path names (a FIFO
/// or a device looks like an ordinary file to FileInfo, and opening a FIFO blocks forever), and
/// syncing a folder so a rename inside it survives a power cut.
/// </summary>
public static class NativeFiles
{
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    // The runtime's own portable stat (its layout is the same on every Unix); the mode bits are its own too.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Dir = 0x4000, BlockDevice = 0x6000,
        Regular = 0x8000, Link = 0xA000, Socket = 0xC000;

    private static bool _noNative;

    public static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && !_noNative)
        {
            try
            {
                if (LStat(path, out var st) != 0) return File.Exists(path) || Directory.Exists(path) ? FileKind.Special : FileKind.Missing;
                return (st.Mode & TypeMask) switch
                {
                    Regular => FileKind.Regular,
                    Dir => FileKind.Directory,
                    Link => FileKind.Link,
                    Fifo or CharDevice or BlockDevice or Socket => FileKind.Special,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noNative = true;
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!info.Exists) return FileKind.Missing;
        return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    /// <summary>What a path names once its links are followed (a link that leads nowhere is missing).</summary>
    public static FileKind KindOfTarget(string path)
    {
        var kind = KindOf(path);
        if (kind != FileKind.Link) return kind;
        try
        {
            var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            return KindOf(target?.FullName ?? path);
        }
        catch (IOException)
        {
            return FileKind.Special; // a loop of links
        }
    }

    /// <summary>Flushes a folder's entries (a rename just made in it) to disk; a no-op where folders cannot be opened.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Open(folder, 0);
            if (fd < 0) return;
            FSync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
