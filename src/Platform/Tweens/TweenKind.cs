/*
 * Numbers the tween kinds that index each object's slots.
 */
namespace CuddleClinic.Platform.Tweens;

public enum TweenKind
{
    Move,
    Rotate,
    Scale,
    Fade,
    PunchScale,
    ShakeScale,
    /// <summary>
    /// At 6, the last index below KindCount.
    /// </summary>
    Value,
}
