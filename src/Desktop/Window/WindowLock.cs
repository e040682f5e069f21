using System.Runtime.InteropServices;

namespace CuddleClinic.Desktop.Window;

/// <summary>
/// The window's half of the child lock: the whole keyboard is the game's (the system's shortcuts,
/// Alt+Tab, Alt+F4 and the Super key come to the window instead of the desktop), and a request to
/// close the window (its close button, the window manager) is held back for the grown-up's gate
/// instead of ending the game. Where the system does not let a window take the keyboard, the grab is
/// not had; the close guard holds all the same.
/// </summary>
internal sealed class WindowLock : IDisposable
{
    private const uint WindowEventType = 0x200;
    private const byte WindowEventClose = 14;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetFilterCall(IntPtr filter, IntPtr userData);

    private static readonly SetFilterCall? SetEventFilter =
        Sdl.Library != IntPtr.Zero && NativeLibrary.TryGetExport(Sdl.Library, "SDL_SetEventFilter", out var f)
            ? Marshal.GetDelegateForFunctionPointer<SetFilterCall>(f) : null;

    private readonly EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private int _closeAsked;

    public WindowLock()
    {
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
    }

    public bool On { get; private set; }

    /// <summary>Whether the keyboard grab was had the last time it was asked for.</summary>
    public bool KeyboardTaken { get; private set; }

    /// <summary>Turns the lock on or off for <paramref name="window"/>.</summary>
    public void Set(IntPtr window, bool on)
    {
        if (on == On) return;
        On = on;
        // Windows closes a window on Alt+F4 inside the window library itself; the last window's close
        // is a quit unless told otherwise; Alt+Tab is let through a grab unless told otherwise.
        Sdl.SetHint("SDL_WINDOWS_NO_CLOSE_ON_ALT_F4", on ? "1" : "0");
        Sdl.SetHint("SDL_QUIT_ON_LAST_WINDOW_CLOSE", on ? "0" : "1");
        Sdl.SetHint("SDL_ALLOW_ALT_TAB_WHILE_GRABBED", on ? "0" : "1");
        SetEventFilter?.Invoke(on ? _filterPointer : IntPtr.Zero, IntPtr.Zero);
        KeyboardTaken = Sdl.GrabKeyboard(window, on) && on;
    }

    /// <summary>Asks for the keyboard again (the grab is lost when the window loses and regains focus on some systems).</summary>
    public void Keep(IntPtr window)
    {
        if (On) KeyboardTaken = Sdl.GrabKeyboard(window, true);
    }

    /// <summary>How many requests to close the window were held back since the last call.</summary>
    public int TakeCloseRequests() => Interlocked.Exchange(ref _closeAsked, 0);

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            // SDL_WindowEvent: the type, then the time stamp and the window, then the event at byte 12.
            if ((uint)Marshal.ReadInt32(e, 0) == WindowEventType && Marshal.ReadByte(e, 12) == WindowEventClose)
            {
                Interlocked.Increment(ref _closeAsked);
                return 0;
            }
        }
        catch (Exception)
        {
            // Never let an exception cross back into the native library.
        }
        return 1;
    }

    public void Dispose()
    {
        if (On) SetEventFilter?.Invoke(IntPtr.Zero, IntPtr.Zero);
        On = false;
    }
}
