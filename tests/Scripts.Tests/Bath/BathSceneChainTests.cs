/*
 * Plays the shipped bath with simulated pointer frames and then judges the run from the recorded
 * trace and the state of the scene. The chain test waits for each tool to get ready, uses it until
 * the next sequence starts, and checks what that step changed on the pet. Lather and Place do the
 * two gestures that a plain drag and hold does not cover. The steps must keep their order, because
 * each one waits for a tool that the step before brings into play. The other test plays nothing:
 * it loads the scene for each pet and checks the state that the chain starts from.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Bath;

/// <summary>
/// The bath as the game ships it (content/scenes/level3.json), played from the first step to the
/// level buttons through the pointer alone, like a child: the shampoo is taken over every foam patch
/// in turn, the tap is held, each tool is dragged to the head and held there, the toys go in the tub.
/// </summary>
[RunsLong]
public class BathSceneChainTests
{
    /// <summary>
    /// Serves both as the filter on the trace and as the expected result. Sequences not named here
    /// are ignored, while a listed one that is missing, repeated or out of turn fails the
    /// comparison.
    /// </summary>
    private static readonly string[] Order =
    [
        "toolCome4", "shampooBlink", "showerIndi", "showerDone", "towelBlink", "dryerBlink", "combBlink",
        "sprayCome", "toysCome", "levelBtnsIn",
    ];

    /// <summary>Takes the shampoo over the patches, one after the other, the cap onto each, until the step ends.</summary>
    private static void Lather(ShippedActivity child)
    {
        // The cap is the bottle's first child and has to reach the patches, while the finger holds
        // the bottle itself. The press is checked at once, so that an object lying over the bottle
        // shows up here and not as a lather that never ends.
        var bottle = child.C.shampoo!;
        var cap = bottle.GetChild(0);
        var finger = bottle.Position;
        child.Pointer(finger, true);
        Assert.Same(bottle, child.Rt.Pointer.Pressed);
        // The copy keeps the loop steady if the children change while frames run.
        foreach (var patch in child.C.maskFoam!.Children.ToArray())
        {
            // The step can end before the last patch is visited, and then the remaining patches
            // are left alone.
            if (child.Started("showerIndi") > 0) break;
            // Aims the bottle so that the cap, not the bottle, lands on the patch. With the cap 1
            // above the bottle and a patch at (3, 2), the finger goes to (3, 1). The offset is
            // measured again for each patch.
            var to = patch.Position - (cap.Position - bottle.Position);
            for (var i = 1; i <= 8; i++) child.Pointer(Vector3.Lerp(finger, to, i / 8f), true);
            for (var i = 0; i < 3; i++) child.Pointer(to, true);
            finger = to;
        }
        // Checked before the finger lifts: the step must end while the bottle is still held, and
        // must have started the shower just once.
        Assert.Equal(1, child.Started("showerIndi"));
        child.Pointer(finger, false);
    }

    /// <summary>Drags the toy to the tub and lets go once it has landed there.</summary>
    private static void Place(ShippedActivity child, SceneObject? toy, Vector3 target)
    {
        Assert.NotNull(toy);
        var from = toy.Position;
        child.Pointer(from, true);
        // Landing shows as the toy going inactive, so both loops stop at that frame. The toy gets
        // up to 12 frames of travel and 10 more over the tub, all with the finger down; letting go
        // comes only after the landing is proved.
        for (var i = 1; i <= 12 && toy.ActiveSelf; i++) child.Pointer(Vector3.Lerp(from, target, i / 12f), true);
        for (var i = 0; i < 10 && toy.ActiveSelf; i++) child.Pointer(target, true);
        Assert.False(toy.ActiveSelf, "the toy never landed in the tub");
        child.Pointer(target, false);
    }

    /// <summary>
    /// The number is an index into both Animals and itemParentArray, so each run exercises another
    /// pet with its own foam, patches, drops and tufts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_child_gives_the_pet_the_whole_bath_with_the_pointer(int pet)
    {
        using var child = new ShippedActivity("level3", pet);
        var c = child.C;
        var tray = c.toolParent!;
        var trayAt = new List<float>();
        // Notes where the tray stands once a tool is ready and before it is used. Rounding to
        // three decimals lets the list be compared exactly at the end.
        void Ready(SceneObject? tool)
        {
            child.WaitReady(tool);
            trayAt.Add(MathF.Round(tray.LocalPosition.X, 3));
        }

        Assert.Same(c.Animals![pet], c.AnimalSelected);
        Assert.Single(c.Animals, a => a!.ActiveSelf);
        Assert.Same(c.itemParentArray![pet], c.itemParent);
        // The order of the children is a contract with the scene file: foam, patches, drops,
        // tufts. Swapping two of them there breaks these checks.
        Assert.Same(c.itemParent!.GetChild(0), c.foam);
        Assert.Same(c.itemParent.GetChild(1), c.maskFoam);
        Assert.Same(c.itemParent.GetChild(2), c.waterDrops);
        Assert.Same(c.itemParent.GetChild(3), c.hairComb);

        Ready(c.shampoo);
        Lather(child);
        var patches = c.maskFoam!.ChildCount;
        // One call fewer than there are patches: with 5 patches, 4 calls are expected.
        Assert.Equal(patches - 1, child.Rt.Trace.Events.Count(e => e.Kind == "call" && e.Name == "shampooApply"));
        // The foam began visible only inside the masks; now it must show whole, including where no
        // patch was rubbed.
        Assert.Equal(MaskInteraction.None, c.foam!.GetComponent<SpriteDisplay>()!.MaskInteraction);

        Ready(c.showerBtn);
        Assert.True(c.handIndi!.ActiveSelf);
        child.Hold(c.showerBtn, "showerDone");
        Assert.False(c.handIndi.ActiveSelf);
        // The shower swaps one layer for the other: the foam is fully transparent and the drops
        // are opaque. The towel then has to take the drops back to zero.
        Assert.Equal(0f, c.foam.GetComponent<SpriteDisplay>()!.Color.A);
        Assert.Equal(Rgba.White, c.waterDrops!.GetComponent<SpriteDisplay>()!.Color);

        Ready(c.towel);
        child.DragAndHold(c.towel, c.headCollider!.Position, "dryerBlink");
        Assert.Equal(0f, c.waterDrops.GetComponent<SpriteDisplay>()!.Color.A);
        Ready(c.dryer);
        child.DragAndHold(c.dryer, c.headCollider.Position, "combBlink");
        Assert.True(c.hairComb!.ActiveSelf);
        Ready(c.comb);
        child.DragAndHold(c.comb, c.headCollider.Position, "sprayCome");
        Ready(c.spray);
        child.DragAndHold(c.spray, c.headCollider.Position, "toysCome", 1200);
        Assert.Equal("1", c.TotalCoins!.Text);

        Ready(c.toys![0]);
        Place(child, c.toys[0], c.tub!.Position);
        // One toy must not end the bath. The second is therefore held until levelBtnsIn starts,
        // where the first only had to land.
        Assert.Equal(0, child.Started("levelBtnsIn"));
        Assert.True(c.toysT![0]!.ActiveSelf);
        Ready(c.toys[1]);
        child.DragAndHold(c.toys[1], c.tub.Position, "levelBtnsIn");
        Assert.True(c.toysT[1]!.ActiveSelf);

        // The sequence starts before the buttons are shown, so up to 120 more frames are run; the
        // assertion after the loop catches a timeout.
        for (var i = 0; i < 120 && !c.levelBtns!.ActiveSelf; i++) child.Rt.Step();
        Assert.True(c.levelBtns!.ActiveSelf);

        var started = child.Rt.Trace.Events.Where(e => e.Kind == "seq" && Order.Contains(e.Name)).Select(e => e.Name!).ToList();
        Assert.Equal(Order, started);
        // Looks at every write and not just the final text, so a coin paid twice would show.
        var coins = child.Rt.Trace.Events.Where(e => e.Kind == "set" && e.Key == "TotalCoins").Select(e => e.Value).ToList();
        Assert.Equal(["1"], coins);
        // One entry for each Ready call: shampoo, shower and towel at 0, dryer and comb at -7,
        // spray at -14, both toys at -21. The next line checks that the tray has not moved on
        // after the last toy.
        Assert.Equal([0f, 0f, 0f, -7f, -7f, -14f, -21f, -21f], trayAt);
        Assert.Equal(-21f, tray.LocalPosition.X, 3);

        // What the bath leaves behind: a dry pet, its tufts combed down to a whisper, two toys afloat.
        Assert.All(c.hairComb.Children, t => Assert.InRange(t.GetComponent<SpriteDisplay>()!.Color.A, 0.09f, 0.1f));
        Assert.False(c.showerLayer!.ActiveSelf);
        Assert.All(c.toys, t => Assert.False(t!.ActiveSelf));
        Assert.Equal("petAni", c.AnimalSelected!.GetComponent<Animator>()!.CurrentState);
        Assert.False(c.statusSlider!.GameObject.ActiveSelf);
        Assert.False(c.isShowerWorking);
        Assert.Equal(0, child.Rt.ErrorCount);
    }

    [Fact]
    public void At_the_start_nothing_can_be_picked_up_and_the_pet_is_ready_for_its_bath()
    {
        for (var pet = 0; pet < 7; pet++)
        {
            // Declared inside the loop, so each activity is disposed before the next pet's is
            // loaded.
            using var child = new ShippedActivity("level3", pet);
            var c = child.C;
            SceneObject?[] tools = [c.shampoo, c.shampoo!.GetChild(0), c.towel, c.showerBtn, c.dryer, c.comb, c.spray, c.toys![0], c.toys[1]];
            foreach (var tool in tools)
            {
                Assert.NotNull(tool);
                Assert.False(tool.GetComponent<BoxCollider>()!.Enabled, tool.Name);
                // An object without a ScaleHelper2 passes; one that has it must have it switched
                // off.
                Assert.False(tool.GetComponent<ScaleHelper2>()?.Enabled ?? false, tool.Name);
            }
            // The shampoo's cap is in the list above but not in this one, which covers just the
            // objects that are dragged or held as tools.
            Assert.All([c.shampoo, c.towel, c.showerBtn, c.dryer, c.comb, c.spray, c.toys[0], c.toys[1]],
                t => Assert.True(t!.GetComponent<level1DragTool>()!.isStop));
            // Both toys have the same name, so a name cannot tell them apart; their place in the
            // array does.
            Assert.Equal(["toy", "toy"], c.toys.Select(t => t!.Name));
            Assert.Equal("shampooCollider", c.shampoo.GetChild(0).Name);
            Assert.NotNull(c.shampoo.GetChild(1).GetComponent<CuddleClinic.Platform.Particles.ParticleEmitter>());
            Assert.NotNull(c.dryer!.GetChild(0).GetComponent<CuddleClinic.Platform.Particles.ParticleEmitter>());
            Assert.NotNull(c.spray!.GetChild(0).GetComponent<CuddleClinic.Platform.Particles.ParticleEmitter>());
            Assert.False(c.spray.GetChild(1).ActiveSelf);
            Assert.False(c.towel!.GetChild(0).GetComponent<SpriteDisplay>()!.Visible);
            Assert.False(c.showerBtn!.GetComponent<Rotate>()!.Enabled);
            Assert.False(c.showerLayer!.ActiveSelf);
            foreach (var zone in new[] { c.headCollider, c.tub })
            {
                Assert.False(zone!.GetComponent<BoxCollider>()!.Enabled, zone.Name);
                var box = zone.GetComponent<BoxCollider>()!.Size;
                Assert.True(box.X >= 1 && box.Y >= 1, $"{zone.Name} is {box}, too small for a small finger");
            }
            Assert.All(c.toysT!, t => Assert.False(t!.ActiveSelf));

            // The pet's own bath things.
            Assert.Equal(MaskInteraction.VisibleInsideMask, c.foam!.GetComponent<SpriteDisplay>()!.MaskInteraction);
            // Both bounds are allowed. At least 2 patches means the chain test always expects at
            // least one shampooApply call.
            Assert.InRange(c.maskFoam!.ChildCount, 2, 12);
            Assert.All(c.maskFoam.Children, p =>
            {
                Assert.Equal("mask", p.Tag);
                Assert.False(p.GetComponent<SpriteMask>()!.Enabled);
                Assert.False(p.GetComponent<CircleCollider>()!.Enabled);
            });
            Assert.Equal(0f, c.waterDrops!.GetComponent<SpriteDisplay>()!.Color.A);
            Assert.False(c.hairComb!.ActiveSelf);
            Assert.Equal(3, c.hairComb.ChildCount);
            Assert.All(c.hairComb.Children, t => Assert.False(t.GetComponent<RotateHelper>()!.Enabled));

            Assert.False(c.levelBtns!.ActiveSelf);
            Assert.False(c.handIndi!.ActiveSelf);
            Assert.False(c.statusSlider!.GameObject.ActiveSelf);
            // The tray waits at 20 and has to come in to 0 before the shampoo is ready in the
            // chain test.
            Assert.Equal(20f, c.toolParent!.LocalPosition.X);
            Assert.True(c.AnimalSelected!.GetComponent<Animator>()!.States.ContainsKey("petAni"));
            Assert.InRange(c.explosion!.Length, 3, 5);
            Assert.All(c.explosion, e => Assert.NotNull(e));
            // A missing source and a source without a clip both give null here, so either one
            // fails.
            foreach (var sound in new[] { c.completion, c.rubSound, c.dropSound, c.showerSound, c.dryerSound, c.combSound, c.spraySound, c.itemDropSound2, c.coinsSound, c.cheersSound, c.clickSound })
                Assert.NotNull(sound?.Clip);
            Assert.NotNull(c.bubbles);
            Assert.NotNull(c.hairParticle);
            Assert.NotNull(c.shinerParticle);
        }
    }
}
