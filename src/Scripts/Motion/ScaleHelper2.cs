using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

/// <summary>
/// The pulse that marks the tool to use next: scales its object to the local scale
/// <see cref="TweenHelper.FinalScale"/> while enabled.
/// </summary>
public sealed class ScaleHelper2 : TweenHelper
{
    private protected override TweenRequest Tween() => TweenRequest.Scale(GameObject, FinalScale) with
    {
        Duration = time,
        Easing = easeType,
        Loop = loopType,
    };
}
