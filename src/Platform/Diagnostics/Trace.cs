using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CuddleClinic.Platform.Diagnostics;

/// <summary>
/// The run's trace: what happened, frame by frame, as one JSON object a line
/// (<c>{"f":frame,"t":seconds,"e":kind,...}</c>). It writes to a buffered file when one is given and
/// keeps the events in memory when asked (tests). With neither it costs nothing.
/// </summary>
public sealed class Trace : IDisposable
{
    private readonly IFrameClock _clock;
    private readonly List<TraceEvent>? _kept;
    private TextWriter? _file;
    private readonly object _gate = new();
    // The file holds a "set" line, and every line after it, back until the store says that write is on
    // disk: a "set" line in the file means the value is durably written. The lines keep the frame
    // stamps and the order of the moment they happened, so the file is the same whenever writes land.
    private readonly Queue<(long Ticket, TraceEvent Event)> _held;
    private long _sets;
    private long _landed;

    internal Trace(IFrameClock clock, TextWriter? file, bool keepInMemory)
    {
        _clock = clock;
        _file = file;
        // Room for the lines that wait behind a save, so that waiting seldom grows it in play.
        _held = new Queue<(long, TraceEvent)>(file != null ? 256 : 0);
        if (keepInMemory) _kept = new List<TraceEvent>();
    }

    public bool IsOn => _file != null || _kept != null;

    /// <summary>The events kept in memory, in order (empty unless the runtime was asked to keep them).</summary>
    public IReadOnlyList<TraceEvent> Events => (IReadOnlyList<TraceEvent>?)_kept ?? Array.Empty<TraceEvent>();

    /// <summary>Raised for every event, on the thread that wrote it.</summary>
    public event Action<TraceEvent>? Written;

    public void Scene(string name) => Add(new TraceEvent(_clock.Frame, _clock.Time, "scene", Name: name));
    public void Sequence(string name) => Add(new TraceEvent(_clock.Frame, _clock.Time, "seq", Name: name));
    public void Call(string name) => Add(new TraceEvent(_clock.Frame, _clock.Time, "call", Name: name));
    /// <summary>The n-th call stands for the settings store's n-th write; its line waits for <see cref="Landed"/>.</summary>
    public void Set(string key, string value) => Add(new TraceEvent(_clock.Frame, _clock.Time, "set", Key: key, Value: value));

    public void Sound(string name) => Add(new TraceEvent(_clock.Frame, _clock.Time, "sound", Name: name));

    /// <summary>An idle hint began to show the way for the named tool.</summary>
    public void Hint(string tool) => Add(new TraceEvent(_clock.Frame, _clock.Time, "hint", Name: tool));
    public void Log(string text) => Add(new TraceEvent(_clock.Frame, _clock.Time, "log", Text: text));
    /// <summary>The grown-up's gate: <paramref name="what"/> is opened, passed or refused; <paramref name="guards"/> names what it guards; <paramref name="why"/> says why it was refused.</summary>
    public void Gate(string what, string guards, string? why = null) => Add(new TraceEvent(_clock.Frame, _clock.Time, "gate", Name: what, Value: guards, Text: why));
    public void Quit(int code) => Add(new TraceEvent(_clock.Frame, _clock.Time, "quit", Code: code));

    /// <summary>
    /// The first line: which build, seed, first scene and settings the run started from, so that two
    /// traces can be told apart (or trusted to match) before a line of play is compared.
    /// Kept in memory as a "run" event whose text is the whole line.
    /// </summary>
    public void Header(string build, int seed, string scene, IEnumerable<KeyValuePair<string, string>> settings)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("f", _clock.Frame);
            w.WriteNumber("t", Math.Round(_clock.Time, 4));
            w.WriteString("e", "run");
            w.WriteString("build", build);
            w.WriteNumber("seed", seed);
            w.WriteString("scene", scene);
            w.WriteStartObject("settings");
            foreach (var (key, value) in settings.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        var e = new TraceEvent(_clock.Frame, _clock.Time, "run", Name: build, Text: line);
        if (_file == null && _kept == null && Written == null) return;
        lock (_gate)
        {
            _kept?.Add(e);
            _file?.WriteLine(line);
        }
        Written?.Invoke(e);
    }

    /// <summary>The settings store's first <paramref name="writes"/> writes are on disk (any thread).</summary>
    public void Landed(long writes)
    {
        lock (_gate)
        {
            if (writes > _landed) _landed = writes;
            Release();
            // Out to the file at once: after a crash, every "set" line on disk stands for a value on disk.
            Guarded(f => f.Flush());
        }
    }

    /// <summary>
    /// Writes out every line still held (the run is ending and no write is in flight any more). A "set"
    /// whose write never landed is written as a log line saying so, never as a "set".
    /// </summary>
    public void ReleaseAll()
    {
        lock (_gate)
        {
            Release();
            while (_held.Count > 0)
            {
                var (ticket, e) = _held.Dequeue();
                if (ticket > _landed) e = new TraceEvent(e.Frame, e.Time, "log", Text: $"settings: {e.Key}={e.Value} did not reach the disk");
                WriteEvent(e);
            }
        }
    }

    private void Release()
    {
        while (_held.Count > 0 && _held.Peek().Ticket <= _landed) WriteEvent(_held.Dequeue().Event);
    }

    // An event's line is written through these, reused under the lock: a traced run's frames allocate
    // nothing for their lines (the same text as ToJson makes).
    private readonly System.Buffers.ArrayBufferWriter<byte> _lineBytes = new(512);
    private Utf8JsonWriter? _lineWriter;
    private char[] _lineChars = new char[512];

    /// <summary>Writes one event's line to the file. Called under the lock.</summary>
    private void WriteEvent(in TraceEvent e)
    {
        var file = _file;
        if (file == null) return;
        _lineBytes.ResetWrittenCount();
        if (_lineWriter == null) _lineWriter = new Utf8JsonWriter(_lineBytes, LineOptions);
        else _lineWriter.Reset(_lineBytes);
        Write(_lineWriter, e);
        var bytes = _lineBytes.WrittenSpan;
        var needed = Encoding.UTF8.GetMaxCharCount(bytes.Length);
        if (_lineChars.Length < needed) _lineChars = new char[Math.Max(needed, _lineChars.Length * 2)];
        var count = Encoding.UTF8.GetChars(bytes, _lineChars);
        try
        {
            file.Write(_lineChars, 0, count);
            file.WriteLine();
        }
        catch (IOException x) { Drop(x); }
    }

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static void Write(Utf8JsonWriter w, in TraceEvent e)
    {
        w.WriteStartObject();
        w.WriteNumber("f", e.Frame);
        w.WriteNumber("t", Math.Round(e.Time, 4));
        w.WriteString("e", e.Kind);
        if (e.Name != null) w.WriteString("name", e.Name);
        if (e.Key != null) w.WriteString("key", e.Key);
        if (e.Value != null) w.WriteString("value", e.Value);
        if (e.Text != null) w.WriteString("text", e.Text);
        if (e.Code != null) w.WriteNumber("code", e.Code.Value);
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>
    /// A trace that cannot be written (a full disk) is dropped with one line on standard error; the game
    /// goes on without it rather than stopping at a log line. Called under the lock.
    /// </summary>
    private void Guarded(Action<TextWriter> write)
    {
        if (_file == null) return;
        try { write(_file); }
        catch (IOException e) { Drop(e); }
    }

    private void Drop(IOException e)
    {
        _file = null;
        Console.Error.WriteLine($"error: the trace could not be written ({e.Message}); the game goes on without it");
    }

    private void Add(TraceEvent e)
    {
        if (_file == null && _kept == null && Written == null) return;
        lock (_gate)
        {
            _kept?.Add(e);
            long ticket = e.Kind == "set" ? ++_sets : 0;
            if (_file != null)
            {
                if (_held.Count == 0 && ticket <= _landed) WriteEvent(e);
                else _held.Enqueue((ticket, e));
            }
        }
        Written?.Invoke(e);
    }

    public static string ToJson(TraceEvent e)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, LineOptions)) Write(w, e);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Flush()
    {
        lock (_gate) Guarded(f => f.Flush());
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Guarded(f => f.Flush());
            try { _file?.Dispose(); }
            catch (IOException) { /* said once already, or nothing left to say */ }
            _file = null;
        }
    }
}
