/*
 * Checks the curves behind Easing.Evaluate, which turns progress from 0 to 1 into an eased value.
 * Rules shared by the ordinary curves run over a list built from the enum, while known values,
 * dips and overshoots are checked for chosen curves. Punch has a test of its own because it ends
 * where it began.
 */
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Platform.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a newly added curve is tested without editing this list. Punch is
    /// left out because it returns to 0 and would fail the check for 1 at the end.
    /// </summary>
    public static TheoryData<Ease> AllButPunch()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            if (e != Ease.punch) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllButPunch))]
    public void Every_curve_runs_from_exactly_0_to_exactly_1(Ease ease)
    {
        // These comparisons have no tolerance: a curve that ended at 0.99999 would fail, as would
        // a tween that relied on it to land exactly on its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0..1 is clamped, never extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllButPunch))]
    public void Every_curve_is_finite_and_continuous(Ease ease)
    {
        // Comparing neighbours catches halves that do not meet: an in-out curve going from 0.4 to
        // 0.6 at the middle would jump by 0.2 and fail.
        var previous = Easing.Evaluate(ease, 0f);
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(float.IsFinite(v), $"{ease} at {i / 1000f}");
            // The steepest standard curves (expo, elastic in/out) move well under 0.1 per thousandth.
            Assert.True(MathF.Abs(v - previous) < 0.1f, $"{ease} jumps at {i / 1000f}: {previous} -> {v}");
            previous = v;
        }
    }

    /// <summary>
    /// The values follow from the formulas. easeInQuad gives 0.5 * 0.5 = 0.25, easeOutCubic 1 -
    /// 0.5^3 = 0.875, easeInOutCubic at a quarter 4 * 0.25^3 = 0.0625, and easeInExpo 2^-5 =
    /// 0.03125. easeInBounce mirrors easeOutBounce: 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.linear, 0.5f, 0.5f)]
    [InlineData(Ease.linear, 0.25f, 0.25f)]
    [InlineData(Ease.easeInQuad, 0.5f, 0.25f)]
    [InlineData(Ease.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.easeInCubic, 0.5f, 0.125f)]
    [InlineData(Ease.easeOutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.easeInOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.easeInOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.easeInQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.easeOutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.easeInSine, 0.5f, 0.29289f)]
    [InlineData(Ease.easeOutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.easeInOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.easeInExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.easeOutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.easeInOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.easeInCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.easeOutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.easeOutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.easeInBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.easeInOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.easeInOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.easeInOutElastic, 0.5f, 0.5f)]
    public void Known_midpoints(Ease ease, float t, float expected)
    {
        // Four decimals, because some expected values in the table are rounded to five.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.easeInBack)]
    [InlineData(Ease.easeInElastic)]
    public void Anticipating_curves_dip_below_0_first(Ease ease)
    {
        // Starting from 0 means only a value below the start can change the minimum.
        var min = 0f;
        for (var i = 1; i < 100; i++) min = MathF.Min(min, Easing.Evaluate(ease, i / 100f));
        Assert.True(min < -0.01f);
    }

    [Theory]
    [InlineData(Ease.easeOutBack)]
    [InlineData(Ease.easeOutElastic)]
    [InlineData(Ease.spring)]
    public void Overshooting_curves_pass_1_before_settling(Ease ease)
    {
        var max = 0f;
        for (var i = 1; i < 100; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        Assert.True(max > 1.01f);
        // The upper limit keeps the overshoot within half of the distance travelled.
        Assert.True(max < 1.5f);
    }

    [Fact]
    public void Punch_kicks_out_swings_and_returns_to_0()
    {
        Assert.Equal(0f, Easing.Evaluate(Ease.punch, 0f));
        Assert.Equal(0f, Easing.Evaluate(Ease.punch, 1f));
        var max = 0f;
        var min = 0f;
        for (var i = 1; i < 100; i++)
        {
            var v = Easing.Evaluate(Ease.punch, i / 100f);
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
        }
        // The peak must come close to the full amount without exceeding it, since callers multiply
        // this value by the punch size.
        Assert.InRange(max, 0.8f, 1f);
        Assert.True(min < -0.3f, "punch swings back past the start");
        Assert.True(MathF.Abs(Easing.Evaluate(Ease.punch, 0.95f)) < 0.05f, "and has almost died away near the end");
    }
}
