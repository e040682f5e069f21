using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

/// <summary>
/// Turns its object to given angles while enabled (the hair tufts sway with it); disabling it pauses
/// every tween of the object.
/// </summary>
public sealed class RotateHelper : Component
{
    /// <summary>Target Euler angles in degrees, in world space.</summary>
    public Vector3 FinalScale;

    public Ease easeType = Ease.linear;
    public LoopMode loopType = LoopMode.none;
    public float time = 1f;

    /// <summary>Seconds before the turn starts.</summary>
    public float delay;

    protected override void OnEnabled()
    {
        Runtime.Tweens.Resume(GameObject);
        Runtime.Tweens.Request(TweenRequest.Rotate(GameObject, FinalScale) with
        {
            Duration = time,
            Easing = easeType,
            Loop = loopType,
            Delay = delay,
        });
    }

    protected override void OnDisabled() => Runtime.Tweens.Pause(GameObject);
}
