using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

/// <summary>
/// The pulse that marks the tool to use next: scales its object while enabled. Disabling it pauses
/// every tween of the object, including moves an activity asked for, until it is enabled again.
/// </summary>
public sealed class ScaleHelper2 : Component
{
    /// <summary>Target local scale.</summary>
    public Vector3 FinalScale;

    public Ease easeType = Ease.linear;
    public LoopMode loopType = LoopMode.none;
    public float time = 1f;

    protected override void OnEnabled()
    {
        Runtime.Tweens.Resume(GameObject);
        Runtime.Tweens.Request(TweenRequest.Scale(GameObject, FinalScale) with
        {
            Duration = time,
            Easing = easeType,
            Loop = loopType,
        });
    }

    protected override void OnDisabled() => Runtime.Tweens.Pause(GameObject);
}
