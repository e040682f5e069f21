using System.Numerics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tweens;

/// <summary>
/// One request to the tween service for one object. What a request leaves out gets 1 s, no delay,
/// <see cref="Ease.easeOutExpo"/>, no loop and world space. Two requests are the same when every value
/// is equal (records compare that way), which is how a repeated request is recognised and dropped.
/// A value, not an object: the activities ask for a tween at every step, and asking allocates nothing.
/// </summary>
public readonly record struct TweenRequest
{
    public required SceneObject Target { get; init; }
    public required TweenKind Kind { get; init; }

    /// <summary>Target position, Euler angles or scale; the punch or shake amount on x and y.</summary>
    public Vector3 To { get; init; }

    /// <summary>Target alpha (fade) or end value (value).</summary>
    public float ToValue { get; init; }

    /// <summary>Start value of a value tween.</summary>
    public float FromValue { get; init; }

    /// <summary>Receives each new value of a value tween.</summary>
    public Action<float>? OnUpdate { get; init; }

    public TweenRequest()
    {
    }

    public float Duration { get; init; } = 1f;
    public float Delay { get; init; }
    public Ease Easing { get; init; } = Ease.easeOutExpo;
    public LoopMode Loop { get; init; } = LoopMode.none;

    /// <summary>Move and rotate in the parent's space rather than in the world.</summary>
    public bool Local { get; init; }

    public static TweenRequest Move(SceneObject target, Vector3 to) => new() { Target = target, Kind = TweenKind.Move, To = to };
    public static TweenRequest Rotate(SceneObject target, Vector3 eulerTo) => new() { Target = target, Kind = TweenKind.Rotate, To = eulerTo };
    public static TweenRequest Scale(SceneObject target, Vector3 to) => new() { Target = target, Kind = TweenKind.Scale, To = to };
    public static TweenRequest Fade(SceneObject target, float alpha) => new() { Target = target, Kind = TweenKind.Fade, ToValue = alpha };
    public static TweenRequest PunchScale(SceneObject target, Vector3 amount) => new() { Target = target, Kind = TweenKind.PunchScale, To = amount };
    public static TweenRequest ShakeScale(SceneObject target, Vector3 amount) => new() { Target = target, Kind = TweenKind.ShakeScale, To = amount };

    public static TweenRequest Value(SceneObject target, float from, float to, Action<float> onUpdate) =>
        new() { Target = target, Kind = TweenKind.Value, FromValue = from, ToValue = to, OnUpdate = onUpdate };
}
