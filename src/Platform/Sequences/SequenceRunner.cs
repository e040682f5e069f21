using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Sequences;

/// <summary>
/// Runs timed sequences: C# iterators of <see cref="Wait"/>. Starting one runs its first step at once,
/// inside the caller. A sequence ends with its last step, when its owner object is destroyed, or when
/// the scene it was started in is left (unless its owner is kept across scenes); nothing else ends it.
/// </summary>
public sealed class SequenceRunner
{
    private const double Slack = 1e-4;

    private readonly GameClock _clock;
    private readonly ErrorSink _errors;
    private readonly Trace _trace;
    // Room for a busy scene from the start, so that a steady frame never grows them.
    private readonly List<Running> _running = new(64);
    // Ended records wait here for the next start: a pet's blink restarts every two seconds, and a
    // steady frame allocates nothing.
    private readonly Stack<Running> _spare = new(64);
    private static readonly Dictionary<Type, string> Names = new();

    internal SequenceRunner(GameClock clock, ErrorSink errors, Trace trace)
    {
        _clock = clock;
        _errors = errors;
        _trace = trace;
        for (var i = 0; i < 32; i++) _spare.Push(new Running(null!, null, null!));
    }

    public int Count => _running.Count;

    /// <summary>
    /// Starts a sequence and runs its first step now. <paramref name="owner"/> ties the sequence's life to
    /// an object; without one it lives as long as the scene.
    /// </summary>
    public SequenceHandle Start(IEnumerator<Wait> routine, SceneObject? owner = null, string? name = null)
    {
        name ??= NameOf(routine);
        var run = _spare.TryPop(out var spare) ? spare.Reuse(routine, owner, name) : new Running(routine, owner, name);
        var handle = new SequenceHandle(run, name);
        _trace.Sequence(name);
        if (Step(run)) _running.Add(run);
        return handle;
    }

    /// <summary>Resumes every sequence whose wait is over (frame loop, after the every-frame callbacks).</summary>
    internal void Advance()
    {
        // Sequences started during this pass have already run their first step; they are not due yet.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var run = _running[i];
            if (run.Done) continue;
            if (run.Owner is { IsDestroyed: true }) { Finish(run); continue; }
            if (!IsDue(run)) continue;
            if (!Step(run)) Finish(run);
        }
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var run = _running[i];
            if (run.Done) { _spare.Push(run.Reuse(null, null, null)); continue; }
            _running[kept++] = run;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>Ends the sequences of the scene that is being left.</summary>
    internal void EndSceneSequences()
    {
        foreach (var run in _running)
        {
            if (run.Owner is { IsDestroyed: false, IsKeptAcrossScenes: true }) continue;
            Finish(run);
        }
        RemoveEnded();
    }

    private bool IsDue(Running run)
    {
        var clock = _clock;
        if (clock.Frame <= run.StartFrame) return false;
        return run.Wait.Kind switch
        {
            WaitKind.Frame => true,
            WaitKind.Seconds => clock.Time + Slack >= run.StartTime + run.Wait.Seconds,
            WaitKind.Sequence => run.Wait.Other is not { IsRunning: true },
            _ => true,
        };
    }

    /// <summary>Runs one step; false when the sequence has ended.</summary>
    private bool Step(Running run)
    {
        bool more;
        try
        {
            more = run.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _errors.Report($"sequence {run.Name}", e);
            more = false;
        }
        if (!more)
        {
            run.Done = true;
            return false;
        }
        run.Wait = run.Routine.Current;
        run.StartFrame = _clock.Frame;
        run.StartTime = _clock.Time;
        return true;
    }

    private static void Finish(Running run)
    {
        if (run.Done) return;
        run.Done = true;
        try { run.Routine.Dispose(); } catch { /* a finally block of the game's own must not stop the loop */ }
    }

    /// <summary>The method name behind a compiler-made iterator ("&lt;CloseEye&gt;d__4" → "CloseEye").</summary>
    internal static string NameOf(IEnumerator<Wait> routine)
    {
        var type = routine.GetType();
        lock (Names)
        {
            if (Names.TryGetValue(type, out var known)) return known;
            return Names[type] = NameOfType(type);
        }
    }

    private static string NameOfType(Type type)
    {
        var typeName = type.Name;
        if (typeName.StartsWith('<'))
        {
            var end = typeName.IndexOf('>');
            if (end > 1) return typeName[1..end];
        }
        return typeName;
    }

    internal sealed class Running
    {
        public Running(IEnumerator<Wait> routine, SceneObject? owner, string name)
        {
            Routine = routine;
            Owner = owner;
            Name = name;
        }

        public IEnumerator<Wait> Routine { get; private set; }
        public SceneObject? Owner { get; private set; }
        public string Name { get; private set; }

        /// <summary>Counts the record's uses, so that a handle of an earlier use reads as ended.</summary>
        public int Generation { get; private set; }

        /// <summary>This record for another sequence (or emptied, with nulls, to wait as a spare).</summary>
        public Running Reuse(IEnumerator<Wait>? routine, SceneObject? owner, string? name)
        {
            Routine = routine!;
            Owner = owner;
            Name = name!;
            Generation++;
            Wait = default;
            StartFrame = 0;
            StartTime = 0;
            Done = false;
            return this;
        }
        public Wait Wait;
        public long StartFrame;
        public double StartTime;
        public bool Done;
    }
}
