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
        // A beat ends before the next is armed, so one sequence, rewound, serves every beat.
        Runtime.Sequences.Start(_beat.Rewound(), GameObject, "Beat");
    }

    // Made with the effect, not at its first beat in the middle of play.
    private readonly Beat _beat;

    public HeartBeatAnimationEffect() => _beat = new Beat(this);

    /// <summary>
    /// One beat: the delay, the grow, the shrink (unless someone else changed the scale meanwhile), a
    /// short rest, and the next beat armed (only if the pulse is back at its rest scale).
    /// </summary>
    private sealed class Beat(HeartBeatAnimationEffect fx) : ReusableSequence
    {
        private float _t, _r;

        public override bool MoveNext()
        {
            var o = fx.GameObject;
            var dt = fx.Runtime.Clock.DeltaTime;
            switch (Step)
            {
                case 0:
                    Current = fx.delay;
                    _t = 0f;
                    Step = 1;
                    return true;
                case 1:
                    _t += dt * 5.5f * fx.animSpeed;
                    fx.SetScale(Smooth(fx.startScaleX, fx.endScaleX, _t), Smooth(fx.startScaleY, fx.endScaleY, _t));
                    Current = Wait.Frame;
                    if (_t > 1f) Step = 2;
                    return true;
                case 2:
                    if (o.LocalScale.X >= fx.endScaleX)
                    {
                        _r = 0f;
                        Step = 3;
                        goto case 3;
                    }
                    goto case 4;
                case 3:
                    _r += dt * 2f * fx.animSpeed;
                    fx.SetScale(Smooth(fx.endScaleX, fx.startScaleX, _r), Smooth(fx.endScaleY, fx.startScaleY, _r));
                    Current = Wait.Frame;
                    if (_r > 1f) Step = 4;
                    return true;
                case 4:
                    if (o.LocalScale.X <= fx.startScaleX)
                    {
                        Current = 0.1f;
                        Step = 5;
                        return true;
                    }
                    Step = 6;
                    return false;
                case 5:
                    fx.animationFlag = true;
                    Step = 6;
                    return false;
                default:
                    return false;
            }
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
