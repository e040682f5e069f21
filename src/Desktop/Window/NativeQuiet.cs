using System.Runtime.InteropServices;

namespace CuddleClinic.Desktop.Window;

/// <summary>
/// Holds the native standard error shut while a native library opens a device: the sound library's
/// probes of a missing card print a screenful of lines a parent cannot act on, and the window library
/// warns about a desktop session it does not need. The game says what matters in its own words.
/// Managed writes to standard error in the meantime are lost too, so keep the scope to the one call.
/// </summary>
internal readonly struct NativeQuiet : IDisposable
{
    private const int StandardError = 2;
    private readonly int _saved;

    private NativeQuiet(int saved) => _saved = saved;

    /// <summary>Starts a quiet scope; on Windows, or when the descriptors cannot be moved, nothing changes.</summary>
    public static NativeQuiet Begin()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || Environment.GetEnvironmentVariable("CUDDLE_NATIVE_NOISE") == "1")
            return new NativeQuiet(-1);
        try
        {
            Console.Error.Flush();
            var nul = open("/dev/null", 1 /* O_WRONLY */);
            if (nul < 0) return new NativeQuiet(-1);
            var saved = dup(StandardError);
            if (saved < 0 || dup2(nul, StandardError) < 0)
            {
                close(nul);
                if (saved >= 0) close(saved);
                return new NativeQuiet(-1);
            }
            close(nul);
            return new NativeQuiet(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new NativeQuiet(-1);
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StandardError);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int from, int to);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
