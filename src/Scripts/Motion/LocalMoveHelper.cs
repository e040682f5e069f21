using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

/// <summary>
/// Keeps its object moving to <see cref="TweenHelper.FinalScale"/>, a position local to the parent, while
/// enabled. The move is always linear: <see cref="TweenHelper.easeType"/> is kept for the content only.
/// </summary>
public abstract class LocalMoveHelper : TweenHelper
{
    // Only MoveHelperGen and MoveHelperGenZ derive from it.
    private protected LocalMoveHelper()
    {
    }

    private protected override TweenRequest Tween() => TweenRequest.Move(GameObject, FinalScale) with
    {
        Duration = time,
        Easing = Ease.linear,
        Loop = loopType,
        Local = true,
    };
}
