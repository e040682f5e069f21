using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

/// <summary>
/// On a pupil: follows the finger anywhere on the screen at 1 world unit a second, never leaving a
/// square of ±0.07 around its rest position, and glides back to rest in 0.5 s when the finger lifts.
/// </summary>
public sealed class EyeMovement : Component, IFrameUpdate
{
    /// <summary>Half the side of the square the pupil stays in, in its parent's units.</summary>
    internal const float Reach = 0.07f;

    private Vector3 StartPos;

    // The glide home is asked for on every frame without a press; it never changes, so it is made once.
    private TweenRequest? glideHome;

    protected override void OnCreated()
    {
        StartPos = GameObject.LocalPosition;
        glideHome = TweenRequest.Move(GameObject, StartPos) with
        {
            Duration = 0.5f,
            Easing = Ease.linear,
            Local = true,
        };
    }

    public void OnFrame()
    {
        if (Runtime.Input.PointerHeld)
        {
            var pointer = Runtime.Pointer.WorldPosition;
            GameObject.Position = MoveTowards(GameObject.Position, new Vector3(pointer.X, pointer.Y, 0), Runtime.Clock.DeltaTime);
        }
        else
        {
            // Asked every frame; the tween service keeps the running glide and drops the repeats.
            if (glideHome is { } glide) Runtime.Tweens.Request(glide);
        }

        var local = GameObject.LocalPosition;
        GameObject.LocalPosition = new Vector3(
            Math.Clamp(local.X, StartPos.X - Reach, StartPos.X + Reach),
            Math.Clamp(local.Y, StartPos.Y - Reach, StartPos.Y + Reach),
            0);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= maxStep || length == 0) return to;
        return from + d / length * maxStep;
    }
}
