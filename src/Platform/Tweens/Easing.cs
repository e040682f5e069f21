namespace CuddleClinic.Platform.Tweens;

/// <summary>
/// Easing curves as pure functions of progress: <c>t</c> is clamped to 0..1 and every curve but
/// <see cref="Ease.punch"/> runs from exactly 0 at t = 0 to exactly 1 at t = 1 (back, elastic and spring
/// overshoot on the way). <see cref="Ease.punch"/> starts and ends at 0 and swings around it: a kick
/// towards the target that dies away.
/// </summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) t = 0f; // also catches NaN
        else if (t > 1f) t = 1f;

        return ease switch
        {
            Ease.linear => t,

            Ease.easeInQuad => t * t,
            Ease.easeOutQuad => 1f - (1f - t) * (1f - t),
            Ease.easeInOutQuad => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f,

            Ease.easeInCubic => t * t * t,
            Ease.easeOutCubic => 1f - Pow(1f - t, 3),
            Ease.easeInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f,

            Ease.easeInQuart => Pow(t, 4),
            Ease.easeOutQuart => 1f - Pow(1f - t, 4),
            Ease.easeInOutQuart => t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f,

            Ease.easeInQuint => Pow(t, 5),
            Ease.easeOutQuint => 1f - Pow(1f - t, 5),
            Ease.easeInOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f,

            Ease.easeInSine => t >= 1f ? 1f : 1f - MathF.Cos(t * HalfPi),
            Ease.easeOutSine => t >= 1f ? 1f : MathF.Sin(t * HalfPi),
            Ease.easeInOutSine => t >= 1f ? 1f : -(MathF.Cos(MathF.PI * t) - 1f) / 2f,

            Ease.easeInExpo => t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f),
            Ease.easeOutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.easeInOutExpo => t <= 0f ? 0f : t >= 1f ? 1f
                : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f
                : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,

            Ease.easeInCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.easeOutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.easeInOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f,

            Ease.easeInBack => t >= 1f ? 1f : (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.easeOutBack => t >= 1f ? 1f : 1f + (BackOvershoot + 1f) * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2),
            Ease.easeInOutBack => t >= 1f ? 1f : t < 0.5f
                ? Pow(2f * t, 2) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                : (Pow(2f * t - 2f, 2) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f,

            Ease.easeInElastic => t <= 0f ? 0f : t >= 1f ? 1f
                : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Ease.easeOutElastic => t <= 0f ? 0f : t >= 1f ? 1f
                : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Ease.easeInOutElastic => t <= 0f ? 0f : t >= 1f ? 1f
                : t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f,

            Ease.easeInBounce => 1f - BounceOut(1f - t),
            Ease.easeOutBounce => BounceOut(t),
            Ease.easeInOutBounce => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,

            Ease.spring => Spring(t),
            Ease.punch => Punch(t),

            _ => t,
        };
    }

    /// <summary>
    /// Rushes past the target, swings back under it and settles: the overshoot is about 30 % and the
    /// swing dies with (1 − t)³, so it lands on 1 exactly.
    /// </summary>
    public static float Spring(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return 1f - Pow(1f - t, 3) * MathF.Cos(3f * MathF.PI * t);
    }

    /// <summary>
    /// A kick: up to about +0.9 in the first eighth, then three more half-swings around 0, each smaller
    /// than the last, back to 0 exactly at t = 1.
    /// </summary>
    public static float Punch(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        return MathF.Sin(4f * MathF.PI * t) * (1f - t);
    }

    private static float BounceOut(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t >= 1f) return 1f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }
}
