using System.Globalization;
using System.Numerics;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Runner.Automation;

/// <summary>
/// Writes what the player did as a recording: before each frame, after the window (or a script) has
/// put its input in, every change of the pointer, the window's size and the app's focus, every back
/// key and every key of the focus ring going down and coming up, stamped with the frame it goes into. <see cref="Finish"/> writes the end line.
/// </summary>
/// <remarks>
/// It reads the pointer where the host hands it to the ad gate, so a replay goes through the same
/// gate and meets the same ads the same way.
/// </remarks>
public sealed class InputRecorder : IDisposable
{
    private readonly GameRuntime _rt;
    private readonly AdPointerGate _gate;
    private readonly TextWriter _out;
    private readonly List<string> _frameLines = new();
    private readonly HashSet<Key> _keysHeld = new();
    private Vector2? _screen;
    private Vector2 _pointer;
    private bool _held;
    private bool _background;
    private bool _finished;

    public InputRecorder(GameRuntime runtime, AdPointerGate gate, TextWriter output, IEnumerable<string> header)
    {
        _rt = runtime;
        _gate = gate;
        _out = output;
        _background = runtime.App.InBackground;
        // Heard as they happen: a window that waits while it is away steps no frame between going to
        // the background and coming back, and both changes go into the frame after.
        runtime.App.BackgroundChanged += OnBackgroundChanged;
        foreach (var line in header) _out.WriteLine(line);
        _out.Flush();
    }

    /// <summary>Called before every frame, after all input for it went in.</summary>
    public void BeforeFrame()
    {
        if (_finished) return;
        var screen = _rt.Input.ScreenSize;
        if (_screen != screen) _frameLines.Add("screen " + Pair(screen));
        _screen = screen;


        var pointer = _gate.Pointer;
        var held = _gate.Held;
        if (held != _held) _frameLines.Add((held ? "down " : "up ") + Pair(pointer));
        else if (pointer != _pointer) _frameLines.Add("move " + Pair(pointer));
        _pointer = pointer;
        _held = held;

        // Last in their frame: a script's key steps end the frame's steps. The back key is a tap; the
        // focus ring's keys go down and come up, as a switch held for a rubbing tool does.
        foreach (var (name, key) in InputScript.Keys)
        {
            if (key == Key.Escape) continue;
            var down = _rt.Input.KeyHeldByHost(key);
            var was = _keysHeld.Contains(key);
            if (down && !was) _frameLines.Add($"key {name} down");
            else if (!down && was) _frameLines.Add($"key {name} up");
            else if (!down && _rt.Input.KeyWaiting(key)) _frameLines.Add($"key {name}");
            if (down) _keysHeld.Add(key);
            else _keysHeld.Remove(key);
        }
        if (_rt.Input.KeyWaiting(Key.Escape)) _frameLines.Add("key escape");

        if (_frameLines.Count == 0) return;
        _out.WriteLine("at " + (_rt.Clock.Frame + 1).ToString(CultureInfo.InvariantCulture));
        foreach (var line in _frameLines) _out.WriteLine(line);
        _frameLines.Clear();
        _out.Flush();
    }

    private void OnBackgroundChanged(bool background)
    {
        if (_finished || background == _background) return;
        _background = background;
        _frameLines.Add(background ? "background" : "foreground");
    }

    /// <summary>Writes the end line: the last frame the run ran.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        _out.WriteLine(Recording.EndLine(_rt.Clock.Frame));
        _out.Flush();
    }

    public void Dispose()
    {
        _rt.App.BackgroundChanged -= OnBackgroundChanged;
        Finish();
        _out.Dispose();
    }

    private static string Pair(Vector2 v) =>
        v.X.ToString("R", CultureInfo.InvariantCulture) + " " + v.Y.ToString("R", CultureInfo.InvariantCulture);
}
