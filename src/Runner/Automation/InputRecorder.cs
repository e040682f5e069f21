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
    // Everything written so far, for the digest line that closes the file.
    private readonly System.Security.Cryptography.IncrementalHash _digest =
        System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
    private readonly System.Text.Encoding _utf8 = new System.Text.UTF8Encoding(false);
    private byte[] _lineBytes = new byte[256];

    public InputRecorder(GameRuntime runtime, AdPointerGate gate, TextWriter output, IEnumerable<string> header)
    {
        _rt = runtime;
        _gate = gate;
        _out = output;
        _background = runtime.App.InBackground;
        // Heard as they happen: a window that waits while it is away steps no frame between going to
        // the background and coming back, and both changes go into the frame after.
        runtime.App.BackgroundChanged += OnBackgroundChanged;
        foreach (var line in header) Line(line);
        _out.Flush();
    }

    /// <summary>Set when the recording stopped early (the disk filled): the one line that said so.</summary>
    public string? Stopped { get; private set; }

    // One line, ended by a bare newline on every OS, and counted into the digest as written.
    private void Line(string line)
    {
        var n = _utf8.GetMaxByteCount(line.Length) + 1;
        if (_lineBytes.Length < n) _lineBytes = new byte[Math.Max(n, _lineBytes.Length * 2)];
        var count = _utf8.GetBytes(line, 0, line.Length, _lineBytes, 0);
        _lineBytes[count++] = (byte)'\n';
        _digest.AppendData(_lineBytes, 0, count);
        _out.Write(line);
        _out.Write('\n');
    }

    // A write that fails (a full disk) ends the recording with one line; the game plays on.
    private void Failed(Exception e)
    {
        _finished = true;
        Stopped = $"the recording stopped: it could not be written ({e.Message}); the game goes on";
        _rt.Log.Write(Stopped);
        try { _out.Dispose(); } catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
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
        var downs = _gate.TakeDowns();
        if (held != _held) _frameLines.Add((held ? "down " : "up ") + Pair(pointer));
        else if (!held && downs > 0)
        {
            // A quick tap, down and up again since the last frame: it goes into this frame whole.
            _frameLines.Add("down " + Pair(pointer));
            _frameLines.Add("up " + Pair(pointer));
        }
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
        try
        {
            Line("at " + (_rt.Clock.Frame + 1).ToString(CultureInfo.InvariantCulture));
            foreach (var line in _frameLines) Line(line);
            _out.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed(e); }
        finally { _frameLines.Clear(); }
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
        try
        {
            Line(Recording.EndLine(_rt.Clock.Frame));
            _out.Write(Recording.DigestLine(_digest.GetHashAndReset()));
            _out.Write('\n');
            _out.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed(e); }
    }

    public void Dispose()
    {
        _rt.App.BackgroundChanged -= OnBackgroundChanged;
        Finish();
        try { _out.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { if (Stopped == null) Failed(e); }
        _digest.Dispose();
    }

    private static string Pair(Vector2 v) =>
        v.X.ToString("R", CultureInfo.InvariantCulture) + " " + v.Y.ToString("R", CultureInfo.InvariantCulture);
}
