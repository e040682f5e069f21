using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Platform.Diagnostics;

/// <summary>
/// The run's trace: what happened, frame by frame, as one JSON object a line
/// (<c>{"f":frame,"t":seconds,"e":kind,...}</c>). It writes to a buffered file when one is given and
/// keeps the events in memory when asked (tests). With neither it costs nothing.
/// </summary>
public sealed class Trace : IDisposable
{
    private readonly GameClock _clock;
    private readonly List<TraceEvent>? _kept;
    private TextWriter? _file;
    private readonly object _gate = new();

    internal Trace(GameClock clock, TextWriter? file, bool keepInMemory)
    {
        _clock = clock;
        _file = file;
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
    public void Set(string key, string value) => Add(new TraceEvent(_clock.Frame, _clock.Time, "set", Key: key, Value: value));
    public void Sound(string name) => Add(new TraceEvent(_clock.Frame, _clock.Time, "sound", Name: name));

    /// <summary>An idle hint began to show the way for the named tool.</summary>
    public void Hint(string tool) => Add(new TraceEvent(_clock.Frame, _clock.Time, "hint", Name: tool));
    public void Log(string text) => Add(new TraceEvent(_clock.Frame, _clock.Time, "log", Text: text));
    public void Quit(int code) => Add(new TraceEvent(_clock.Frame, _clock.Time, "quit", Code: code));

    private void Add(TraceEvent e)
    {
        if (_file == null && _kept == null && Written == null) return;
        lock (_gate)
        {
            _kept?.Add(e);
            if (_file != null) _file.WriteLine(ToJson(e));
        }
        Written?.Invoke(e);
    }

    public static string ToJson(TraceEvent e)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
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
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Flush()
    {
        lock (_gate) _file?.Flush();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Flush();
            _file?.Dispose();
            _file = null;
        }
    }
}
