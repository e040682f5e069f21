using System.Diagnostics;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>
/// An X server of the test's own with a window manager (openbox) on it: minimising, focus and full
/// screen need a window manager, and the shared test display has none (its other windows would fight
/// over the focus). <see cref="Missing"/> says why one cannot be had here; the tests then skip.
/// </summary>
internal sealed class PrivateDesktop : IDisposable
{
    private Process _server = null!;
    private Process? _manager;

    public string Display { get; private set; } = "";

    /// <summary>Why there can be no private desktop here, or empty.</summary>
    public static string Missing { get; } = FindMissing();

    private static string FindMissing()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux with Xvfb";
        foreach (var tool in new[] { "Xvfb", "openbox", "xdotool" })
            if (!OnPath(tool)) return $"{tool} is not installed (.ci/run installs it)";
        return "";
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    public PrivateDesktop(int width = 1600, int height = 900, bool windowManager = true)
    {
        Width = width;
        Height = height;
        // A window manager that gives up (on a loaded machine, now and then, one exits at its start) is
        // tried again on a fresh server.
        for (var attempt = 1; ; attempt++)
        {
            var why = Start(width, height, windowManager);
            if (why == null) return;
            Dispose();
            if (attempt == 3) throw new InvalidOperationException(why);
        }
    }

    /// <summary>Starts the server (and the manager); why it failed, or null.</summary>
    private string? Start(int width, int height, bool windowManager)
    {
        // The server picks a free display number itself and writes it to its standard output.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _manager = null;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) return "Xvfb did not start";
        Display = ":" + number.Trim();
        if (!windowManager) return null;
        var wm = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        wm.Environment["DISPLAY"] = Display;
        _manager = Process.Start(wm)!;
        _manager.OutputDataReceived += (_, _) => { };
        _manager.ErrorDataReceived += (_, _) => { };
        _manager.BeginOutputReadLine();
        _manager.BeginErrorReadLine();
        // The manager is up once it has claimed the screen: on a busy machine (a first run, every
        // window test starting at once) that can take seconds, and a window mapped before it is never managed.
        var until = Environment.TickCount64 + 30_000;
        while (!Tool("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal))
        {
            if (_manager.HasExited || Environment.TickCount64 > until) return $"the window manager did not take the display {Display}";
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>Runs an X tool (xdotool, xprop) on this display and returns what it printed.</summary>
    public string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10_000)) p.Kill();
            return output.Result;
        }
        catch (System.ComponentModel.Win32Exception) { return ""; }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The window's position and size as the window manager has it.</summary>
    public (int X, int Y, int W, int H) Geometry(string window)
    {
        var text = Tool("xdotool", "getwindowgeometry", "--shell", window);
        int Get(string key) => text.Split('\n').Where(l => l.StartsWith(key + "=", StringComparison.Ordinal))
            .Select(l => int.Parse(l[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).First();
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>Waits up to <paramref name="timeoutMs"/> for the window's geometry to satisfy <paramref name="match"/>; the last one seen.</summary>
    public (int X, int Y, int W, int H) WaitForGeometry(string window, Func<(int X, int Y, int W, int H), bool> match, int timeoutMs = 5000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            var g = Geometry(window);
            if (match(g) || Environment.TickCount64 > until) return g;
            Thread.Sleep(100);
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint w, uint h, uint border, ulong borderColour, ulong background);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XMapWindow(IntPtr display, IntPtr window);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);

    private IntPtr _other;

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, byte[] xevent);

    /// <summary>Asks a window to close as its close button does (the window manager's WM_DELETE_WINDOW message).</summary>
    public void AskToClose(string window)
    {
        if (_other == IntPtr.Zero) _other = XOpenDisplay(Display);
        var id = (IntPtr)long.Parse(window, System.Globalization.CultureInfo.InvariantCulture);
        // XClientMessageEvent on 64 bits: type, serial, send_event, display, window, message_type, format, data.
        var e = new byte[192];
        BitConverter.GetBytes(33).CopyTo(e, 0); // ClientMessage
        BitConverter.GetBytes(1).CopyTo(e, 16);
        BitConverter.GetBytes((long)_other).CopyTo(e, 24);
        BitConverter.GetBytes((long)id).CopyTo(e, 32);
        BitConverter.GetBytes((long)XInternAtom(_other, "WM_PROTOCOLS", false)).CopyTo(e, 40);
        BitConverter.GetBytes(32).CopyTo(e, 48);
        BitConverter.GetBytes((long)XInternAtom(_other, "WM_DELETE_WINDOW", false)).CopyTo(e, 56);
        XSendEvent(_other, id, false, 0, e);
        XSync(_other, false);
    }

    /// <summary>Opens a small window of another program on this desktop and gives it the focus; returns its id.</summary>
    public string OpenOtherWindow()
    {
        if (_other == IntPtr.Zero) _other = XOpenDisplay(Display);
        var w = XCreateSimpleWindow(_other, XDefaultRootWindow(_other), 10, 10, 200, 150, 0, 0, 0xffffff);
        XMapWindow(_other, w);
        XSync(_other, false);
        var id = ((long)w).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tool("xdotool", "windowactivate", "--sync", id);
        return id;
    }

    public void Dispose()
    {
        if (_other != IntPtr.Zero) XCloseDisplay(_other);
        foreach (var p in new[] { _manager, _server })
        {
            if (p == null) continue;
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}

/// <summary>The probe (or the game) as a child process in a window, read line by line as it runs.</summary>
internal sealed class LiveWindow : IDisposable
{
    private readonly Process _p;
    private readonly List<string> _lines = new();
    private readonly Task<string> _errors;

    public LiveWindow(string display, string program, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (program.EndsWith(".dll", StringComparison.Ordinal)) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (environment != null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        _p = Process.Start(start)!;
        _p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        _p.BeginOutputReadLine();
        _errors = _p.StandardError.ReadToEndAsync();
    }

    public static LiveWindow Probe(string display, params string[] args) =>
        new(display, Path.Combine(AppContext.BaseDirectory, "CuddleClinic.DesktopProbe.dll"), args);

    /// <summary>The real game, on the checkout's content.</summary>
    public static LiveWindow Game(string display, params string[] args) =>
        new(display, Path.Combine(AppContext.BaseDirectory, "CuddleClinic.dll"), args,
            new Dictionary<string, string> { ["CUDDLE_CONTENT"] = Ads.GameProcess.ContentFolder });

    /// <summary>Waits for the process to end; its exit code, or null when it did not end in time.</summary>
    public int? WaitForExit(int timeoutMs = 15_000) => _p.WaitForExit(timeoutMs) ? _p.ExitCode : null;

    public int Id => _p.Id;
    public Process Process => _p;

    public string Errors => _p.HasExited ? _errors.Result : "";

    public List<string> Lines { get { lock (_lines) return _lines.ToList(); } }

    /// <summary>Waits for a line that satisfies <paramref name="match"/>, from line <paramref name="from"/> on.</summary>
    public string? WaitFor(Func<string, bool> match, int from = 0, int timeoutMs = 30_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        lock (_lines)
        {
            while (true)
            {
                for (var i = from; i < _lines.Count; i++)
                    if (match(_lines[i])) return _lines[i];
                var left = until - Environment.TickCount64;
                if (left <= 0 || _p.HasExited) return null;
                Monitor.Wait(_lines, (int)Math.Min(left, 200));
            }
        }
    }

    public void Send(string line)
    {
        _p.StandardInput.WriteLine(line);
        _p.StandardInput.Flush();
    }

    /// <summary>The probe's frame and game time, asked on its standard input.</summary>
    public (long Frame, double Time) AskFrame()
    {
        int count;
        lock (_lines) count = _lines.Count;
        Send("frame");
        var line = WaitFor(l => l.StartsWith("frame ", StringComparison.Ordinal), count, 10_000)
            ?? throw new TimeoutException("the probe did not answer: " + string.Join(" | ", Lines.TakeLast(5)));
        var parts = line.Split(' ');
        return (long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The X window of this process (found by its process id), or empty.</summary>
    public string FindWindow(PrivateDesktop desktop)
    {
        for (var i = 0; i < 100; i++)
        {
            var found = desktop.Tool("xdotool", "search", "--onlyvisible", "--pid", _p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim();
            if (found.Length > 0) return found.Split('\n')[^1].Trim();
            Thread.Sleep(100);
        }
        return "";
    }

    public void Dispose()
    {
        try
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _p.Dispose();
    }
}
