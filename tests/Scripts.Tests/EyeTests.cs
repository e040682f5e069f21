/*
 * Checks two eye behaviours frame by frame: the pupil that follows the finger, and the eyelids
 * that close at random intervals. The pupil tests share one small scene from Eye and move the
 * simulated finger; the blink tests share Blinks, which records the game times at which the closed
 * eyes appear and vanish. Expected values follow from frames of a sixtieth of a second.
 */
using System.Numerics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

public class EyeTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A pupil at local (0.3, 0.2, 0.4) in a head at (1, 1, 0).</summary>
    private static (Fixture F, SceneObject Pupil) Eye()
    {
        SceneObject? pupil = null;
        var f = Fixture.Start(build: fx =>
        {
            var head = fx.Add(Fixture.Obj("head", 1, 1));
            pupil = Fixture.Obj("pupil", 0.3f, 0.2f, head);
            // The pupil starts off the zero plane so that the tests can see its local depth being
            // set to 0.
            pupil.LocalPosition = pupil.LocalPosition with { Z = 0.4f };
            pupil.AddComponent(new EyeMovement());
        });
        return (f, pupil!);
    }

    [Fact]
    public void A_pupil_follows_a_far_finger_at_one_unit_a_second_and_stays_in_its_square()
    {
        var (f, pupil) = Eye();
        // Eye hands the fixture over without disposing it, and a deconstructed variable cannot
        // carry using itself, so this second name makes sure it is disposed.
        using var _f = f;
        f.PointerAt(new Vector2(8, 3), held: true);

        // Depth is left out of the measured distance, since its jump from 0.4 to 0 would swamp a
        // step of about 0.017.
        var before = pupil.Position with { Z = 0 };
        f.Frames(1);
        Assert.Equal(Frame, Vector3.Distance(before, pupil.Position with { Z = 0 }), 4);

        for (var i = 0; i < 120; i++)
        {
            f.Frames(1);
            var local = pupil.LocalPosition;
            Assert.Equal(0f, local.Z);
            Assert.InRange(local.X, 0.3f - 0.07f - 1e-5f, 0.3f + 0.07f + 1e-5f);
            Assert.InRange(local.Y, 0.2f - 0.07f - 1e-5f, 0.2f + 0.07f + 1e-5f);
        }
        // The finger is right of and above the pupil, so it ends in that corner of its square: 0.3
        // + 0.07 and 0.2 + 0.07.
        Assert.Equal(0.37f, pupil.LocalPosition.X, 4);
        Assert.Equal(0.27f, pupil.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_finger_held_on_the_pupil_keeps_it_where_it_is()
    {
        var (f, pupil) = Eye();
        using var _f = f;
        // This is the pupil's own world place: the head at (1, 1) plus (0.3, 0.2).
        f.PointerAt(new Vector2(1.3f, 1.2f), held: true);
        f.Frames(30);
        Assert.Equal(0.3f, pupil.LocalPosition.X, 3);
        Assert.Equal(0.2f, pupil.LocalPosition.Y, 3);
        Assert.Equal(0f, pupil.LocalPosition.Z);
    }

    [Fact]
    public void A_lifted_finger_lets_the_pupil_glide_back_to_rest_in_half_a_second_at_constant_speed()
    {
        var (f, pupil) = Eye();
        using var _f = f;
        f.PointerAt(new Vector2(8, 3), held: true);
        f.Frames(60);
        Assert.Equal(0.37f, pupil.LocalPosition.X, 4);

        f.PointerAt(new Vector2(8, 3), held: false);
        f.Frames(15);
        // Halfway after a quarter second: the requests made on every frame did not restart the glide.
        Assert.Equal(0.335f, pupil.LocalPosition.X, 0.004f);
        Assert.Equal(0.235f, pupil.LocalPosition.Y, 0.004f);
        // Together with the 15 frames above this makes 32, two more than the 30 of half a second.
        f.Frames(17);
        Assert.Equal(0.3f, pupil.LocalPosition.X, 4);
        Assert.Equal(0.2f, pupil.LocalPosition.Y, 4);
        Assert.Equal(0f, pupil.LocalPosition.Z);
    }

    /// <summary>Game times at which the closed eyes were shown and hidden over <paramref name="seconds"/>.</summary>
    private static (double FirstRun, List<double> Shown, List<double> Hidden) Blinks(int seed, float seconds)
    {
        SceneObject? closed = null;
        using var f = Fixture.Start(seed: seed, build: fx =>
        {
            var pet = fx.Add(Fixture.Obj("pet"));
            closed = Fixture.Obj("closedEyes", 0, 0, pet);
            closed.SetActive(false);
            pet.AddComponent(new EyeClose { closeEye = closed });
        });
        var firstRun = f.Rt.Clock.Time;
        var shown = new List<double>();
        var hidden = new List<double>();
        var was = false;
        for (var i = 0; i < seconds * 60; i++)
        {
            f.Frames(1);
            var now = closed!.ActiveSelf;
            // Only changes are recorded. The state is read after each frame, so a time can be up
            // to one frame late, which the bounds below allow for.
            if (now && !was) shown.Add(f.Rt.Clock.Time);
            if (!now && was) hidden.Add(f.Rt.Clock.Time);
            was = now;
        }
        return (firstRun, shown, hidden);
    }

    [Fact]
    public void A_pet_blinks_at_random_intervals_within_their_bounds()
    {
        var (firstRun, shown, hidden) = Blinks(seed: 7, seconds: 30);
        const double slack = 1e-3;

        Assert.InRange(shown[0] - firstRun, 1.5 - slack, 2 + Frame + slack);
        Assert.InRange(shown.Count, 12, 18);
        // Goes by the hidden list because the run may end during a blink, leaving one more shown
        // time than hidden times.
        for (var i = 0; i < hidden.Count; i++)
            Assert.InRange(hidden[i] - shown[i], 0.2 - slack, 0.3 + Frame + slack);
        // The gap is one closed time plus one open time: 0.2 + 1.5 = 1.7 at least and 0.3 + 2 =
        // 2.3 at most. Each of the two waits can overrun by a frame, hence two frames.
        for (var i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i] - shown[i - 1], 1.7 - slack, 2.3 + 2 * Frame + slack);
        // The waits are drawn anew each time.
        Assert.True(shown.Zip(shown.Skip(1), (a, b) => Math.Round(b - a, 3)).Distinct().Count() > 3);
    }

    [Fact]
    public void The_same_seed_blinks_the_same_way()
    {
        var a = Blinks(seed: 3, seconds: 10);
        var b = Blinks(seed: 3, seconds: 10);
        Assert.Equal(a.Shown, b.Shown);
        Assert.Equal(a.Hidden, b.Hidden);
    }
}
