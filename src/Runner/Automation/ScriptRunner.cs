using System.Numerics;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Runner.Automation;

/// <summary>
/// Plays an input script through the real pointer, one step after another, before each frame.
/// A step that names nothing found ends the run with exit code 3 and a line naming the script line.
/// When the last step is done <see cref="Finished"/> turns true: a headless run ends there unless a
/// frame or time limit says how long to go on; a window stays open.
/// The pointer passes through the ad gate, so a script meets ads as a finger does; the ad overlay's
/// buttons are named <c>ad:close</c>, <c>ad:body</c>, <c>ad:banner</c> and <c>ad:inspector-close</c>.
/// <c>gate pass</c> clicks the open grown-up's gate's right keys one after another (a frame down, a
/// frame up each), <c>gate fail</c> one wrong key; with no gate open the run ends as for a missing name.
/// </summary>
public sealed class ScriptRunner
{
    public const int NotFoundExitCode = 3;

    /// <summary>Pointer speed of a drag, in window pixels a frame (about a child's quick swipe).</summary>
    private const float DragPixelsPerFrame = 24f;

    private readonly GameRuntime _rt;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly string _fileName;
    private readonly AdPointerGate _gate;
    private int _index;
    private double _waitUntil = -1;
    private long _framesLeft = -1;
    private bool _held;
    private Vector2 _pointer;
    private Vector2? _dragTarget;
    private bool _releaseNext;
    private readonly List<Key> _keysUpNext = new();
    private long _untilFrame;
    private Vector2? _screen;
    private bool _touched;
    private readonly Queue<SceneObject> _gateClicks = new();

    public ScriptRunner(GameRuntime runtime, IReadOnlyList<ScriptStep> steps, string fileName, AdPointerGate? gate = null)
    {
        _rt = runtime;
        _gate = gate ?? new AdPointerGate(runtime);
        _steps = steps;
        _fileName = fileName;
        _pointer = runtime.Input.ScreenSize / 2;
    }

    /// <summary>True once every step has been done and nothing it started (a wait, a drag, a release) is left.</summary>
    public bool Finished { get; private set; }

    /// <summary>Called before every frame: moves the pointer and works through the steps that are due.</summary>
    public void BeforeFrame()
    {
        // Keys tapped by the last frame's steps come up again before this frame.
        foreach (var up in _keysUpNext) _rt.Input.KeyUp(up);
        _keysUpNext.Clear();
        // A window sets its own size before each frame; a recorded size wins, as it did when recorded.
        if (_screen is { } size) _rt.Input.ScreenSize = size;
        Work();
        // A finger on the glass is felt every frame, as the window reads the mouse every frame: the
        // ad gate hears a held press again when an ad comes up under it.
        if (_touched) _gate.SetPointer(_pointer, _held);
        Finished = _index >= _steps.Count && _dragTarget == null && !_releaseNext && _framesLeft <= 0
            && _untilFrame == 0 && _waitUntil < 0 && _gateClicks.Count == 0 && _keysUpNext.Count == 0;
    }

    private void Work()
    {
        if (_releaseNext)
        {
            _releaseNext = false;
            _held = false;
            _gate.SetPointer(_pointer, false);
            return;
        }
        if (_dragTarget is { } target)
        {
            var delta = target - _pointer;
            var len = delta.Length();
            _pointer = len <= DragPixelsPerFrame ? target : _pointer + delta / len * DragPixelsPerFrame;
            _gate.SetPointer(_pointer, _held);
            if (_pointer == target) _dragTarget = null;
            return;
        }
        if (_gateClicks.TryDequeue(out var next))
        {
            ClickAt(ScreenLocator.ScreenPointOf(_rt, next));
            return;
        }
        if (_framesLeft > 0) { _framesLeft--; return; }
        if (_waitUntil >= 0 && _rt.Clock.Time + 1e-4 < _waitUntil) return;
        if (_untilFrame > 0 && _rt.Clock.Frame + 1 < _untilFrame) return;
        _framesLeft = -1;
        _waitUntil = -1;
        _untilFrame = 0;

        // Steps run one after another in the same frame until one needs time to pass.
        while (_index < _steps.Count)
        {
            var step = _steps[_index++];
            switch (step.Verb)
            {
                case "wait":
                    _waitUntil = _rt.Clock.Time + step.Number;
                    return;
                case "frames":
                    _framesLeft = (long)step.Number;
                    if (_framesLeft > 0) { _framesLeft--; return; }
                    break;
                case "release":
                    _held = false;
                    _gate.SetPointer(_pointer, false);
                    return;
                case "key":
                    {
                        var key = InputScript.Keys[step.Argument];
                        if (step.Number == InputScript.KeyUp) _rt.Input.KeyUp(key);
                        else _rt.Input.KeyDown(key);
                        if (step.Number == InputScript.KeyTap) _keysUpNext.Add(key);
                        // Keys written one after another go into the same frame, as a recording has them.
                        if (_index < _steps.Count && _steps[_index].Verb == "key") break;
                        return;
                    }
                case "gate":
                    {
                        var gate = _rt.Ui.Gate;
                        if (gate is not { IsOpen: true })
                        {
                            _rt.Log.Write($"{_fileName}:{step.Line}: gate {step.Argument} found no open gate");
                            _rt.Quit(NotFoundExitCode);
                            _index = _steps.Count;
                            return;
                        }
                        if (step.Argument == "pass") foreach (var k in gate.RightPresses) _gateClicks.Enqueue(k);
                        else if (gate.WrongPress is { } wrong) _gateClicks.Enqueue(wrong);
                        if (_gateClicks.TryDequeue(out var first)) ClickAt(ScreenLocator.ScreenPointOf(_rt, first));
                        return;
                    }
                // A recording's steps: everything stamped for one frame goes in before that frame.
                case "at":
                    if (_rt.Clock.Frame + 1 < (long)step.Number) { _untilFrame = (long)step.Number; return; }
                    break;
                case "down" or "move" or "up":
                    _pointer = new Vector2((float)step.Number, (float)step.Number2);
                    _touched = true;
                    if (step.Verb == "move") break;
                    // A press or release goes to the gate at once: a quick tap recorded as a down
                    // and an up for the same frame is a tap in that frame, as the window gave it.
                    _held = step.Verb == "down";
                    _gate.SetPointer(_pointer, _held);
                    break;
                case "screen":
                    _screen = new Vector2((float)step.Number, (float)step.Number2);
                    _rt.Input.ScreenSize = _screen.Value;
                    break;
                case "background" or "foreground":
                    _rt.App.SetBackground(step.Verb == "background");
                    break;
                default:
                    {
                        var obj = _rt.Find(step.Argument);
                        var hostPoint = obj == null ? _gate.PointOf(step.Argument) : null;
                        if (obj == null && hostPoint == null)
                        {
                            _rt.Log.Write($"{_fileName}:{step.Line}: {step.Verb} found nothing named \"{step.Argument}\"");
                            _rt.Quit(NotFoundExitCode);
                            _index = _steps.Count;
                            return;
                        }
                        var at = hostPoint ?? ScreenLocator.ScreenPointOf(_rt, obj!);
                        if (step.Verb == "drag-to")
                        {
                            _dragTarget = at;
                            Work();
                            return;
                        }
                        _pointer = at;
                        _held = true;
                        _touched = true;
                        _gate.SetPointer(_pointer, true);
                        if (step.Verb is "click" or "tap") _releaseNext = true;
                        return;
                    }
            }
        }
    }

    private void ClickAt(Vector2 at)
    {
        _pointer = at;
        _held = true;
        _touched = true;
        _gate.SetPointer(_pointer, true);
        _releaseNext = true;
    }
}
