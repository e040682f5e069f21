using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

/// <summary>
/// Turns its object to the Euler angles <see cref="TweenHelper.FinalScale"/> (degrees, world space) while
/// enabled; the hair tufts sway with it.
/// </summary>
public sealed class RotateHelper : TweenHelper
{
    /// <summary>Seconds before the turn starts.</summary>
    public float delay;

    private protected override TweenRequest Tween() => TweenRequest.Rotate(GameObject, FinalScale) with
    {
        Duration = time,
        Easing = easeType,
        Loop = loopType,
        Delay = delay,
    };
}
