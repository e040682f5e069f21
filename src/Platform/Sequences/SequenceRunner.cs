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
    private readonly List<Running> _running = new();

    internal SequenceRunner(GameClock clock, ErrorSink errors, Trace trace)
    {
        _clock = clock;
        _errors = errors;
        _trace = trace;
    }

    public int Count => _running.Count;

    /// <summary>
    /// Starts a sequence and runs its first step now. <paramref name="owner"/> ties the sequence's life to
    /// an object; without one it lives as long as the scene.
    /// </summary>
    public SequenceHandle Start(IEnumerator<Wait> routine, SceneObject? owner = null, string? name = null)
    {
        name ??= NameOf(routine);
        var handle = new SequenceHandle(name);
        var run = new Running(routine, owner, handle);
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
        _running.RemoveAll(r => r.Done);
    }

    /// <summary>Ends the sequences of the scene that is being left.</summary>
    internal void EndSceneSequences()
    {
        foreach (var run in _running)
        {
            if (run.Owner is { IsDestroyed: false, IsKeptAcrossScenes: true }) continue;
            Finish(run);
        }
        _running.RemoveAll(r => r.Done);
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
            _errors.Report($"sequence {run.Handle.Name}", e);
            more = false;
        }
        if (!more)
        {
            run.Handle.IsRunning = false;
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
        run.Handle.IsRunning = false;
        try { run.Routine.Dispose(); } catch { /* a finally block of the game's own must not stop the loop */ }
    }

    /// <summary>The method name behind a compiler-made iterator ("&lt;CloseEye&gt;d__4" → "CloseEye").</summary>
    internal static string NameOf(IEnumerator<Wait> routine)
    {
        var typeName = routine.GetType().Name;
        if (typeName.StartsWith('<'))
        {
            var end = typeName.IndexOf('>');
            if (end > 1) return typeName[1..end];
        }
        return typeName;
    }

    private sealed class Running
    {
        public Running(IEnumerator<Wait> routine, SceneObject? owner, SequenceHandle handle)
        {
            Routine = routine;
            Owner = owner;
            Handle = handle;
        }

        public IEnumerator<Wait> Routine { get; }
        public SceneObject? Owner { get; }
        public SequenceHandle Handle { get; }
        public Wait Wait;
        public long StartFrame;
        public double StartTime;
        public bool Done;
    }
}
