using System.Numerics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tweens;

/// <summary>
/// One running tween. Instances are pooled by the service and reused, so a request in steady state
/// costs no allocation; <see cref="Version"/> tells a reused instance from the one it was before.
/// </summary>
internal sealed class ActiveTween
{
    public TweenRequest Request;
    public SceneObject Target = null!;
    public TweenKind Kind;
    public int Version;

    /// <summary>Frame in which the request arrived; the tween takes its first step on the next frame.</summary>
    public long RequestedFrame;

    public float DelayLeft;
    public bool Started;
    public bool Paused;
    public bool Dead;

    /// <summary>Seconds into the current leg (the whole tween when it does not loop).</summary>
    public float Elapsed;

    /// <summary>Ping-pong only: on the leg back from the target to the start.</summary>
    public bool Backward;

    public Vector3 StartVector;
    public float StartValue;

    /// <summary>Fade only: the sprite display or fade target found when the tween started.</summary>
    public object? FadeComponent;

    /// <summary>Shake only: state of the tween's own random sequence.</summary>
    public uint ShakeState;

    public void Clear()
    {
        Request = default;
        Target = null!;
        FadeComponent = null;
    }
}
