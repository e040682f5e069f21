/*
 * Checks the rules TweenService keeps when tweens are requested, replaced, paused, looped and
 * finished inside a running game. An object has at most one tween of each kind: an equal request
 * is dropped, a different one takes over from the current value. Tests make objects in a
 * TweenWorld, send requests through its runtime and then step whole frames of 1/60 s, so 30 frames
 * are half of a one-second tween. Most moves are linear, which lets the expected positions be
 * worked out by simple proportion.
 */
using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Platform.Tests.Tweens;

public class TweenServiceTests : IDisposable
{
    private readonly TweenWorld _world = new();

    private Platform.Tweens.TweenService Tweens => _world.Runtime.Tweens;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Linear easing makes the position proportional to time: from 0 to 1 in one second, 15 frames
    /// give 0.25. Each call builds a new record, so two calls with the same arguments are equal in
    /// value but are not the same instance.
    /// </summary>
    private static TweenRequest LinearMoveX(SceneObject o, float x, float duration = 1f) =>
        TweenRequest.Move(o, new Vector3(x, 0, 0)) with { Duration = duration, Easing = Ease.linear };

    /// <summary>
    /// The defaults are checked twice, first as fields of the request and then by their effect on a
    /// real object.
    /// </summary>
    [Fact]
    public void A_request_that_leaves_everything_out_takes_1_s_easeOutExpo_no_loop_in_world_space()
    {
        var request = TweenRequest.Move(new SceneObject(), Vector3.One);
        Assert.Equal(1f, request.Duration);
        Assert.Equal(0f, request.Delay);
        Assert.Equal(Ease.easeOutExpo, request.Easing);
        Assert.Equal(LoopMode.none, request.Loop);
        Assert.False(request.Local);

        // World space: the child of a shifted parent lands on the world point, not the local one.
        var parent = _world.Spawn("parent");
        parent.LocalPosition = new Vector3(5, 0, 0);
        var child = parent.AddChild(new SceneObject("child"));
        Tweens.Request(TweenRequest.Move(child, new Vector3(1, 1, 0)));

        _world.Frames(30);
        // The child starts at world x = 5, its parent's position, and heads for 1. easeOutExpo at
        // 0.5 is 0.96875, so the expected value is 5 - 4 * 0.96875 = 1.125.
        var expected = 5f + (1f - 5f) * Easing.Evaluate(Ease.easeOutExpo, 0.5f);
        Assert.Equal(expected, child.Position.X, 4);

        _world.Frames(30);
        Assert.Equal(new Vector3(1, 1, 0), child.Position);
        // Landing on world x = 1 under a parent at 5 leaves a local x of 1 - 5 = -4.
        Assert.Equal(new Vector3(-4, 1, 0), child.LocalPosition);
        Assert.False(Tweens.Has(child, TweenKind.Move));
    }

    /// <summary>
    /// Had the second request restarted the tween from 0.5, the next 15 frames would reach only
    /// 0.625 instead of 0.75, and the end would come late.
    /// </summary>
    [Fact]
    public void An_equal_request_is_dropped_and_the_running_tween_goes_on_unchanged()
    {
        var o = _world.Spawn();
        Tweens.Request(LinearMoveX(o, 1f));
        _world.Frames(30);
        Assert.Equal(0.5f, o.LocalPosition.X, 4);

        Tweens.Request(LinearMoveX(o, 1f)); // a new record, equal in every value
        _world.Frames(15);
        Assert.Equal(0.75f, o.LocalPosition.X, 4);
        _world.Frames(15);
        Assert.Equal(1f, o.LocalPosition.X);
        Assert.False(Tweens.Has(o, TweenKind.Move));
    }

    /// <summary>
    /// Each entry changes one value of the request and leaves the others equal, so a failure points
    /// to the value that was left out of the comparison.
    /// </summary>
    public static TheoryData<string, Func<TweenRequest, TweenRequest>> Differences() => new()
    {
        { "target value", r => r with { To = new Vector3(2, 0, 0) } },
        { "duration", r => r with { Duration = 2f } },
        { "easing", r => r with { Easing = Ease.easeInQuad } },
        { "loop", r => r with { Loop = LoopMode.pingPong } },
        { "local flag", r => r with { Local = true } },
        { "delay", r => r with { Delay = 0.25f } },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void A_request_that_differs_in_any_value_replaces_the_running_one_from_where_the_object_is(
        string difference, Func<TweenRequest, TweenRequest> change)
    {
        // The text only names the case in the test output; the discard marks it as deliberately
        // unused.
        _ = difference;
        var o = _world.Spawn();
        var first = LinearMoveX(o, 1f);
        Tweens.Request(first);
        _world.Frames(30);

        var second = change(first);
        Tweens.Request(second);
        // The count must be 1 straight after the request, before any frame runs: the old tween has
        // gone and the new one is registered, even when it still has a delay to wait out.
        Assert.Equal(1, Tweens.RunningCount);

        // The replacement runs its own full course from x = 0.5, whatever the first had left.
        _world.Frames((int)MathF.Round((second.Delay + second.Duration) * 60f));
        var landed = second.Local ? o.LocalPosition.X : o.Position.X;
        Assert.Equal(second.To.X, landed, 4);
        // The ping-pong case is at its far end after one leg, so it passes the position check, but
        // it is still running and must not be expected to be gone.
        if (second.Loop == LoopMode.none) Assert.False(Tweens.Has(o, TweenKind.Move));
    }

    [Fact]
    public void A_replacing_request_starts_from_the_current_value()
    {
        var o = _world.Spawn();
        Tweens.Request(LinearMoveX(o, 1f));
        _world.Frames(30);
        // Only the duration differs. If the new tween kept the old start of 0, x would be 0.5
        // after these 60 frames, not 0.75.
        Tweens.Request(LinearMoveX(o, 1f, duration: 2f));
        _world.Frames(60);
        Assert.Equal(0.75f, o.LocalPosition.X, 4); // half-way from 0.5 to 1
    }

    /// <summary>
    /// Replacement looks at the kind as well as the object, so a scale request leaves the move
    /// alone. The scale keeps the default duration of one second, and both therefore land on frame
    /// 60.
    /// </summary>
    [Fact]
    public void Tweens_of_different_kinds_on_one_object_run_side_by_side()
    {
        var o = _world.Spawn();
        Tweens.Request(LinearMoveX(o, 1f));
        Tweens.Request(TweenRequest.Scale(o, new Vector3(3, 3, 1)) with { Easing = Ease.linear });
        Assert.Equal(2, Tweens.RunningCount);
        _world.Frames(60);
        Assert.Equal(new Vector3(1, 0, 0), o.Position);
        Assert.Equal(new Vector3(3, 3, 1), o.LocalScale);
    }

    /// <summary>
    /// Pause takes an object and stops all of its tweens, but not those of its children. Time spent
    /// paused is not counted: after the resume, both tweens still need the 30 frames they had left.
    /// </summary>
    [Fact]
    public void Pausing_an_object_freezes_its_move_and_scale_together_and_resuming_continues_both()
    {
        var o = _world.Spawn();
        var child = o.AddChild(new SceneObject("child"));
        Tweens.Request(LinearMoveX(o, 1f));
        Tweens.Request(TweenRequest.Scale(o, new Vector3(2, 2, 1)) with { Easing = Ease.linear });
        // Two seconds are 120 frames; the child gets 30 before the pause and 120 during it, so it
        // has arrived by the time it is checked.
        Tweens.Request(TweenRequest.Scale(child, new Vector3(3, 3, 1)) with { Easing = Ease.linear, Duration = 2f });
        _world.Frames(30);

        Tweens.Pause(o);
        Assert.True(Tweens.IsPaused(o, TweenKind.Move));
        Assert.True(Tweens.IsPaused(o, TweenKind.Scale));
        _world.Frames(120);
        Assert.Equal(0.5f, o.LocalPosition.X, 4);
        Assert.Equal(1.5f, o.LocalScale.X, 4);
        Assert.Equal(3f, child.LocalScale.X); // the child's own tween was not paused

        Tweens.Resume(o);
        _world.Frames(15);
        Assert.Equal(0.75f, o.LocalPosition.X, 4);
        Assert.Equal(1.75f, o.LocalScale.X, 4);
        _world.Frames(15);
        Assert.Equal(1f, o.LocalPosition.X);
        Assert.Equal(2f, o.LocalScale.X);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void Pause_resume_then_the_same_request_again_continues_where_it_stopped()
    {
        // What a looping pulse does when its component is disabled and enabled again.
        var o = _world.Spawn();
        var pulse = TweenRequest.Scale(o, new Vector3(2, 2, 1)) with { Easing = Ease.linear, Loop = LoopMode.pingPong };
        Tweens.Request(pulse);
        _world.Frames(15);
        Tweens.Pause(o);
        _world.Frames(100);
        Assert.Equal(1.25f, o.LocalScale.X, 4);

        Tweens.Resume(o);
        // An empty with-expression copies the record, which makes a different instance with equal
        // values. The tween goes on from frame 15: 45 more reach the far end at 2, and another 30
        // bring it half-way back to 1.5.
        Tweens.Request(pulse with { }); // dropped as a duplicate
        _world.Frames(45);
        Assert.Equal(2f, o.LocalScale.X, 4);
        _world.Frames(30);
        Assert.Equal(1.5f, o.LocalScale.X, 4);
    }

    /// <summary>A pulse that pauses its object's tweens when disabled, and resumes and asks again when enabled.</summary>
    private sealed class Pulse : Component
    {
        protected internal override void OnEnabled()
        {
            // Resume has to come first and cannot be left out: the request that follows equals the
            // paused tween, so it is dropped and would not wake it. On the first enabling there is
            // nothing to resume, and the request starts the pulse.
            Runtime.Tweens.Resume(GameObject);
            Runtime.Tweens.Request(TweenRequest.Scale(GameObject, new Vector3(2, 2, 1)) with { Easing = Ease.linear, Loop = LoopMode.loop });
        }

        protected internal override void OnDisabled() => Runtime.Tweens.Pause(GameObject);
    }

    /// <summary>
    /// Disabling the component pauses the whole object, so the move started from outside freezes
    /// together with the pulse. The move covers 2 units in 2 s, which is 0.5 after 30 frames and
    /// 0.75 after 15 more.
    /// </summary>
    [Fact]
    public void A_pulse_disabled_and_enabled_again_freezes_and_continues_its_object_with_the_move_on_it()
    {
        var tool = _world.Spawn("tool");
        // Adding the component enables it, so the pulse is already requested before the first
        // frame.
        var pulse = tool.AddComponent<Pulse>();
        Tweens.Request(LinearMoveX(tool, 2f, duration: 2f)); // the activity moves the tool meanwhile
        _world.Frames(30);
        Assert.Equal(1.5f, tool.LocalScale.X, 4);
        Assert.Equal(0.5f, tool.LocalPosition.X, 4);

        pulse.Enabled = false;
        _world.Frames(60);
        Assert.Equal(1.5f, tool.LocalScale.X, 4);
        Assert.Equal(0.5f, tool.LocalPosition.X, 4);

        pulse.Enabled = true;
        _world.Frames(15);
        Assert.Equal(1.75f, tool.LocalScale.X, 4);
        Assert.Equal(0.75f, tool.LocalPosition.X, 4);
    }

    /// <summary>
    /// Asking again is not a way to resume. The duplicate check covers paused tweens too, so only
    /// Resume sets this one going again.
    /// </summary>
    [Fact]
    public void A_duplicate_of_a_paused_tween_is_dropped_and_it_stays_paused()
    {
        var o = _world.Spawn();
        Tweens.Request(LinearMoveX(o, 1f));
        _world.Frames(30);
        Tweens.Pause(o);
        Tweens.Request(LinearMoveX(o, 1f));
        _world.Frames(30);
        Assert.True(Tweens.IsPaused(o, TweenKind.Move));
        Assert.Equal(0.5f, o.LocalPosition.X, 4);
    }

    /// <summary>
    /// The pause belongs to the tween, not to the object, so the replacement starts unpaused. It
    /// goes from 0.5 back to 0 in 0.5 s, which is exactly the 30 frames run here.
    /// </summary>
    [Fact]
    public void A_different_request_replaces_a_paused_tween_and_runs()
    {
        var o = _world.Spawn();
        Tweens.Request(LinearMoveX(o, 1f));
        _world.Frames(30);
        Tweens.Pause(o);
        Tweens.Request(LinearMoveX(o, 0f, duration: 0.5f));
        Assert.False(Tweens.IsPaused(o, TweenKind.Move));
        _world.Frames(30);
        Assert.Equal(0f, o.LocalPosition.X);
    }

    /// <summary>
    /// Duration is the time of one leg, so a full trip out and back takes 120 frames. Sampling
    /// every 30 frames catches the middle and the end of each leg in turn.
    /// </summary>
    [Fact]
    public void Ping_pong_goes_out_and_back_for_ever()
    {
        var o = _world.Spawn();
        Tweens.Request(LinearMoveX(o, 1f) with { Loop = LoopMode.pingPong });
        var samples = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            _world.Frames(30);
            samples.Add(o.LocalPosition.X);
        }
        var expected = new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 1f };
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], samples[i], 3);
        _world.Frames(600);
        Assert.True(Tweens.Has(o, TweenKind.Move));
    }

    [Fact]
    public void Loop_jumps_back_to_the_start_after_each_leg_and_never_ends()
    {
        var o = _world.Spawn();
        o.LocalEulerAngles = new Vector3(0, 0, 10);
        // One leg turns 80 degrees, from 10 to 90. Frame 30 is at 10 + 40 = 50, and frame 75 is 15
        // frames into the second leg, at 10 + 20 = 30.
        Tweens.Request(TweenRequest.Rotate(o, new Vector3(0, 0, 90)) with { Easing = Ease.linear, Loop = LoopMode.loop });
        _world.Frames(30);
        Assert.Equal(50f, o.EulerAngles.Z, 3);
        _world.Frames(45);
        Assert.Equal(30f, o.EulerAngles.Z, 3); // a quarter into the second leg, from 10 again
        // Twenty whole legs later the angle must be 30 again. The check allows a little more
        // tolerance here for rounding built up over 1200 added time steps.
        _world.Frames(60 * 20);
        Assert.True(Tweens.Has(o, TweenKind.Rotate));
        Assert.Equal(30f, o.EulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(TweenKind.PunchScale)]
    [InlineData(TweenKind.ShakeScale)]
    public void Punch_and_shake_move_the_scale_and_end_exactly_on_the_start_scale(TweenKind kind)
    {
        var o = _world.Spawn();
        // Uneven start values show that each axis returns to its own scale rather than to 1.
        var start = new Vector3(2f, 0.7f, 1.3f);
        o.LocalScale = start;
        var amount = new Vector3(0.5f, 0.5f, 0);
        Tweens.Request(kind == TweenKind.PunchScale
            ? TweenRequest.PunchScale(o, amount) with { Duration = 0.5f }
            : TweenRequest.ShakeScale(o, amount) with { Duration = 0.5f });

        var furthest = 0f;
        // The tween lasts 30 frames, and the loop stops one short to watch it while it is still
        // moving. X must stay within 1.5 to 2.5, and Z must not change at all because its amount
        // is 0.
        for (var i = 0; i < 29; i++)
        {
            _world.Runtime.Step();
            furthest = MathF.Max(furthest, MathF.Abs(o.LocalScale.X - start.X));
            Assert.Equal(start.Z, o.LocalScale.Z);
            Assert.InRange(o.LocalScale.X, start.X - amount.X, start.X + amount.X);
        }
        Assert.True(furthest > 0.2f, $"{kind} hardly moved: {furthest}");

        // The last step must restore the start scale without any tolerance; otherwise repeated
        // punches would slowly change the size of the object.
        _world.Runtime.Step();
        Assert.Equal(start, o.LocalScale);
        Assert.False(Tweens.Has(o, kind));
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_is_over()
    {
        var o = _world.Spawn();
        Tweens.Request(LinearMoveX(o, 1f, duration: 0.5f) with { Delay = 0.5f });
        _world.Frames(15);
        o.LocalPosition = new Vector3(0.6f, 0, 0); // moved by someone else during the delay
        // The delay of 30 frames ends here, and the object must still be where it was put. The
        // tween is registered all through the delay, although it has not moved anything yet.
        _world.Frames(15);
        Assert.Equal(0.6f, o.LocalPosition.X, 4);
        Assert.True(Tweens.Has(o, TweenKind.Move));

        _world.Frames(15);
        Assert.Equal(0.8f, o.LocalPosition.X, 4); // half-way from 0.6, not from 0
        _world.Frames(15);
        Assert.Equal(1f, o.LocalPosition.X);
    }

    /// <summary>A pupil that asks every frame to glide back to its rest position.</summary>
    private sealed class GlideHome : Component, IFrameUpdate
    {
        /// <summary>
        /// Must stay the same while the glide runs: a new value would make the next request
        /// different and replace the tween with another of half a second.
        /// </summary>
        public Vector3 Rest;

        public void OnFrame() => Runtime.Tweens.Request(
            TweenRequest.Move(GameObject, Rest) with { Duration = 0.5f, Easing = Ease.linear, Local = true });
    }

    /// <summary>
    /// Repeating an equal request must not restart the tween. If it did, each step would cover a
    /// share of the distance still left, so the pupil would slow down and never arrive on time. The
    /// moved and scaled head shows that the glide works in local space.
    /// </summary>
    [Fact]
    public void A_move_requested_every_frame_arrives_in_half_a_second_at_constant_speed()
    {
        var head = _world.Spawn("head");
        head.LocalPosition = new Vector3(3, 2, 0);
        head.LocalScale = new Vector3(2, 2, 1);
        var pupil = head.AddChild(new SceneObject("pupil"));
        pupil.LocalPosition = new Vector3(0.07f, -0.07f, 0);
        pupil.AddComponent(new GlideHome { Rest = new Vector3(0.01f, 0.02f, 0) });

        // positions[f] is the pupil after frame f. The request of frame 1 starts the tween, which takes
        // its first step in frame 2; the requests of every later frame are dropped as duplicates.
        var positions = new List<Vector3> { pupil.LocalPosition };
        for (var i = 0; i < 31; i++)
        {
            _world.Runtime.Step();
            positions.Add(pupil.LocalPosition);
        }

        Assert.Equal(positions[0], positions[1]);
        var firstStep = positions[2] - positions[1];
        // The distances are 0.01 - 0.07 = -0.06 in x and 0.02 + 0.07 = 0.09 in y, spread evenly
        // over 30 frames.
        Assert.Equal(-0.06f / 30f, firstStep.X, 6);
        Assert.Equal(0.09f / 30f, firstStep.Y, 6);
        for (var f = 2; f <= 30; f++)
        {
            var step = positions[f + 1] - positions[f];
            Assert.Equal(firstStep.X, step.X, 5);
            Assert.Equal(firstStep.Y, step.Y, 5);
        }
        // Home 30 frames (0.5 s) after the frame of the first request, not a frame sooner.
        Assert.NotEqual(new Vector3(0.01f, 0.02f, 0), positions[30]);
        Assert.Equal(new Vector3(0.01f, 0.02f, 0), positions[31]);

        // At rest it stays at rest, and the requests of the frames at rest hold nothing: a finger
        // that moves the pupil is not fought by a glide from rest to rest.
        _world.Frames(30);
        Assert.Equal(new Vector3(0.01f, 0.02f, 0), pupil.LocalPosition);
        Assert.False(Tweens.Has(pupil, TweenKind.Move));
    }

    /// <summary>
    /// With no distance to cover, the tween is gone before any frame runs. Kept for its full
    /// second, it would write x = 2 on every frame and undo the move made by other code.
    /// </summary>
    [Fact]
    public void A_tween_to_where_the_object_already_is_ends_at_once_and_does_not_pin_it()
    {
        var o = _world.Spawn();
        o.LocalPosition = new Vector3(2, 0, 0);
        Tweens.Request(LinearMoveX(o, 2f));
        Assert.False(Tweens.Has(o, TweenKind.Move));
        _world.Frames(1);
        o.LocalPosition = new Vector3(3, 0, 0); // someone else moves it
        _world.Frames(10);
        Assert.Equal(3f, o.LocalPosition.X);
    }

    /// <summary>
    /// The request has nothing to move, but it still differs from the running tween and so replaces
    /// it. If it were simply ignored, the object would go on to 1.
    /// </summary>
    [Fact]
    public void A_request_to_the_current_value_still_stops_the_running_tween_of_its_kind()
    {
        var o = _world.Spawn();
        Tweens.Request(LinearMoveX(o, 1f));
        _world.Frames(30);
        var here = o.LocalPosition.X;
        Tweens.Request(LinearMoveX(o, here));
        _world.Frames(30);
        Assert.Equal(here, o.LocalPosition.X);
        Assert.Equal(0, Tweens.RunningCount);
    }

    /// <summary>
    /// The same record is sent twice. A finished tween left in place would make the second request
    /// count as a duplicate, and the object would stay at 0.
    /// </summary>
    [Fact]
    public void A_finished_tween_is_removed_so_the_same_request_later_runs_again()
    {
        var o = _world.Spawn();
        var request = LinearMoveX(o, 1f, duration: 0.5f);
        Tweens.Request(request);
        _world.Frames(30);
        Assert.False(Tweens.Has(o, TweenKind.Move));

        o.LocalPosition = Vector3.Zero;
        Tweens.Request(request);
        _world.Frames(15);
        Assert.Equal(0.5f, o.LocalPosition.X, 4);
    }

    /// <summary>
    /// World and local targets differ by the parent's 30 degrees: a world angle of 90 needs a local
    /// angle of 60, while the local tween sets 90 directly.
    /// </summary>
    [Fact]
    public void Rotation_in_world_space_and_local_space()
    {
        var parent = _world.Spawn("parent");
        parent.LocalEulerAngles = new Vector3(0, 0, 30);
        var world = parent.AddChild(new SceneObject("world"));
        var local = parent.AddChild(new SceneObject("local"));
        Tweens.Request(TweenRequest.Rotate(world, new Vector3(0, 0, 90)));
        Tweens.Request(TweenRequest.Rotate(local, new Vector3(0, 0, 90)) with { Local = true });
        _world.Frames(60);
        Assert.Equal(90f, world.EulerAngles.Z, 4);
        Assert.Equal(60f, world.LocalEulerAngles.Z, 4);
        Assert.Equal(90f, local.LocalEulerAngles.Z, 4);
    }

    /// <summary>
    /// Has an alpha but no sprite, so a fade can reach it only through IFadeTarget. It starts at 1,
    /// so a linear fade to 0 passes 0.5 half-way.
    /// </summary>
    private sealed class Label : Component, IFadeTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void Fade_drives_the_sprite_alpha_and_keeps_its_colour_or_a_fade_target_without_a_sprite()
    {
        var withSprite = _world.Spawn("sprite");
        var sprite = withSprite.AddComponent(new SpriteDisplay { Color = new Rgba(0.2f, 0.4f, 0.6f, 1f) });
        var withLabel = _world.Spawn("label");
        var label = withLabel.AddComponent<Label>();
        // Has neither a sprite nor a fade target. Its fade has nothing to change, must not raise
        // an error, and must be gone with the others when the running count is checked at the end.
        var bare = _world.Spawn("bare");

        foreach (var o in new[] { withSprite, withLabel, bare })
            Tweens.Request(TweenRequest.Fade(o, 0f) with { Easing = Ease.linear });
        _world.Frames(30);
        // Only the alpha is rounded, so red, green and blue have to match exactly.
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 0.5f), sprite.Color with { A = MathF.Round(sprite.Color.A, 4) });
        Assert.Equal(0.5f, label.Alpha, 4);

        _world.Frames(30);
        Assert.Equal(0f, sprite.Color.A);
        Assert.Equal(0f, label.Alpha);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void A_value_tween_reports_each_value_and_ends_exactly_on_the_target()
    {
        var o = _world.Spawn();
        var seen = new List<float>();
        Tweens.Request(TweenRequest.Value(o, 10f, 20f, seen.Add) with { Easing = Ease.linear, Duration = 0.5f });
        _world.Frames(60);
        // Half a second gives 30 reports, and the other 30 frames add none. The start value itself
        // is not reported: the first call comes after one step, with 10 + 10/30.
        Assert.Equal(30, seen.Count);
        Assert.Equal(10f + 10f / 30f, seen[0], 4);
        Assert.Equal(20f, seen[^1]);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
    }

    /// <summary>
    /// A throwing callback does not cancel its tween. It is called on each of the 6 frames that 0.1
    /// s lasts, each failure is counted, and the tween then ends on time.
    /// </summary>
    [Fact]
    public void A_value_callback_that_throws_is_logged_and_the_game_goes_on()
    {
        var o = _world.Spawn();
        var calls = 0;
        Tweens.Request(TweenRequest.Value(o, 0f, 1f, _ => { calls++; throw new InvalidOperationException("boom"); }) with { Duration = 0.1f });
        _world.Frames(10);
        Assert.Equal(6, calls);
        Assert.Equal(6, _world.Runtime.ErrorCount);
        Assert.False(Tweens.Has(o, TweenKind.Value));
    }

    /// <summary>
    /// Being inactive does not pause an object's tweens, so a tray hidden before the request still
    /// arrives in its usual 60 frames.
    /// </summary>
    [Fact]
    public void A_hidden_object_keeps_moving_and_arrives()
    {
        var tray = _world.Spawn("tray");
        tray.SetActive(false);
        Tweens.Request(LinearMoveX(tray, 4f));
        _world.Frames(60);
        Assert.Equal(4f, tray.Position.X);
    }

    [Fact]
    public void Objects_that_leave_the_game_drop_their_tweens()
    {
        var gone = _world.Spawn("gone");
        var child = gone.AddChild(new SceneObject("child"));
        var stays = _world.Spawn("stays");
        Tweens.Request(LinearMoveX(gone, 1f) with { Loop = LoopMode.loop });
        Tweens.Request(TweenRequest.Scale(child, Vector3.Zero));
        Tweens.Request(LinearMoveX(stays, 1f));

        // Destroying takes effect at once and reaches the children: two of the three tweens are
        // gone before another frame runs, the endless loop among them.
        gone.Destroy();
        Assert.Equal(1, Tweens.RunningCount);
        Assert.False(Tweens.Has(child, TweenKind.Scale));
        Tweens.Request(LinearMoveX(gone, 2f)); // a destroyed object takes no new tween
        Assert.Equal(1, Tweens.RunningCount);

        _world.Runtime.Scenes.LoadNow("t");
        Assert.Equal(0, Tweens.RunningCount);
        // No frame has run before this, so the object is still at 0. A surviving tween would have
        // moved it by 5/60 during these frames.
        _world.Frames(5); // and nothing left behind touches the old objects
        Assert.Equal(0f, stays.LocalPosition.X);
    }

    /// <summary>
    /// Without a duration there is no progress to divide up, so a single step has to set the exact
    /// target and remove the tween.
    /// </summary>
    [Fact]
    public void Zero_duration_lands_at_once_on_the_next_step()
    {
        var o = _world.Spawn();
        Tweens.Request(LinearMoveX(o, 3f, duration: 0f));
        _world.Runtime.Step();
        Assert.Equal(3f, o.LocalPosition.X);
        Assert.False(Tweens.Has(o, TweenKind.Move));
    }
}
