using System.Numerics;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Runner.Automation;

/// <summary>
/// A seeded random player with no idea what the game wants: taps (some inside one frame), drags,
/// long holds, the back key and scene switches, aimed at what can be pressed most of the time and at
/// anywhere otherwise. It never presses the exit panel's quit button (that would end the run). When
/// its game-seconds budget is spent it reports the exceptions the game caught and every moment where
/// nothing on screen could be pressed for <see cref="StuckSeconds"/> game seconds, and quits with 0
/// when there were none, <see cref="FailedExitCode"/> when there were.
/// </summary>
public sealed class Monkey
{
    public const int FailedExitCode = 5;
    public const double StuckSeconds = 60;
    public const double DefaultBudgetSeconds = 600;

    private readonly GameRuntime _rt;
    private readonly AdPointerGate _pointer;
    private readonly Random _random;
    private readonly double _budget;
    private readonly Queue<(Vector2 At, bool Held, bool SameFrame)> _plan = new();
    private readonly List<SceneObject> _objects = new();
    private readonly string[] _scenes;
    private double _nextSwitch;
    private double _lastPressable;
    private bool _stuckReported;
    private string _scene = "";
    private int _actions, _stuck, _switches;
    private readonly HashSet<string> _visited = new(StringComparer.Ordinal);
    private Vector2 _at;
    private bool _held;

    public Monkey(GameRuntime runtime, AdPointerGate pointer, int seed, double budgetSeconds)
    {
        _rt = runtime;
        _pointer = pointer;
        _random = new Random(seed);
        _budget = budgetSeconds;
        _scenes = runtime.Scenes.Names.Where(n => n != "Empty").Order(StringComparer.Ordinal).ToArray();
        _nextSwitch = NextSwitchAfter(0);
        _at = runtime.Input.ScreenSize / 2;
    }

    /// <summary>Called before every frame.</summary>
    public void BeforeFrame()
    {
        if (_rt.App.QuitRequested) return;
        var now = _rt.Clock.Time;
        if (now >= _budget) { Report(); return; }
        if (_rt.Scenes.ActiveName != _scene)
        {
            _scene = _rt.Scenes.ActiveName;
            _visited.Add(_scene);
            _lastPressable = now;
            _stuckReported = false;
        }
        if (_rt.Clock.Frame % 15 == 0) WatchForStuck(now);
        if (now >= _nextSwitch && _scenes.Length > 0 && !_rt.Scenes.HasPendingLoad)
        {
            _nextSwitch = NextSwitchAfter(now);
            _switches++;
            _plan.Clear();
            _held = false;
            _pointer.SetPointer(_at, false);
            _rt.Scenes.Load(_scenes[_random.Next(_scenes.Length)]);
            return;
        }
        if (_plan.Count == 0) PlanNext();
        while (_plan.Count > 0)
        {
            var (at, held, sameFrame) = _plan.Dequeue();
            // The panel may have come up since the plan was made: judge the press where it lands, now.
            if (held && IsQuitButton(at))
            {
                _plan.Clear();
                _held = false;
                _pointer.SetPointer(_at, false);
                break;
            }
            _held = held;
            _at = at;
            _pointer.SetPointer(at, held);
            if (!sameFrame) break;
        }
    }

    private double NextSwitchAfter(double now) => now + 20 + _random.NextDouble() * 60;

    private void PlanNext()
    {
        _actions++;
        var roll = _random.NextDouble();
        var from = Target();
        if (from == null) { Idle(30); return; }
        switch (roll)
        {
            case < 0.15: // a tap that goes down and up inside one frame
                _plan.Enqueue((from.Value, true, true));
                _plan.Enqueue((from.Value, false, false));
                break;
            case < 0.45: // a tap of a few frames
                for (var i = _random.Next(1, 6); i > 0; i--) _plan.Enqueue((from.Value, true, false));
                _plan.Enqueue((from.Value, false, false));
                break;
            case < 0.75: // a drag to somewhere else
                {
                    var to = Target() ?? from.Value;
                    var frames = _random.Next(5, 90);
                    for (var i = 0; i <= frames; i++) _plan.Enqueue((Vector2.Lerp(from.Value, to, i / (float)frames), true, false));
                    _plan.Enqueue((to, false, false));
                    break;
                }
            case < 0.9: // a long hold, with the small wobble of a child's finger
                for (var i = _random.Next(30, 300); i > 0; i--)
                    _plan.Enqueue((from.Value + new Vector2(_random.Next(-3, 4), _random.Next(-3, 4)), true, false));
                _plan.Enqueue((from.Value, false, false));
                break;
            case < 0.95:
                _rt.Input.KeyDown(Key.Escape);
                Idle(10);
                break;
            default:
                Idle(_random.Next(5, 120));
                break;
        }
    }

    private void Idle(int frames)
    {
        for (var i = 0; i < frames; i++) _plan.Enqueue((_at, false, false));
    }

    /// <summary>Mostly something that can be pressed, sometimes anywhere; never the quit button.</summary>
    private Vector2? Target()
    {
        var size = _rt.Input.ScreenSize;
        for (var attempt = 0; attempt < 8; attempt++)
        {
            Vector2 point;
            if (_random.NextDouble() < 0.7 && Pressables() is { Count: > 0 } list)
                point = ScreenLocator.ScreenPointOf(_rt, list[_random.Next(list.Count)]);
            else
                point = new Vector2((float)_random.NextDouble() * size.X, (float)_random.NextDouble() * size.Y);
            if (IsQuitButton(point)) continue;
            return point;
        }
        return null;
    }

    private bool IsQuitButton(Vector2 point)
    {
        var canvas = _rt.Ui.ScreenToCanvas(point);
        foreach (var control in _rt.Ui.Controls)
            if (control is UiButton { Operation: "ExitApplication" } b && b.IsActiveAndEnabled && b.ContainsCanvasPoint(canvas)) return true;
        return false;
    }

    private List<SceneObject> Pressables()
    {
        _objects.Clear();
        foreach (var control in _rt.Ui.Controls)
            if (control is UiButton { Interactable: true, ReceivesPointer: true } b && b.IsActiveAndEnabled) _objects.Add(b.GameObject);
        var colliders = _rt.Triggers.Colliders;
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].IsActiveAndEnabled && !UiLayer.IsOnCanvas(colliders[i].GameObject)) _objects.Add(colliders[i].GameObject);
        return _objects;
    }

    private void WatchForStuck(double now)
    {
        if (Pressables().Count > 0 || _pointer.Covered || _rt.Scenes.HasPendingLoad) { _lastPressable = now; return; }
        if (_stuckReported || now - _lastPressable < StuckSeconds) return;
        _stuckReported = true;
        _stuck++;
        _rt.Log.Write($"monkey: nothing on screen could be pressed for {StuckSeconds:0} game seconds in \"{_scene}\"");
    }

    private void Report()
    {
        _held = false;
        _pointer.SetPointer(_at, false);
        var errors = _rt.Errors.Count;
        _rt.Log.Write($"monkey: {_actions} actions and {_switches} scene switches over {_rt.Clock.Time:0} game seconds in " +
                      $"{_visited.Count} scenes; {errors} exceptions; {_stuck} stuck screens");
        _rt.Quit(errors == 0 && _stuck == 0 ? 0 : FailedExitCode);
    }
}
