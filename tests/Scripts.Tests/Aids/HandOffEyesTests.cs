/*
 * Measures the distance from a pointing hand to each of the pet's eyes, frame by frame in shipped
 * activities and directly on HandOffEyes.Push. The first test lets AutoplayBot play so that the
 * steps move the hand about, the second leaves the game idle so that the hint appears, and the
 * third uses a bare pet made of named objects. All three take the hand and eye radii from
 * HandOffEyes, so changing those constants moves the expected distances as well.
 */
using System.Numerics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>
/// The pointing hands never cover the pet's eyes: the game's hand indicator, wherever the steps put
/// it in the four activities as the game ships them, is drawn clear of both eyes once it has settled,
/// and stays where the steps put it; the rule's push itself, for the idle hint's hand too.
/// </summary>
public class HandOffEyesTests
{
    public static TheoryData<string, int> Activities => new()
    {
        { "level1", 2 },
        { "level2", 0 },
        { "level2", 3 },
        { "level3", 2 },
        { "level4", 5 },
    };

    [Theory]
    [MemberData(nameof(Activities))]
    public void The_hand_indicator_is_drawn_clear_of_the_eyes(string scene, int pet)
    {
        using var game = new ShippedActivity(scene, pet);
        var rt = game.Rt;
        var c = game.C;
        var bot = new AutoplayBot(rt);
        var hand = c.handIndi!;
        var picture = hand.Find("hand/picture")!;
        var eyes = new[] { c.AnimalSelected!.Find("body/eye_left")!, c.AnimalSelected.Find("body/eye_right")! };
        // Two circles just touch when their centres are this far apart. The eye grows with the
        // pet's world scale, and Abs keeps a negative X scale from shortening the distance.
        var reach = HandOffEyes.HandRadius + HandOffEyes.EyeRadius * MathF.Abs(c.AnimalSelected.LossyScale.X);
        var still = 0;
        var last = Vector3.Zero;
        var checkedFrames = 0;
        // At 60 frames a second this allows ten minutes of play, ending sooner once the level
        // buttons show or the game asks to quit.
        for (var frame = 0; frame < 60 * 600 && !rt.App.QuitRequested && !(c.levelBtns?.ActiveInHierarchy ?? false); frame++)
        {
            // The bot acts before the step, so that the frame about to run sees its input.
            bot.BeforeFrame();
            rt.Step();
            if (!hand.ActiveInHierarchy) { still = 0; continue; }
            still = hand.Position == last ? still + 1 : 0;
            last = hand.Position;
            // The hand must have stayed at one spot for 20 frames, a third of a second, before it
            // counts as settled; moving or being hidden starts the count again.
            if (still < 20) continue;
            checkedFrames++;
            // Stillness is judged on the hand object, but the distance on its picture child, which
            // is what the player sees.
            var drawn = new Vector2(picture.Position.X, picture.Position.Y);
            foreach (var eye in eyes)
                Assert.True(Vector2.Distance(drawn, new Vector2(eye.Position.X, eye.Position.Y)) >= reach - 0.02f,
                    $"the hand covers the {eye.Name} at {rt.Clock.Time:0.00} s");
        }
        // Without this the test would pass even if the hand never settled anywhere.
        Assert.True(checkedFrames > 20, $"the hand was looked at in only {checkedFrames} frames");
        Assert.Equal(0, rt.ErrorCount);
    }

    [Theory]
    [InlineData("level2", 3)]
    [InlineData("level3", 2)]
    [InlineData("level1", 0)]
    public void The_idle_hint_shows_the_way_without_covering_an_eye(string scene, int pet)
    {
        using var game = new ShippedActivity(scene, pet);
        var rt = game.Rt;
        var c = game.C;
        var hint = rt.LiveComponents<IdleHint>().Single();
        var eyes = new[] { c.AnimalSelected!.Find("body/eye_left")!, c.AnimalSelected.Find("body/eye_right")! };
        var reach = HandOffEyes.HandRadius + HandOffEyes.EyeRadius * MathF.Abs(c.AnimalSelected.LossyScale.X);
        var shown = 0;
        // Nobody plays: the first tool waits, and the hint comes and goes.
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            rt.Step();
            // Unlike the indicator above, the hint's hand is checked in every frame it is shown,
            // moving or not.
            if (!hint.Showing || hint.Hand is not { ActiveInHierarchy: true } hand) continue;
            shown++;
            var at = new Vector2(hand.Position.X, hand.Position.Y);
            foreach (var eye in eyes)
                Assert.True(Vector2.Distance(at, new Vector2(eye.Position.X, eye.Position.Y)) >= reach - 0.02f,
                    $"the hint's hand covers the {eye.Name} at {rt.Clock.Time:0.00} s");
        }
        Assert.True(shown > 60, "the hint never showed");
    }

    [Fact]
    public void The_push_moves_a_hand_off_an_eye_and_leaves_a_hand_elsewhere_alone()
    {
        var pet = new SceneObject("cat");
        var body = pet.AddChild(new SceneObject("body"));
        body.AddChild(new SceneObject("eye_left") { LocalPosition = new Vector3(-0.5f, 2.7f, 0) });
        body.AddChild(new SceneObject("eye_right") { LocalPosition = new Vector3(0.5f, 2.7f, 0) });
        // The pet here keeps its default scale, so the eye radius needs no scaling.
        var reach = HandOffEyes.HandRadius + HandOffEyes.EyeRadius;

        Assert.Equal(Vector2.Zero, HandOffEyes.Push(pet, new Vector2(3, 0)));
        // The points are an eye's centre, the midpoint between the eyes, and two places beside an
        // eye. The midpoint is the hard one: it lies 0.5 from both, so moving away from one eye
        // leads towards the other.
        foreach (var at in new[] { new Vector2(-0.5f, 2.7f), new Vector2(0, 2.7f), new Vector2(0.7f, 2.4f), new Vector2(-0.9f, 3.2f) })
        {
            var off = at + HandOffEyes.Push(pet, at);
            Assert.True(Vector2.Distance(off, new Vector2(-0.5f, 2.7f)) >= reach - 1e-3f, $"{at} -> {off}");
            Assert.True(Vector2.Distance(off, new Vector2(0.5f, 2.7f)) >= reach - 1e-3f, $"{at} -> {off}");
            Assert.True(Vector2.Distance(off, at) < 2 * reach, $"{at} went far, to {off}");
        }
    }
}
