using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// Keeps a pointing hand's picture off the pet's eyes: a hand set where it would cover an eye is
/// drawn a little aside, still pointing the same way, so the child sees the pet look back.
/// </summary>
/// <remarks>
/// On an activity's controller it moves the picture of the hand indicator ("handIndi/hand/picture")
/// and nothing else: the indicator stays exactly where the steps put it. The idle hint asks
/// <see cref="Push"/> for its own hand.
/// </remarks>
public sealed class HandOffEyes : Component, IFrameUpdate
{
    /// <summary>Half the size of the drawn glove, around its pivot.</summary>
    public const float HandRadius = 0.72f;

    /// <summary>An eye's radius at pet scale 1, with a little air.</summary>
    public const float EyeRadius = 0.42f;

    private SceneObject? _picture;
    private SceneObject? _indicator;

    protected override void OnFirstRun()
    {
        var c = GameObject.GetComponent<level1>();
        _indicator = c?.handIndi;
        _picture = _indicator?.Find("hand/picture");
    }

    public void OnFrame()
    {
        if (_picture == null || _indicator == null) return;
        var wanted = Vector3.Zero;
        if (_indicator.ActiveInHierarchy && level1.Instance?.AnimalSelected is { ActiveInHierarchy: true } pet)
        {
            var pivot = _picture.Parent!.Position;
            var push = Push(pet, new Vector2(pivot.X, pivot.Y));
            // The push is in the world; the picture sits under the turned and scaled indicator.
            if (push != Vector2.Zero)
            {
                var hand = _picture.Parent;
                var local = hand.InverseTransformPoint(pivot + new Vector3(push, 0)) - hand.InverseTransformPoint(pivot);
                wanted = local with { Z = 0 };
            }
        }
        if (_picture.LocalPosition != wanted) _picture.LocalPosition = wanted;
    }

    /// <summary>
    /// How far (in the world) a hand drawn around <paramref name="centre"/> must move to leave both eyes of
    /// <paramref name="pet"/> free; zero when it covers neither.
    /// </summary>
    public static Vector2 Push(SceneObject pet, Vector2 centre)
    {
        var left = pet.Find("body/eye_left");
        var right = pet.Find("body/eye_right");
        if (left == null || right == null) return Vector2.Zero;
        var scale = MathF.Abs(pet.LossyScale.X);
        var reach = HandRadius + EyeRadius * scale;
        var at = centre;
        for (var pass = 0; pass < 3; pass++)
        {
            var moved = Clear(ref at, left, reach);
            moved |= Clear(ref at, right, reach);
            if (!moved) break;
        }
        return at - centre;
    }

    /// <summary>Moves <paramref name="at"/> just out of reach of the eye; true when it had to move.</summary>
    private static bool Clear(ref Vector2 at, SceneObject eye, float reach)
    {
        var e = new Vector2(eye.Position.X, eye.Position.Y);
        var away = at - e;
        var d = away.Length();
        if (d >= reach) return false;
        // Straight down off an eye the hand is right on; else straight away from it.
        var dir = d < 1e-3f ? new Vector2(0, -1) : away / d;
        at = e + dir * reach;
        return true;
    }
}
