using System.Reflection;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Platform.Sequences;

/// <summary>
/// Calls an operation of a component by name some game seconds later (the ad controller asks for a
/// new interstitial this way). The call is dropped if the component's object is gone by then.
/// </summary>
public sealed class DelayedCalls
{
    private readonly GameClock _clock;
    private readonly ErrorSink _errors;
    private readonly List<Pending> _pending = new(8);
    // Each operation's call, made the first time it is asked for (or with Prepare) and kept while its
    // component lives, so that a call asked for in play looks nothing up and makes nothing.
    private readonly Dictionary<(Component Target, string Operation), Action?> _calls = new(8);

    internal DelayedCalls(GameClock clock, ErrorSink errors)
    {
        _clock = clock;
        _errors = errors;
    }

    public int Count => _pending.Count;

    /// <summary>Schedules <paramref name="operation"/> (a method without arguments) on <paramref name="target"/>.</summary>
    public void Invoke(Component target, string operation, float seconds)
    {
        var call = CallFor(target, operation);
        if (call == null) return; // a name that matches nothing is simply not acted on
        _pending.Add(new Pending(target, operation, call, _clock.Time + seconds, _clock.Frame));
    }

    /// <summary>Looks up an operation a component will ask for later, so that the asking costs nothing then.</summary>
    public void Prepare(Component target, string operation) => CallFor(target, operation);

    private Action? CallFor(Component target, string operation)
    {
        if (_calls.TryGetValue((target, operation), out var call)) return call;
        var method = target.GetType().GetMethod(operation,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        call = method == null ? null : (Action)method.CreateDelegate(typeof(Action), target);
        _calls[(target, operation)] = call;
        return call;
    }

    internal void Advance()
    {
        var now = _clock.Time;
        var frame = _clock.Frame;
        var count = _pending.Count;
        var done = 0;
        for (var i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (frame <= p.Frame || now + 1e-4 < p.At) continue;
            _pending[i] = p with { Done = true };
            done++;
            if (p.Target.GameObject is { IsDestroyed: true } || !p.Target.GameObject.IsLive) continue;
            try { p.Call(); }
            catch (Exception e) { _errors.Report($"call {p.Operation}", e); }
        }
        if (done > 0) _pending.RemoveAll(_isDone);
    }

    // Made with the calls, not at the first call that comes due in the middle of play.
    private readonly Predicate<Pending> _isDone = static p => p.Done;

    internal void EndScene()
    {
        _pending.RemoveAll(p => !p.Target.GameObject.IsKeptAcrossScenes);
        List<(Component, string)>? gone = null;
        foreach (var key in _calls.Keys)
            if (!key.Target.GameObject.IsKeptAcrossScenes) (gone ??= new()).Add(key);
        if (gone != null) foreach (var key in gone) _calls.Remove(key);
    }

    private readonly record struct Pending(Component Target, string Operation, Action Call, double At, long Frame, bool Done = false);
}
