using System.Runtime.InteropServices;

namespace CuddleClinic.Desktop.Window;

/// <summary>
/// The few calls of the window library (SDL, which MonoGame already loaded) the window needs beyond
/// what MonoGame offers: the window's state, a blocking wait for the next event, the keyboard grab,
/// the screens' bounds and the drawable's real pixel size. Each call does nothing (or answers
/// "unknown") where the library or the function cannot be found.
/// </summary>
internal static class Sdl
{
    public const uint WindowFullscreen = 0x1, WindowHidden = 0x8, WindowMinimized = 0x40, WindowInputFocus = 0x200;

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, W, H;
    }

    /// <summary>The library MonoGame loaded: the same name finds the same instance. First: the calls below are looked up in it.</summary>
    public static IntPtr Library { get; } = Load();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate uint WindowFlagsCall(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int WaitCall(IntPtr sdlEvent, int timeoutMs);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void GrabCall(IntPtr window, int grabbed);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int CountCall();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int BoundsCall(int display, out Rect rect);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void SizeCall(IntPtr window, out int w, out int h);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int HintCall([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void RaiseCall(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int DpiCall(int display, out float diagonal, out float horizontal, out float vertical);

    private static readonly WindowFlagsCall? GetWindowFlags = Find<WindowFlagsCall>("SDL_GetWindowFlags");
    private static readonly WaitCall? WaitEventTimeout = Find<WaitCall>("SDL_WaitEventTimeout");
    private static readonly GrabCall? SetWindowKeyboardGrab = Find<GrabCall>("SDL_SetWindowKeyboardGrab");
    private static readonly CountCall? GetNumVideoDisplays = Find<CountCall>("SDL_GetNumVideoDisplays");
    private static readonly BoundsCall? GetDisplayBounds = Find<BoundsCall>("SDL_GetDisplayBounds");
    private static readonly SizeCall? GetDrawableSize = Find<SizeCall>("SDL_GL_GetDrawableSize");
    private static readonly HintCall? SetHintCall = Find<HintCall>("SDL_SetHint");
    private static readonly RaiseCall? RaiseWindowCall = Find<RaiseCall>("SDL_RaiseWindow");
    private static readonly DpiCall? GetDisplayDpi = Find<DpiCall>("SDL_GetDisplayDPI");

    /// <summary>The first screen's dots per inch across; null when unknown.</summary>
    public static float? ScreenDpi()
    {
        if (GetDisplayDpi == null || GetDisplayDpi(0, out _, out var dpi, out _) != 0 || !(dpi > 0)) return null;
        return dpi;
    }

    private static IntPtr Load()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2" })
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) return lib;
        return IntPtr.Zero;
    }

    private static T? Find<T>(string name) where T : Delegate =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;

    /// <summary>The window's state flags; 0 when unknown.</summary>
    public static uint Flags(IntPtr window) => GetWindowFlags == null || window == IntPtr.Zero ? 0 : GetWindowFlags(window);

    /// <summary>
    /// Waits until an event is queued or <paramref name="timeoutMs"/> passed, without taking the event
    /// off the queue (the window's own loop reads it next). A blocking wait: the thread sleeps.
    /// </summary>
    public static void WaitForEvent(int timeoutMs)
    {
        if (WaitEventTimeout == null) { Thread.Sleep(timeoutMs); return; }
        WaitEventTimeout(IntPtr.Zero, timeoutMs);
    }

    /// <summary>Takes the whole keyboard for the window (the system's shortcuts come to it), or gives it back.</summary>
    public static bool GrabKeyboard(IntPtr window, bool grab)
    {
        if (SetWindowKeyboardGrab == null || window == IntPtr.Zero) return false;
        SetWindowKeyboardGrab(window, grab ? 1 : 0);
        return true;
    }

    public static void SetHint(string name, string value) => SetHintCall?.Invoke(name, value);

    public static void Raise(IntPtr window)
    {
        if (window != IntPtr.Zero) RaiseWindowCall?.Invoke(window);
    }

    /// <summary>The bounds of every screen, in desktop coordinates; empty when unknown.</summary>
    public static List<Rect> Screens()
    {
        var screens = new List<Rect>();
        if (GetNumVideoDisplays == null || GetDisplayBounds == null) return screens;
        var n = GetNumVideoDisplays();
        for (var i = 0; i < n; i++)
            if (GetDisplayBounds(i, out var r) == 0) screens.Add(r);
        return screens;
    }

    /// <summary>The window's drawable in real pixels (larger than its size on a high-DPI screen); null when unknown.</summary>
    public static (int Width, int Height)? DrawableSize(IntPtr window)
    {
        if (GetDrawableSize == null || window == IntPtr.Zero) return null;
        GetDrawableSize(window, out var w, out var h);
        return w > 0 && h > 0 ? (w, h) : null;
    }
}

/// <summary>Whether a window manager runs on the desktop (on X11 one may not: a bare test server).</summary>
internal static class WindowManager
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    private static readonly Lazy<bool> Found = new(Look);

    /// <summary>
    /// True where the system always has one (Windows, macOS, Wayland) or an X11 window manager has
    /// announced itself; without one, the focus follows the mouse from window to window and its loss
    /// says nothing about the player being away.
    /// </summary>
    public static bool Present => Found.Value;

    private static bool Look()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return true;
            try
            {
                // A window manager names its check window on the root window (the name alone may be
                // there from any client that asked about it).
                var atom = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", true);
                if (atom == IntPtr.Zero) return false;
                if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 1, false, IntPtr.Zero,
                        out _, out _, out var items, out _, out var data) != 0) return false;
                if (data != IntPtr.Zero) XFree(data);
                return items > 0;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }
}
