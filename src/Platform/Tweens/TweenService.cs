using System.Numerics;
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tweens;

/// <summary>
/// The tween service: at most one running tween of each kind per object. A request equal in every value
/// to the running one is dropped; any other request of that kind replaces it. Pause and resume act on
/// every tween of the one object named, not on its children.
/// </summary>
/// <remarks>
/// <para>Timing. Tweens advance in step 7 of the frame, after every-frame callbacks and sequences. A
/// tween requested during a frame takes its first step on the next frame, so a 0.5 s tween requested
/// at game time T lands exactly at T + 0.5 s. After its delay a tween captures its start value (the
/// object's position, angles, scale or alpha at that moment); with no delay that is at the request.</para>
/// <para>Duplicates. "Running" covers a tween that still waits out its delay and a paused one: a request
/// equal to either is dropped, so a paused tween stays paused until it is resumed. A tween that has
/// finished is removed, and a later identical request starts anew. A replacing request starts from
/// the object's current value and is not paused, whatever the tween it replaces was.</para>
/// <para>Hidden objects. A tween of an inactive object keeps advancing and writing its values: the
/// activities move hidden trays and tools and expect them to be in place when they are shown.
/// Only pausing stops a tween. Objects that leave the game (destroyed, or their scene ended) drop
/// their tweens through <see cref="Forget"/>.</para>
/// <para>Nothing to do. A move, rotation, scaling or fade that does not loop and whose start value is
/// already its target ends the moment it starts (it still replaces the tween of its kind). Running
/// it out would only hold the object on that value against every other writer: the pupil at rest asks
/// every frame to glide home, and such a tween would pin it there when the child presses again.</para>
/// <para>Loops. A loop or ping-pong tween never ends; <see cref="TweenRequest.Duration"/> is one leg,
/// the delay is waited once, at the start. A loop jumps back to the start value after each leg;
/// a ping-pong runs the curve back from the target to the start.</para>
/// <para>Kinds. Move and rotate work in world space unless <see cref="TweenRequest.Local"/> is set;
/// rotations interpolate each Euler angle on its own (no shortest path). Scale, punch and shake work
/// on the local scale; punch and shake add <see cref="TweenRequest.To"/> x and y to the start scale
/// along a curve of their own (the request's easing is not used) and end on the start scale exactly.
/// Fade drives the alpha of the object's <see cref="SpriteDisplay"/>, or else of a component that
/// implements <see cref="IFadeTarget"/>, or nothing. Value reports each new value to
/// <see cref="TweenRequest.OnUpdate"/>; an exception there is logged and the tween goes on.</para>
/// </remarks>
public sealed class TweenService
{
    private const int KindCount = 7;

    // Sloppy float sums of frame durations must still land on the frame they mean (30 × 1/60 = 0.5).
    private const float TimeSlack = 1e-4f;

    private readonly GameClock _clock;
    private readonly ErrorSink _errors;
    // Made ready for a busy scene up front: a steady frame never grows a pool or a table.
    private const int Ready = 64;
    private readonly Dictionary<SceneObject, ActiveTween?[]> _byObject = new(Ready);
    private readonly Stack<ActiveTween> _tweenPool = new(Ready);
    private readonly Stack<ActiveTween?[]> _slotPool = new(Ready);
    private ActiveTween[] _running = new ActiveTween[64];
    private int _runningLength;
    private int _live;
    private uint _shakeSeed = 0x9E3779B9u;

    internal TweenService(GameClock clock, ErrorSink errors)
    {
        _clock = clock;
        _errors = errors;
        for (var i = 0; i < Ready; i++)
        {
            _tweenPool.Push(new ActiveTween());
            _slotPool.Push(new ActiveTween?[KindCount]);
        }
        // Comparing two requests makes the field comparers on first use; that is now, not mid-play.
        _ = default(TweenRequest).Equals(default);
    }

    /// <summary>Tweens that exist now: running, paused or waiting out their delay.</summary>
    public int RunningCount => _live;

    /// <summary>
    /// Starts a tween, or drops the request when it equals the tween of its kind already on the object,
    /// or replaces that tween. Requests for destroyed objects are ignored.
    /// </summary>
    public void Request(TweenRequest request)
    {
        var target = request.Target;
        var kind = (int)request.Kind;
        if (target is null || target.IsDestroyed || (uint)kind >= KindCount) return;

        if (!_byObject.TryGetValue(target, out var slots))
        {
            slots = _slotPool.Count > 0 ? _slotPool.Pop() : new ActiveTween?[KindCount];
            _byObject.Add(target, slots);
        }

        var tween = slots[kind];
        if (tween != null)
        {
            if (tween.Request.Equals(request)) return;
        }
        else
        {
            tween = _tweenPool.Count > 0 ? _tweenPool.Pop() : new ActiveTween();
            slots[kind] = tween;
            Append(tween);
            _live++;
        }
        Begin(tween, request);
    }

    /// <summary>Freezes every tween of this object (not of its children) where it stands, delay included.</summary>
    public void Pause(SceneObject target) => SetPaused(target, true);

    /// <summary>Lets every paused tween of this object go on from where it stopped.</summary>
    public void Resume(SceneObject target) => SetPaused(target, false);

    /// <summary>True while a tween of this kind runs (or is paused, or waits out its delay) on the object.</summary>
    public bool Has(SceneObject target, TweenKind kind) => Find(target, kind) != null;

    /// <summary>True when the object's tween of this kind exists and is paused.</summary>
    public bool IsPaused(SceneObject target, TweenKind kind) => Find(target, kind)?.Paused == true;

    /// <summary>Advances every tween by one frame; called by the frame loop in step 7.</summary>
    internal void Advance(float dt)
    {
        var frame = _clock.Frame;
        // Requests made from inside a value callback append to the array; they wait for the next frame.
        for (var i = 0; i < _runningLength; i++)
        {
            var tween = _running[i];
            if (tween.Dead || tween.Paused || tween.RequestedFrame == frame) continue;
            Step(tween, dt);
        }
        Compact();
    }

    /// <summary>Drops every tween of an object that leaves the game.</summary>
    internal void Forget(SceneObject obj)
    {
        if (!_byObject.TryGetValue(obj, out var slots)) return;
        for (var k = 0; k < KindCount; k++)
        {
            var tween = slots[k];
            if (tween == null) continue;
            tween.Dead = true;
            slots[k] = null;
            _live--;
        }
        _byObject.Remove(obj);
        _slotPool.Push(slots);
    }

    private ActiveTween? Find(SceneObject target, TweenKind kind)
    {
        if ((uint)kind >= KindCount || !_byObject.TryGetValue(target, out var slots)) return null;
        return slots[(int)kind];
    }

    private void SetPaused(SceneObject target, bool paused)
    {
        if (target is null || !_byObject.TryGetValue(target, out var slots)) return;
        for (var k = 0; k < KindCount; k++)
            if (slots[k] is { } tween) tween.Paused = paused;
    }

    private void Append(ActiveTween tween)
    {
        if (_runningLength == _running.Length) Array.Resize(ref _running, _running.Length * 2);
        _running[_runningLength++] = tween;
    }

    private void Begin(ActiveTween tween, TweenRequest request)
    {
        tween.Request = request;
        tween.Target = request.Target;
        tween.Kind = request.Kind;
        tween.Version++;
        tween.RequestedFrame = _clock.Frame;
        tween.DelayLeft = request.Delay;
        tween.Elapsed = 0f;
        tween.Backward = false;
        tween.Paused = false;
        tween.Dead = false;
        tween.Started = false;
        tween.FadeComponent = null;
        _shakeSeed = _shakeSeed * 1664525u + 1013904223u;
        tween.ShakeState = _shakeSeed | 1u;
        if (request.Delay <= 0f)
        {
            Capture(tween);
            if (ChangesNothing(tween)) Finish(tween);
        }
    }

    /// <summary>
    /// A one-shot move, rotation, scaling or fade whose start already is its target. It ends as soon as
    /// it starts instead of holding the object on that value for its whole duration.
    /// </summary>
    private static bool ChangesNothing(ActiveTween tween)
    {
        var request = tween.Request;
        if (request.Loop != LoopMode.none) return false;
        return tween.Kind switch
        {
            TweenKind.Move or TweenKind.Rotate or TweenKind.Scale => tween.StartVector == request.To,
            TweenKind.Fade => tween.FadeComponent == null || tween.StartValue == request.ToValue,
            _ => false,
        };
    }

    private static void Capture(ActiveTween tween)
    {
        tween.Started = true;
        var target = tween.Target;
        var request = tween.Request;
        switch (tween.Kind)
        {
            case TweenKind.Move:
                tween.StartVector = request.Local ? target.LocalPosition : target.Position;
                break;
            case TweenKind.Rotate:
                tween.StartVector = request.Local ? target.LocalEulerAngles : target.EulerAngles;
                break;
            case TweenKind.Scale:
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
                tween.StartVector = target.LocalScale;
                break;
            case TweenKind.Fade:
                var sprite = target.GetComponent<SpriteDisplay>();
                if (sprite != null)
                {
                    tween.FadeComponent = sprite;
                    tween.StartValue = sprite.Color.A;
                }
                else if (target.GetComponent<IFadeTarget>() is { } fade)
                {
                    tween.FadeComponent = fade;
                    tween.StartValue = fade.Alpha;
                }
                break;
            case TweenKind.Value:
                tween.StartValue = request.FromValue;
                break;
        }
    }

    private void Step(ActiveTween tween, float dt)
    {
        var request = tween.Request;
        var time = dt;
        if (!tween.Started)
        {
            tween.DelayLeft -= time;
            if (tween.DelayLeft > TimeSlack) return;
            time = MathF.Max(0f, -tween.DelayLeft);
            Capture(tween);
            if (ChangesNothing(tween))
            {
                Finish(tween);
                return;
            }
        }

        var duration = request.Duration;
        var version = tween.Version;
        if (request.Loop == LoopMode.none)
        {
            tween.Elapsed += time;
            if (duration <= 0f || tween.Elapsed >= duration - TimeSlack)
            {
                ApplyEnd(tween);
                if (tween.Version == version && !tween.Dead) Finish(tween);
                return;
            }
            Apply(tween, tween.Elapsed / duration);
            return;
        }

        if (duration <= 0f)
        {
            ApplyEnd(tween);
            return;
        }
        tween.Elapsed += time;
        while (tween.Elapsed >= duration - TimeSlack)
        {
            tween.Elapsed = MathF.Max(0f, tween.Elapsed - duration);
            if (request.Loop == LoopMode.pingPong) tween.Backward = !tween.Backward;
        }
        var p = tween.Elapsed / duration;
        Apply(tween, tween.Backward ? 1f - p : p);
    }

    private void Finish(ActiveTween tween)
    {
        tween.Dead = true;
        _live--;
        if (!_byObject.TryGetValue(tween.Target, out var slots)) return;
        slots[(int)tween.Kind] = null;
        for (var k = 0; k < KindCount; k++)
            if (slots[k] != null) return;
        _byObject.Remove(tween.Target);
        _slotPool.Push(slots);
    }

    /// <summary>Writes the value at progress <paramref name="p"/> (0 = start, 1 = target) of the tween.</summary>
    private void Apply(ActiveTween tween, float p)
    {
        var request = tween.Request;
        var target = tween.Target;
        switch (tween.Kind)
        {
            case TweenKind.Move:
                {
                    var v = Lerp(tween.StartVector, request.To, Easing.Evaluate(request.Easing, p));
                    if (request.Local) target.LocalPosition = v; else target.Position = v;
                    break;
                }
            case TweenKind.Rotate:
                {
                    var v = Lerp(tween.StartVector, request.To, Easing.Evaluate(request.Easing, p));
                    if (request.Local) target.LocalEulerAngles = v; else target.EulerAngles = v;
                    break;
                }
            case TweenKind.Scale:
                target.LocalScale = Lerp(tween.StartVector, request.To, Easing.Evaluate(request.Easing, p));
                break;
            case TweenKind.PunchScale:
                target.LocalScale = Offset(tween.StartVector, request.To, Easing.Punch(p));
                break;
            case TweenKind.ShakeScale:
                target.LocalScale = Shake(tween, p);
                break;
            case TweenKind.Fade:
                WriteAlpha(tween, Lerp(tween.StartValue, request.ToValue, Easing.Evaluate(request.Easing, p)));
                break;
            case TweenKind.Value:
                Report(request, Lerp(tween.StartValue, request.ToValue, Easing.Evaluate(request.Easing, p)));
                break;
        }
    }

    /// <summary>The exact final value of a tween that does not loop (or of a loop with no duration).</summary>
    private void ApplyEnd(ActiveTween tween)
    {
        var request = tween.Request;
        var target = tween.Target;
        switch (tween.Kind)
        {
            case TweenKind.Move:
                if (request.Local) target.LocalPosition = request.To; else target.Position = request.To;
                break;
            case TweenKind.Rotate:
                if (request.Local) target.LocalEulerAngles = request.To; else target.EulerAngles = request.To;
                break;
            case TweenKind.Scale:
                target.LocalScale = request.To;
                break;
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
                target.LocalScale = tween.StartVector;
                break;
            case TweenKind.Fade:
                WriteAlpha(tween, request.ToValue);
                break;
            case TweenKind.Value:
                Report(request, request.ToValue);
                break;
        }
    }

    private static void WriteAlpha(ActiveTween tween, float alpha)
    {
        switch (tween.FadeComponent)
        {
            case SpriteDisplay sprite:
                sprite.Color = sprite.Color.WithAlpha(alpha);
                break;
            case IFadeTarget fade:
                fade.Alpha = alpha;
                break;
        }
    }

    private void Report(in TweenRequest request, float value)
    {
        if (request.OnUpdate == null) return;
        try { request.OnUpdate(value); }
        catch (Exception e) { _errors.Report("tween value update", e); }
    }

    private static Vector3 Shake(ActiveTween tween, float p)
    {
        if (p <= 0f || p >= 1f) return tween.StartVector;
        var fading = 1f - p;
        var dx = NextSigned(ref tween.ShakeState) * fading;
        var dy = NextSigned(ref tween.ShakeState) * fading;
        var amount = tween.Request.To;
        return new Vector3(tween.StartVector.X + amount.X * dx, tween.StartVector.Y + amount.Y * dy, tween.StartVector.Z);
    }

    /// <summary>A draw from [-1, 1] of the tween's own sequence, so shaking never disturbs the game's random draws.</summary>
    private static float NextSigned(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777215f) - 1f;
    }

    private static Vector3 Offset(Vector3 start, Vector3 amount, float k) =>
        new(start.X + amount.X * k, start.Y + amount.Y * k, start.Z);

    private static Vector3 Lerp(Vector3 a, Vector3 b, float k) => k == 1f ? b : a + (b - a) * k;

    private static float Lerp(float a, float b, float k) => k == 1f ? b : a + (b - a) * k;

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _runningLength; read++)
        {
            var tween = _running[read];
            if (tween.Dead)
            {
                tween.Clear();
                _tweenPool.Push(tween);
                continue;
            }
            _running[write++] = tween;
        }
        Array.Clear(_running, write, _runningLength - write);
        _runningLength = write;
    }
}
