namespace CuddleClinic.Platform.Diagnostics;

/// <summary>
/// Where every fault caught in a component, a sequence, a button or a main-thread action ends up. The
/// game never throws on: the fault is logged and play goes on. A fault that repeats (a broken
/// every-frame callback fails 60 times a second) is logged once; how often it came again is logged
/// when the scene ends or the run does.
/// </summary>
public sealed class ErrorSink
{
    private readonly Action<string> _log;
    private readonly Dictionary<(string Where, string Type, string Message), int> _repeats = new();

    public ErrorSink(Action<string> log) => _log = log;

    /// <summary>Every fault reported this run, repeats included.</summary>
    public int Count { get; private set; }

    public void Report(string where, Exception e)
    {
        Count++;
        var key = (where, e.GetType().Name, e.Message);
        if (_repeats.TryGetValue(key, out var seen))
        {
            _repeats[key] = seen + 1;
            return;
        }
        _repeats[key] = 0;
        _log($"error in {where}: {key.Item2}: {key.Message}");
    }

    /// <summary>Logs the count of each fault that came again since it was first logged, and forgets them.</summary>
    public void Flush()
    {
        foreach (var ((where, type, message), times) in _repeats)
            if (times > 0) _log($"error in {where}: {type}: {message} (repeated {times} more {(times == 1 ? "time" : "times")})");
        _repeats.Clear();
    }
}
