using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

/// <summary>
/// Keeps its object moving to a local position while enabled, like <see cref="MoveHelperGen"/>; disabling it pauses every tween of the
/// object, enabling it again lets them go on.
/// </summary>
public sealed class MoveHelperGenZ : Component
{
    /// <summary>Target position, local to the parent (the name is the content's).</summary>
    public Vector3 FinalScale;

    /// <summary>Kept for the content; the move is always linear.</summary>
    public Ease easeType = Ease.linear;

    public LoopMode loopType = LoopMode.none;

    /// <summary>Seconds for the move, or for one leg of a loop.</summary>
    public float time = 1f;

    protected override void OnEnabled()
    {
        // Re-enabling sends the same request as before; the tween service drops it and the paused
        // move simply resumes where it stopped.
        Runtime.Tweens.Resume(GameObject);
        Runtime.Tweens.Request(TweenRequest.Move(GameObject, FinalScale) with
        {
            Duration = time,
            Easing = Ease.linear,
            Loop = loopType,
            Local = true,
        });
    }

    protected override void OnDisabled() => Runtime.Tweens.Pause(GameObject);
}
