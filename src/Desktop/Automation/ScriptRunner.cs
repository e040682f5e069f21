using System.Numerics;
using CuddleClinic.Desktop.Ads;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Desktop.Automation;

/// <summary>
/// Plays an input script through the real pointer, one step after another, before each frame.
/// A step that names nothing found ends the run with exit code 3 and a line naming the script line.
/// When the last step is done the game goes on (a frame or time limit, or the game itself, ends it).
/// The pointer passes through the ad gate, so a script meets ads as a finger does; the ad overlay's
/// buttons are named <c>ad:close</c>, <c>ad:body</c>, <c>ad:banner</c> and <c>ad:inspector-close</c>.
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
    private Key? _keyUpNext;

    public ScriptRunner(GameRuntime runtime, IReadOnlyList<ScriptStep> steps, string fileName, AdPointerGate? gate = null)
    {
        _rt = runtime;
        _gate = gate ?? new AdPointerGate(runtime);
        _steps = steps;
        _fileName = fileName;
        _pointer = runtime.Input.ScreenSize / 2;
    }

    public bool Finished => _index >= _steps.Count && _dragTarget == null && !_releaseNext;

    /// <summary>Called before every frame: moves the pointer and works through the steps that are due.</summary>
    public void BeforeFrame()
    {
        if (_keyUpNext is { } up)
        {
            _keyUpNext = null;
            _rt.Input.KeyUp(up);
        }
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
        if (_framesLeft > 0) { _framesLeft--; return; }
        if (_waitUntil >= 0 && _rt.Clock.Time + 1e-4 < _waitUntil) return;
        _framesLeft = -1;
        _waitUntil = -1;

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
                    if (step.Number == InputScript.KeyTap) _keyUpNext = key;
                    return;
                }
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
                        BeforeFrame();
                        return;
                    }
                    _pointer = at;
                    _held = true;
                    _gate.SetPointer(_pointer, true);
                    if (step.Verb is "click" or "tap") _releaseNext = true;
                    return;
                }
            }
        }
    }
}
