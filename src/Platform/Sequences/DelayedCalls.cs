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
    private readonly List<Pending> _pending = new();

    internal DelayedCalls(GameClock clock, ErrorSink errors)
    {
        _clock = clock;
        _errors = errors;
    }

    public int Count => _pending.Count;

    /// <summary>Schedules <paramref name="operation"/> (a method without arguments) on <paramref name="target"/>.</summary>
    public void Invoke(Component target, string operation, float seconds)
    {
        var method = target.GetType().GetMethod(operation,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null) return; // a name that matches nothing is simply not acted on
        _pending.Add(new Pending(target, method, _clock.Time + seconds, _clock.Frame));
    }

    internal void Advance()
    {
        var now = _clock.Time;
        var frame = _clock.Frame;
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (p.Done || frame <= p.Frame || now + 1e-4 < p.At) continue;
            p.Done = true;
            if (p.Target.GameObject is { IsDestroyed: true } || !p.Target.GameObject.IsLive) continue;
            try { p.Method.Invoke(p.Target, null); }
            catch (TargetInvocationException e) { _errors.Report($"call {p.Method.Name}", e.InnerException ?? e); }
        }
        _pending.RemoveAll(IsDone);
    }

    // Made with the class, not at the first call that comes due in the middle of play.
    private static readonly Predicate<Pending> IsDone = static p => p.Done;

    internal void EndScene()
    {
        _pending.RemoveAll(p => !p.Target.GameObject.IsKeptAcrossScenes);
    }

    private sealed class Pending(Component target, MethodInfo method, double at, long frame)
    {
        public Component Target { get; } = target;
        public MethodInfo Method { get; } = method;
        public double At { get; } = at;
        public long Frame { get; } = frame;
        public bool Done;
    }
}
