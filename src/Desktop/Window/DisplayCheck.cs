namespace CuddleClinic.Desktop.Window;

/// <summary>Tells, before any window library starts, whether there is a display to open a window on.</summary>
public static class DisplayCheck
{
    public const string Advice = "run with --headless to play without a window";

    /// <summary>Null when a window can be tried; otherwise why not, in one line.</summary>
    /// <param name="environment">The environment to read; the process's own when null.</param>
    /// <param name="xServerAnswers">Whether an X server answers on a DISPLAY value; by default it is asked
    /// when the environment is the process's own, and assumed otherwise.</param>
    /// <param name="waylandAnswers">Whether a Wayland compositor answers on a socket path; asked or assumed the same way.</param>
    public static string? Problem(Func<string, string?>? environment = null, Func<string, bool>? xServerAnswers = null,
        Func<string, bool>? waylandAnswers = null)
    {
        xServerAnswers ??= environment == null ? XServerAnswers : _ => true;
        waylandAnswers ??= environment == null ? WaylandAnswers : _ => true;
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // An explicit video driver (offscreen, kmsdrm …) is the user's own choice.
        if (!string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        var display = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        string? noWayland = null;
        if (!string.IsNullOrEmpty(wayland))
        {
            // Checked like X: a name that leads to no compositor would leave the window library with
            // no window at all, and the game running unseen.
            // Without XDG_RUNTIME_DIR the name is all there is to try (and the library finds nothing by it either).
            var socket = WaylandSocket(wayland, environment("XDG_RUNTIME_DIR")) ?? wayland;
            if (waylandAnswers(socket)) return null;
            noWayland = $"no Wayland compositor answers on WAYLAND_DISPLAY={wayland}";
            if (string.IsNullOrEmpty(display)) return noWayland + " and DISPLAY is not set";
        }
        if (string.IsNullOrEmpty(display)) return "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        // Without this the window library falls back to no window at all, and the game runs unseen forever.
        if (!xServerAnswers(display)) return (noWayland == null ? "" : noWayland + ", and ") + $"no X server answers on DISPLAY={display}";
        return null;
    }

    /// <summary>The socket a WAYLAND_DISPLAY value names: a path as it stands, a name in XDG_RUNTIME_DIR; null when there is none.</summary>
    public static string? WaylandSocket(string wayland, string? runtimeDir)
    {
        if (wayland.StartsWith('/')) return wayland;
        if (string.IsNullOrEmpty(runtimeDir) || !runtimeDir.StartsWith('/') || wayland.Contains('/')) return null;
        return Path.Combine(runtimeDir, wayland);
    }

    /// <summary>Connects to a Wayland compositor's socket, and lets go at once.</summary>
    public static bool WaylandAnswers(string socketPath)
    {
        try { return OperatingSystem.IsLinux() && LocalSocketAnswers(socketPath); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    /// <summary>Connects to the X server a DISPLAY value names (":N", "unix:N" or "host:N"), and lets go at once.</summary>
    public static bool XServerAnswers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var numberText = display[(colon + 1)..];
        var dot = numberText.IndexOf('.');
        if (dot >= 0) numberText = numberText[..dot];
        if (!int.TryParse(numberText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
            || number > 10000) return false;
        try
        {
            if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
            {
                var path = host.StartsWith('/') ? display[..colon] : $"/tmp/.X11-unix/X{number}";
                if (host.StartsWith('/')) return File.Exists(path) || NativeFilesExist(path);
                if (OperatingSystem.IsLinux()) return LocalSocketAnswers(path);
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            return false;
        }
        return SocketAnswers(host, number);
    }

    // Kept apart so that the runtime's socket library is loaded only for the displays that need it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool SocketAnswers(string host, int number)
    {
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var local = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                local.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
                return true;
            }
            using var tcp = new System.Net.Sockets.TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Connects to a local socket through the C library. The runtime's socket classes would do, but
    /// loading them for this one connect costs every start about 2 MB of resident memory.
    /// </summary>
    private static bool LocalSocketAnswers(string path)
    {
        const int Unix = 1, Stream = 1, CloseOnExec = 0x80000, PathRoom = 108;
        var name = System.Text.Encoding.UTF8.GetBytes(path);
        if (name.Length >= PathRoom) return false;
        // struct sockaddr_un: the family in the machine's byte order, then the path, ending in a zero.
        var address = new byte[2 + PathRoom];
        BitConverter.TryWriteBytes(address.AsSpan(0, 2), (ushort)Unix);
        name.CopyTo(address, 2);
        var fd = socket(Unix, Stream | CloseOnExec, 0);
        if (fd < 0) return false;
        try { return connect(fd, address, 2 + name.Length + 1) == 0; }
        finally { close(fd); }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "socket")]
    private static extern int socket(int domain, int type, int protocol);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "connect")]
    private static extern int connect(int fd, byte[] address, int length);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int close(int fd);

    private static bool NativeFilesExist(string path) =>
        CuddleClinic.Platform.Storage.NativeFiles.KindOf(path) != CuddleClinic.Platform.Storage.FileKind.Missing;

    /// <summary>True for an exception of the window library failing to find a display or a graphics device.</summary>
    public static bool IsDisplayFailure(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException) return true;
            var m = x.Message;
            if (m.Contains("SDL", StringComparison.OrdinalIgnoreCase) || m.Contains("display", StringComparison.OrdinalIgnoreCase)
                || m.Contains("video", StringComparison.OrdinalIgnoreCase) || m.Contains("OpenGL", StringComparison.OrdinalIgnoreCase)
                || m.Contains("GLX", StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
