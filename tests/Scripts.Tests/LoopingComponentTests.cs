/*
 * Runs the looping scripts and tween helpers on bare objects in a Fixture, frame by frame, and
 * reads the transforms they leave behind. The build callback adds the object and its component,
 * and the tests keep references to them in captured locals. Times are counted in frames at 60 to
 * the second, except in the rotation test, which sets its own step length.
 */
using System.Numerics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts.Tests;

public class LoopingComponentTests
{
    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    [InlineData(144, 144)]
    public void Rotate_turns_by_its_speed_every_physics_step_at_any_frame_rate(int fps, int frames)
    {
        SceneObject? spinner = null;
        using var f = Fixture.Start(build: fx =>
        {
            spinner = fx.Add(Fixture.Obj("showerBtn"));
            spinner.AddComponent(new Rotate { speed = 3 });
        });
        // Taken after the start, so a turn made while the fixture started is not counted.
        var startZ = spinner!.LocalEulerAngles.Z;
        for (var i = 0; i < frames; i++) f.Rt.Step(1f / fps);
        // One game second is 50 physics steps, whatever the frame rate.
        Assert.Equal(startZ + 150f, spinner.LocalEulerAngles.Z, 2);
        Assert.Equal(0f, spinner.LocalEulerAngles.X);
        Assert.Equal(0f, spinner.LocalEulerAngles.Y);
    }

    /// <summary>Runs a heart beat on an object of scale (2, 1, 1) and records its scale every frame.</summary>
    private static (Fixture F, SceneObject Obj, HeartBeatAnimationEffect Beat) Beating(float animSpeed = 1f)
    {
        SceneObject? gauge = null;
        HeartBeatAnimationEffect? beat = null;
        var f = Fixture.Start(build: fx =>
        {
            gauge = fx.Add(Fixture.Obj("gauge"));
            // Unequal x and y show that the beat scales each axis from its own rest value: 2 grows
            // to 2.2 and 1 to 1.1.
            gauge.LocalScale = new Vector3(2, 1, 1);
            beat = gauge.AddComponent(new HeartBeatAnimationEffect { animSpeed = animSpeed });
        });
        return (f, gauge!, beat!);
    }

    [Fact]
    public void A_heart_beat_pulses_between_the_rest_scale_and_the_beat_scale_leaving_z_alone()
    {
        var (f, gauge, _) = Beating();
        // Beating hands over a running fixture and the caller must dispose it; this alias does so
        // at the end of the test.
        using var _f = f;
        var xs = new List<float>();
        var ys = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            f.Frames(1);
            xs.Add(gauge.LocalScale.X);
            ys.Add(gauge.LocalScale.Y);
            Assert.Equal(1f, gauge.LocalScale.Z);
        }
        Assert.Equal(2.2f, xs.Max(), 4);
        Assert.Equal(2f, xs.Min(), 4);
        Assert.Equal(1.1f, ys.Max(), 4);
        Assert.Equal(1f, ys.Min(), 4);
        // Five seconds of beats of about 0.8 s each: it keeps beating.
        var peaks = xs.Count(x => Math.Abs(x - 2.2f) < 1e-4f);
        // Five seconds hold about six beats of 0.8 s; the range leaves room for a cut-off beat or
        // a peak seen on two frames.
        Assert.InRange(peaks, 5, 8);
    }

    /// <summary>
    /// Twice the speed halves both phases: 11 frames of growth become 6, and 30 of shrinking become
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 11, 30)]
    [InlineData(2f, 6, 15)]
    public void A_heart_beat_grows_fast_and_shrinks_slower(float animSpeed, int growFrames, int shrinkFrames)
    {
        var (f, gauge, _) = Beating(animSpeed);
        using var _f = f;
        var xs = new List<float> { gauge.LocalScale.X };
        for (var i = 0; i < 120; i++)
        {
            f.Frames(1);
            xs.Add(gauge.LocalScale.X);
        }
        // The last frame at rest, just before the first one above 2.
        var growStart = xs.FindIndex(x => x > 2f) - 1;
        var peak = xs.FindIndex(x => Math.Abs(x - 2.2f) < 1e-5f);
        // The search starts at the peak, since the list begins with the rest scale and would match
        // at once.
        var rest = xs.FindIndex(peak, x => x <= 2f);
        Assert.InRange(peak - growStart, growFrames - 1, growFrames + 1);
        Assert.InRange(rest - peak, shrinkFrames - 1, shrinkFrames + 1);
    }

    [Fact]
    public void Disabling_a_heart_beat_mid_beat_lets_it_finish_and_the_next_comes_once_enabled_again()
    {
        var (f, gauge, beat) = Beating();
        using var _f = f;
        // Five frames fall inside the growth of about 11, so the beat is cut in its first phase.
        f.Frames(5);
        Assert.True(gauge.LocalScale.X > 2f);
        beat.Enabled = false;
        // A whole beat takes about 41 frames, so 60 are enough to finish it; the second 60 would
        // show a new beat if one began.
        f.Frames(60);
        Assert.Equal(2f, gauge.LocalScale.X, 4);
        f.Frames(60);
        Assert.Equal(2f, gauge.LocalScale.X, 4);

        beat.Enabled = true;
        f.Frames(3);
        Assert.True(gauge.LocalScale.X > 2f);
    }

    [Fact]
    public void Smooth_step_is_clamped_and_eases_in_and_out()
    {
        Assert.Equal(2f, HeartBeatAnimationEffect.Smooth(2, 3, -1));
        Assert.Equal(3f, HeartBeatAnimationEffect.Smooth(2, 3, 7));
        Assert.Equal(2.5f, HeartBeatAnimationEffect.Smooth(2, 3, 0.5f), 5);
        // The curve is 3t² - 2t³: at t = 0.1 that is 0.03 - 0.002 = 0.028, below the 0.1 of a
        // straight line.
        Assert.Equal(2f + 0.028f, HeartBeatAnimationEffect.Smooth(2, 3, 0.1f), 5);
    }

    // ---------------------------------------------------------------- the tween helpers

    [Fact]
    public void Disabling_a_pulse_freezes_every_tween_of_its_object_and_enabling_it_lets_them_go_on()
    {
        SceneObject? tool = null;
        ScaleHelper2? pulse = null;
        using var f = Fixture.Start(build: fx =>
        {
            tool = fx.Add(Fixture.Obj("tool"));
            pulse = tool.AddComponent(new ScaleHelper2 { FinalScale = new Vector3(2, 2, 1), time = 1f });
        });
        // This move does not come from the helper, which shows that disabling the helper stops the
        // object's other tweens too.
        f.Rt.Tweens.Request(TweenRequest.Move(tool!, new Vector3(4, 0, 0)) with { Duration = 1f, Easing = Ease.linear, Local = true });
        f.Frames(15);
        pulse!.Enabled = false;
        var scale = tool!.LocalScale;
        var pos = tool.LocalPosition;
        Assert.True(scale.X > 1f && scale.X < 2f);
        Assert.True(pos.X > 0f && pos.X < 4f);

        // Both tweens had about 45 frames left, so 60 would have finished them had they gone on.
        f.Frames(60);
        Assert.Equal(scale, tool.LocalScale);
        Assert.Equal(pos, tool.LocalPosition);

        pulse.Enabled = true;
        f.Frames(90);
        Assert.Equal(2f, tool.LocalScale.X, 3);
        Assert.Equal(4f, tool.LocalPosition.X, 3);
    }

    [Fact]
    public void A_move_helper_moves_linearly_whatever_its_easing_says()
    {
        SceneObject? cloud = null;
        using var f = Fixture.Start(build: fx =>
        {
            // The parent stands away from the origin, so local and world positions differ and the
            // move must be a local one.
            var sky = fx.Add(Fixture.Obj("sky", 5, 5));
            cloud = Fixture.Obj("cloud", 0, 0, sky);
            cloud.AddComponent(new MoveHelperGen { FinalScale = new Vector3(2, 0, 0), time = 2f, easeType = Ease.easeInExpo });
        });
        f.Frames(59);
        // Half of the two seconds gives half of the way, about 1. With easeInExpo the cloud would
        // have come only about 0.06.
        Assert.Equal(1f, cloud!.LocalPosition.X, 1);
        f.Frames(90);
        Assert.Equal(2f, cloud.LocalPosition.X, 3);
    }

    [Fact]
    public void A_rotate_helper_with_a_delay_starts_turning_after_it()
    {
        SceneObject? tuft = null;
        using var f = Fixture.Start(build: fx =>
        {
            tuft = fx.Add(Fixture.Obj("tuft"));
            tuft.AddComponent(new RotateHelper { FinalScale = new Vector3(0, 0, 30), time = 1f, delay = 2f });
        });
        // The delay lasts 120 frames: 110 are still before it, and 60 more land inside the
        // one-second turn.
        f.Frames(110);
        Assert.Equal(0f, tuft!.EulerAngles.Z);
        f.Frames(60);
        Assert.True(tuft.EulerAngles.Z > 0f);
    }
}
