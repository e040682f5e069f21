using System.Numerics;

namespace CuddleClinic.Platform.Input;

/// <summary>
/// The primary pointer (mouse button or touch) and the keys, as the game sees them in a frame. The host
/// (or a test, or the autoplay bot) writes the raw state at any time; the frame loop latches it at the
/// start of each frame so every callback of a frame sees the same values.
/// </summary>
public sealed class InputState
{
    private Vector2 _rawPosition;
    private bool _rawHeld;
    private bool _rawPressedSinceLatch;
    private bool _rawReleasedSinceLatch;
    private readonly HashSet<Key> _rawKeys = new();
    private readonly HashSet<Key> _keysThisFrame = new();
    private readonly HashSet<Key> _rawHeldKeys = new();
    private readonly HashSet<Key> _heldKeys = new();

    /// <summary>Window size in pixels; the camera converts pointer positions through it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Pointer position in window pixels (origin top left).</summary>
    public Vector2 PointerScreen { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down since the last frame.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>The pointer went up since the last frame.</summary>
    public bool PointerWentUp { get; private set; }

    public bool WasPressed(Key key) => _keysThisFrame.Contains(key);

    /// <summary>The key is down this frame (it went down and has not come up since, or went down and up between two frames).</summary>
    public bool IsHeld(Key key) => _heldKeys.Contains(key) || _keysThisFrame.Contains(key);

    /// <summary>Takes a key that went down this frame for one listener: the others no longer see it.</summary>
    public void Consume(Key key) => _keysThisFrame.Remove(key);

    /// <summary>Host side: where the pointer is and whether it is held.</summary>
    public void SetPointer(Vector2 screen, bool held)
    {
        _rawPosition = screen;
        if (held && !_rawHeld) _rawPressedSinceLatch = true;
        if (!held && _rawHeld) _rawReleasedSinceLatch = true;
        _rawHeld = held;
    }

    /// <summary>Host side: a key went down. It counts as held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key)
    {
        _rawKeys.Add(key);
        _rawHeldKeys.Add(key);
    }

    /// <summary>Host side: a key came up.</summary>
    public void KeyUp(Key key) => _rawHeldKeys.Remove(key);

    /// <summary>True while the host holds this key down, as of now, before the frame latches it (a recorder reads it).</summary>
    public bool KeyHeldByHost(Key key) => _rawHeldKeys.Contains(key);

    /// <summary>True when the host reported this key since the last frame (a recorder reads it before the frame).</summary>
    public bool KeyWaiting(Key key) => _rawKeys.Contains(key);

    internal void Latch()
    {
        var wasHeld = PointerHeld;
        PointerScreen = _rawPosition;
        // A press and release between two frames still counts as a press then a release.
        PointerWentDown = _rawPressedSinceLatch || (_rawHeld && !wasHeld);
        PointerWentUp = _rawReleasedSinceLatch || (!_rawHeld && wasHeld);
        PointerHeld = _rawHeld;
        if (PointerWentDown && PointerWentUp && _rawHeld) PointerWentUp = false;
        _rawPressedSinceLatch = false;
        _rawReleasedSinceLatch = false;
        _keysThisFrame.Clear();
        foreach (var k in _rawKeys) _keysThisFrame.Add(k);
        _rawKeys.Clear();
        _heldKeys.Clear();
        foreach (var k in _rawHeldKeys) _heldKeys.Add(k);
    }
}
