using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

/// <summary>
/// A heart-beat pulse: a quick smooth grow from the rest scale to <see cref="intensity"/> times it, a
/// slower shrink back, a short rest, again. It writes the scale itself, so tweens on the object are
/// left alone.
/// </summary>
/// <remarks>
/// Disabling the component only stops new beats from starting: a beat under way runs to its end and
/// arms the next, which starts on the first frame after the component is enabled again.
/// </remarks>
public sealed class HeartBeatAnimationEffect : Component, IFrameUpdate
{
    public float intensity = 1.1f;
    public float animSpeed = 1.0f;

    /// <summary>Seconds before each beat.</summary>
    public float delay;

    private bool animationFlag;
    private float startScaleX;
    private float startScaleY;
    private float endScaleX;
    private float endScaleY;

    protected override void OnFirstRun()
    {
        animationFlag = true;
        var s = GameObject.LocalScale;
        startScaleX = s.X;
        startScaleY = s.Y;
        endScaleX = startScaleX * intensity;
        endScaleY = startScaleY * intensity;
    }

    public void OnFrame()
    {
        if (!animationFlag) return;
        animationFlag = false;
        Runtime.Sequences.Start(_beats, GameObject, "Beat");
    }

    // Made with the effect, not at its first beat in the middle of play; armed once, it runs for good.
    private readonly IEnumerator<Wait> _beats;

    public HeartBeatAnimationEffect() => _beats = Beats();

    /// <summary>
    /// Beat after beat, one sequence for all of them: the delay, the grow, the shrink (unless someone
    /// else changed the scale meanwhile), a short rest, and the next beat, but only if the pulse is back
    /// at its rest scale and, on the frame after the rest, the effect is enabled.
    /// </summary>
    private IEnumerator<Wait> Beats()
    {
        while (true)
        {
            yield return delay;

            var t = 0f;
            do
            {
                t += Runtime.Clock.DeltaTime * 5.5f * animSpeed;
                SetScale(Smooth(startScaleX, endScaleX, t), Smooth(startScaleY, endScaleY, t));
                yield return Wait.Frame;
            }
            while (t <= 1f);

            // Someone else changed the scale meanwhile: no shrink, and below no new beat either.
            if (GameObject.LocalScale.X >= endScaleX)
            {
                var r = 0f;
                do
                {
                    r += Runtime.Clock.DeltaTime * 2f * animSpeed;
                    SetScale(Smooth(endScaleX, startScaleX, r), Smooth(endScaleY, startScaleY, r));
                    yield return Wait.Frame;
                }
                while (r <= 1f);
            }

            if (GameObject.LocalScale.X > startScaleX) yield break;
            yield return 0.1f;
            // The next beat starts on the next frame the effect runs, as a beat the frame loop starts would.
            do yield return Wait.Frame;
            while (!IsActiveAndEnabled);
        }
    }

    private void SetScale(float x, float y) => GameObject.LocalScale = GameObject.LocalScale with { X = x, Y = y };

    /// <summary>Smooth-step blend from a to b, u clamped to [0, 1].</summary>
    internal static float Smooth(float a, float b, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        var h = u * u * (3f - 2f * u);
        return a * (1f - h) + b * h;
    }
}
