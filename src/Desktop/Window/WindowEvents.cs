using System.Numerics;
using System.Runtime.InteropServices;
using GameKey = CuddleClinic.Platform.Input.Key;

namespace CuddleClinic.Desktop.Window;

/// <summary>
/// The mouse and the keys from the window's event stream instead of a once-a-frame look at the
/// buttons: a small child's tap can go down and up inside one frame, and a poll would never see it.
/// Every button, motion and key event is queued as it arrives and handed over, in order, at the next frame.
/// </summary>
/// <remarks>
/// MonoGame's window library (SDL) lets an event watch see every event as it is queued; the watch runs
/// on the thread that pumps events (the main thread) but the queue is locked all the same. Touches
/// reach the watch as finger events, read as touch (the mouse SDL makes of them is not heard). Where
/// the library cannot be reached the window falls back to polling.
/// </remarks>
internal sealed class WindowEvents : IDisposable
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    // The mouse the window library makes from a touch: the touch is read as fingers instead.
    private const uint TouchMouse = 0xFFFFFFFF;
    private const long NoFinger = long.MinValue;
    private long _finger = NoFinger;
    private volatile int _width = 1, _height = 1;
    private const uint KeyDown = 0x300, KeyUp = 0x301;
    // SDL_WINDOWEVENT: exposed, shown, resized and the like.
    private const uint WindowEvent = 0x200;
    private int _windowChanges = 1;
    // Enter went down with Alt: its release is the window's too.
    private bool _enterForWindow;
    private const byte LeftButton = 1;
    // SDLK_ESCAPE, and SDLK_AC_BACK: the back button of a phone, a tablet or a remote.
    private const int EscapeKey = 27, BackKey = 0x4000010E;
    // F11, and Enter (or the keypad's) with Alt held: the window's full-screen switch.
    private const int F11Key = 0x40000044, ReturnKey = 13, KeypadEnterKey = 0x40000058;
    private const ushort AltMods = 0x0100 | 0x0200;
    private int _backPresses;
    private int _fullScreenToggles;

    /// <summary>The focus ring's keys by their key codes (SDLK_*; the keypad's Enter as Enter).</summary>
    private static readonly (int Code, GameKey Key)[] RingKeys =
    [
        (32, GameKey.Space), (13, GameKey.Enter), (0x40000058, GameKey.Enter), (9, GameKey.Tab),
        (0x40000052, GameKey.Up), (0x40000051, GameKey.Down), (0x40000050, GameKey.Left), (0x4000004F, GameKey.Right),
    ];

    private readonly Queue<(GameKey Key, bool Down)> _keys = new();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(IntPtr filter, IntPtr userData);

    private readonly object _gate = new();
    private readonly Queue<(Vector2 Position, bool? Held)> _queue = new();
    private readonly EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private readonly WatchCall? _delete;

    private WindowEvents(WatchCall add, WatchCall delete)
    {
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _delete = delete;
        add(_filterPointer, IntPtr.Zero);
    }

    /// <summary>Watches the window library's events; null when it cannot (the caller polls instead).</summary>
    public static WindowEvents? TryStart()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2" })
        {
            // The library MonoGame already loaded: the same name finds the same instance.
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) ||
                !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del)) return null;
            return new WindowEvents(Marshal.GetDelegateForFunctionPointer<WatchCall>(add), Marshal.GetDelegateForFunctionPointer<WatchCall>(del));
        }
        return null;
    }

    /// <summary>Hands every queued event to <paramref name="apply"/> in order: a position, and the held state when it changed.</summary>
    public void Drain(Action<Vector2, bool?> apply)
    {
        lock (_gate)
        {
            while (_queue.Count > 0)
            {
                var (position, held) = _queue.Dequeue();
                apply(position, held);
            }
        }
    }

    /// <summary>Hands every queued key of the focus ring to <paramref name="apply"/> in order: the key, and down or up.</summary>
    public void DrainKeys(Action<GameKey, bool> apply)
    {
        lock (_gate)
        {
            while (_keys.Count > 0)
            {
                var (key, down) = _keys.Dequeue();
                apply(key, down);
            }
        }
    }

    /// <summary>How many times F11 or Alt+Enter went down since the last call.</summary>
    public int TakeFullScreenToggles() => Interlocked.Exchange(ref _fullScreenToggles, 0);

    /// <summary>
    /// True when the window was shown, uncovered, resized, moved or its focus changed since the last
    /// call: what it shows may have to be drawn afresh.
    /// </summary>
    public bool TakeWindowChanges() => Interlocked.Exchange(ref _windowChanges, 0) != 0;

    /// <summary>How many times the back key (Escape) went down since the last call.</summary>
    public int TakeBackPresses() => Interlocked.Exchange(ref _backPresses, 0);

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            var type = (uint)Marshal.ReadInt32(e, 0);
            if (type is KeyDown or KeyUp)
            {
                // SDL_KeyboardEvent: the repeat flag at byte 13, the key code at byte 20.
                var key = Marshal.ReadInt32(e, 20);
                if (Marshal.ReadByte(e, 13) != 0) return 1;
                var down = type == KeyDown;
                if (key is EscapeKey or BackKey)
                {
                    if (down) Interlocked.Increment(ref _backPresses);
                    return 1;
                }
                // F11, and Enter with Alt held (the modifiers at byte 24): the window's, down and up.
                var enter = key is ReturnKey or KeypadEnterKey;
                if (key == F11Key || (enter && down && (Marshal.ReadInt16(e, 24) & AltMods) != 0))
                {
                    if (down) Interlocked.Increment(ref _fullScreenToggles);
                    if (enter) _enterForWindow = true;
                    return 1;
                }
                if (enter && !down && _enterForWindow)
                {
                    _enterForWindow = false;
                    return 1;
                }
                foreach (var (code, game) in RingKeys)
                {
                    if (code != key) continue;
                    lock (_gate)
                    {
                        if (_keys.Count < 4096) _keys.Enqueue((game, down));
                    }
                    break;
                }
                return 1;
            }
            if (type is FingerDown or FingerUp or FingerMotion) { OnFinger(type, e); return 1; }
            if (type == WindowEvent) { Interlocked.Exchange(ref _windowChanges, 1); return 1; }
            if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp)) return 1;
            // SDL_MouseMotionEvent and SDL_MouseButtonEvent both name the mouse at byte 12.
            if ((uint)Marshal.ReadInt32(e, 12) == TouchMouse) return 1;
            // SDL_MouseMotionEvent and SDL_MouseButtonEvent both keep x and y at bytes 20 and 24.
            var position = new Vector2(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
            bool? held = null;
            if (type != MouseMotion)
            {
                if (Marshal.ReadByte(e, 16) != LeftButton) return 1;
                held = type == MouseButtonDown;
            }
            lock (_gate)
            {
                // A window nobody reads (minimised, a long stall) must not grow the queue without end.
                if (_queue.Count < 4096) _queue.Enqueue((position, held));
            }
        }
        catch (Exception)
        {
            // Never let an exception cross back into the native library.
        }
        return 1;
    }

    /// <summary>The window's size in the pointer's units, which a finger's place (a fraction of it) is scaled by.</summary>
    public void SetWindowSize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }

    /// <summary>
    /// A touch as touch: the first finger down is the pointer until it lifts; another finger, or a palm
    /// beside it, is not heard meanwhile; a finger held long is a press held, whatever the system
    /// makes of it for the mouse (a right click).
    /// </summary>
    private void OnFinger(uint type, IntPtr e)
    {
        // SDL_TouchFingerEvent: the finger at byte 16, its place as fractions of the window at 24 and 28.
        var finger = Marshal.ReadInt64(e, 16);
        var position = new Vector2(BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 24)) * _width,
            BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 28)) * _height);
        bool? held;
        lock (_gate)
        {
            if (type == FingerDown)
            {
                if (_finger != NoFinger) return;
                _finger = finger;
                held = true;
            }
            else if (finger != _finger) return;
            else if (type == FingerUp)
            {
                _finger = NoFinger;
                held = false;
            }
            else held = null;
            if (_queue.Count < 4096) _queue.Enqueue((position, held));
        }
    }

    public void Dispose() => _delete?.Invoke(_filterPointer, IntPtr.Zero);
}
