using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

/// <summary>
/// Base of the helpers that keep one tween going on their object while enabled. Disabling a helper
/// pauses every tween of the object, including moves an activity asked for; enabling it again lets them
/// go on.
/// </summary>
public abstract class TweenHelper : Component
{
    // Only this game's helpers derive from it; a scene file names the helpers, never the base.
    private protected TweenHelper()
    {
    }

    /// <summary>Where the tween ends; what the vector means is the helper's (the name is the content's).</summary>
    public Vector3 FinalScale;

    public Ease easeType = Ease.linear;
    public LoopMode loopType = LoopMode.none;

    /// <summary>Seconds for the tween, or for one leg of a loop.</summary>
    public float time = 1f;

    /// <summary>The helper's tween, asked for each time the helper is enabled.</summary>
    private protected abstract TweenRequest Tween();

    protected override void OnEnabled()
    {
        // Re-enabling sends the same request as before; the tween service drops it and the paused
        // tween simply resumes where it stopped.
        Runtime.Tweens.Resume(GameObject);
        Runtime.Tweens.Request(Tween());
    }

    protected override void OnDisabled() => Runtime.Tweens.Pause(GameObject);
}
