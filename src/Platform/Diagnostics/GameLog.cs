namespace CuddleClinic.Platform.Diagnostics;

/// <summary>The game's log: one plain line a message, to standard output and to the trace.</summary>
public sealed class GameLog
{
    private readonly Trace _trace;
    private readonly TextWriter _output;
    private readonly List<string> _lines = new(256); // room for a session's lines, so a line in play seldom grows it
    private readonly object _gate = new();

    internal GameLog(Trace trace, TextWriter output)
    {
        _trace = trace;
        _output = output;
    }

    /// <summary>Every line written in this run, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            Output(line);
        }
        _trace.Log(line);
    }

    // Standard output closed or on a full disk (a launcher that throws it away badly) must not stop the
    // game at its first log line: the lines still reach the trace and Lines.
    private bool _outputBroken;

    private void Output(string line)
    {
        if (_outputBroken) return;
        try { _output.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { _outputBroken = true; }
    }

    /// <summary>
    /// A line about how this machine ran the game (art rasterised, no sound device, a screenshot saved),
    /// not about what the game did. It goes to standard output only: a window and a headless run of
    /// the same play must leave the same trace.
    /// </summary>
    public void Note(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            Output(line);
        }
    }
}
