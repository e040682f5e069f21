/*
 * Runs the shipped check-up level end to end with pointer input, then checks its state before any
 * input. The chain test waits for each tool to become ready, drags or holds it until the next
 * named sequence starts, and lets the event trace build up on the way. Sequence order, coin values
 * and tray positions are judged from that record at the end, so the steps must run in story order
 * on one activity. The second test reads the opening state of the same scene, which the chain
 * relies on: locked tools, disabled zones and hidden props.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Checkup;

/// <summary>
/// The check-up scene as the game ships it (content/scenes/level2.json), played from the first step
/// to the level buttons through the pointer alone, like a child: each tool is pressed where it lies,
/// dragged to its zone on the pet and held there until the next step begins.
/// </summary>
public class CheckupSceneChainTests
{
    /// <summary>
    /// Serves twice in the chain test: it filters the traced sequence starts and is the list they
    /// must equal. A sequence that starts twice, late or not at all therefore fails the comparison,
    /// while sequences with names outside this list are ignored.
    /// </summary>
    private static readonly string[] Order =
    [
        "toolCome1", "tissueBoxCome", "thermoMeterBlink", "thermoMove", "bpCome", "bpindi", "BpDone",
        "stethoCome", "xRayCome", "stripCome", "stripApply", "eyeDroperBlik", "syrupBlink", "spoonBlink",
        "spoonMove", "tabBlink", "tabMove", "glassBlink", "glassMove", "oxygenMaskCome", "maskIndi",
        "maskDone", "levelBtnsIn",
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_child_plays_the_whole_check_up_with_the_pointer(int pet)
    {
        using var child = new ShippedActivity("level2", pet);
        var c = child.C;
        var tray = c.toolParent!;
        var trayAt = new List<float>();
        // Call this once for each tool, in playing order: every call adds one rounded tray
        // position, and the final comparison expects exactly fourteen of them. An extra wait
        // through this helper would shift the list.
        void Ready(SceneObject? tool)
        {
            child.WaitReady(tool);
            trayAt.Add(MathF.Round(tray.LocalPosition.X, 3));
        }

        // The pet index must select matching entries in three parallel arrays: the animal, its
        // item parent and its X-ray view.
        Assert.Same(c.Animals![pet], c.AnimalSelected);
        Assert.True(c.AnimalSelected!.ActiveSelf);
        Assert.Single(c.Animals, a => a!.ActiveSelf);
        Assert.Same(c.itemParentArray![pet], c.itemParent);
        Assert.Same(c.xRayZ![pet], c.zoomInXray);

        Ready(c.tissue);
        child.DragAndHold(c.tissue, c.dummmyNose!.Position, "thermoMeterBlink");
        // Each contact report closes 0.9% of the gap left to a full bar, so the value after n
        // reports is 1 - 0.991^n. That is about 0.8994 after 254 and 0.9003 after 255, which is
        // where the step ends.
        Assert.Equal(255, child.Rt.Trace.Events.Count(e => e.Kind == "call" && e.Name == "tissueRub"));

        Ready(c.thermoMeter);
        child.DragAndHold(c.thermoMeter, c.thermoDummy!.Position, "bpCome", 600);

        Ready(c.bp);
        // Blood pressure takes two gestures: the meter is dragged to its zone, then a second
        // object is held in place while the pointing hand goes away.
        child.DragAndHold(c.bp, c.bpCollider!.Position, "bpindi");
        Ready(c.bp2);
        Assert.True(c.handIndi!.ActiveSelf);
        child.Hold(c.bp2, "BpDone");
        Assert.False(c.handIndi.ActiveSelf);

        Ready(c.stethoScope);
        child.DragAndHold(c.stethoScope, c.stethoCollider!.Position, "xRayCome");
        Ready(c.xRay);
        Assert.True(c.zoomInXray!.ActiveSelf);
        child.DragAndHold(c.xRay, c.xrayDummy!.Position, "stripCome");
        Ready(c.strip);
        child.DragAndHold(c.strip, c.stripP!.Position, "eyeDroperBlik");
        Ready(c.eyeDroper);
        child.DragAndHold(c.eyeDroper, c.dummyEye!.Position, "syrupBlink");

        Ready(c.syrup);
        child.DragAndHold(c.syrup, c.spoon!.Position, "spoonBlink");
        Ready(c.spoon);
        child.DragAndHold(c.spoon, c.dummyMouth!.Position, "tabBlink", 600);
        Ready(c.tab);
        // Spoon, tablet and glass share the mouth zone, so it has to accept contact again for each
        // of them in turn.
        child.DragAndHold(c.tab, c.dummyMouth.Position, "glassBlink", 600);
        Ready(c.glass);
        child.DragAndHold(c.glass, c.dummyMouth.Position, "oxygenMaskCome", 600);
        Assert.True(c.lipsHappy!.ActiveSelf);
        Assert.False(c.lipsSad!.ActiveSelf);

        Ready(c.oxygenMask);
        child.DragAndHold(c.oxygenMask, c.maskCollider!.Position, "maskIndi");
        Ready(c.oxyBtn);
        child.Hold(c.oxyBtn, "maskDone");
        Assert.False(c.handIndi.ActiveSelf);

        // Nothing is left to press here, so frames are stepped until the buttons show, with 300 as
        // the cap that turns a stall into a failure.
        for (var i = 0; i < 300 && !c.levelBtns!.ActiveSelf; i++) child.Rt.Step();
        Assert.True(c.levelBtns!.ActiveSelf);

        var started = child.Rt.Trace.Events.Where(e => e.Kind == "seq" && Order.Contains(e.Name)).Select(e => e.Name!).ToList();
        Assert.Equal(Order, started);
        var coins = child.Rt.Trace.Events.Where(e => e.Kind == "set" && e.Key == "TotalCoins").Select(e => e.Value).ToList();
        // Five steps pay a coin: tissue, stethoscope, X-ray, eye dropper and syrup. The stored
        // total is traced after each payment, so a double payment or a skipped one breaks the run
        // from 1 to 5.
        Assert.Equal(["1", "2", "3", "4", "5"], coins);
        Assert.Equal("5", c.TotalCoins!.Text);
        // One entry per readiness wait. The tray stays put between tools that share a stop: 0 for
        // tissue and thermometer, -7 for both blood pressure objects, -13 for the stethoscope, and
        // so on to -48 for the mask and its button. It ends at -56 with the level buttons.
        Assert.Equal([0f, 0f, -7f, -7f, -13f, -18f, -24f, -24f, -31f, -31f, -39f, -39f, -48f, -48f], trayAt);
        Assert.Equal(-56f, tray.LocalPosition.X, 3);

        // What the check-up leaves behind.
        Assert.Equal(new Vector3(0.5f, 1.08f, 0), c.stethoScope!.LocalPosition);
        Assert.True(c.ZoomInStetho!.GetChild(0).ActiveSelf);
        Assert.False(c.zoomInXray.ActiveSelf);
        Assert.False(c.strip!.ActiveSelf);
        // The tablet is used up by scaling to zero, whereas the plaster is deactivated.
        Assert.Equal(Vector3.Zero, c.tab!.LocalScale);
        Assert.True(c.oxygenMask!.ActiveSelf);
        Assert.False(c.cylinder!.ActiveSelf);
        Assert.False(c.statusSlider!.GameObject.ActiveSelf);
        Assert.Equal(0, child.Rt.ErrorCount);
    }

    [Fact]
    public void At_the_start_no_tool_can_be_picked_up_and_nothing_of_later_steps_shows()
    {
        using var child = new ShippedActivity("level2", 2);
        var c = child.C;
        SceneObject?[] tools = [c.tissue, c.thermoMeter, c.bp, c.bp2, c.stethoScope, c.xRay, c.strip, c.eyeDroper, c.syrup, c.spoon, c.tab, c.glass, c.oxygenMask, c.oxyBtn];
        foreach (var tool in tools)
        {
            Assert.NotNull(tool);
            Assert.False(tool.GetComponent<BoxCollider>()!.Enabled, tool.Name);
            // Tools without a pulse component count as not pulsing, so the missing component is
            // read as false.
            Assert.False(tool.GetComponent<ScaleHelper2>()?.Enabled ?? false, tool.Name);
            // The meter is dragged as soon as its collider is on: its step never clears isStop.
            Assert.Equal(tool != c.bp, tool.GetComponent<level1DragTool>()!.isStop);
        }
        Assert.False(c.tissue!.Parent!.GetComponent<ScaleHelper2>()!.Enabled);
        SceneObject?[] zones = [c.dummmyNose, c.thermoDummy, c.bpCollider, c.stethoCollider, c.xrayDummy, c.stripP, c.dummyEye, c.dummyMouth, c.maskCollider];
        foreach (var zone in zones)
        {
            Assert.NotNull(zone);
            Assert.False(zone.GetComponent<BoxCollider>()!.Enabled, zone.Name);
            var box = zone.GetComponent<BoxCollider>()!.Size;
            // The limits apply to the collider's own size values, at least 0.8 in both width and
            // height; depth is not checked.
            Assert.True(box.X >= 0.8f && box.Y >= 0.8f, $"{zone.Name} is {box}, too small for a small finger");
        }

        // The plaster on the pet may be hidden by either flag, since it fails here when both are
        // on.
        Assert.False(c.stripP!.GetComponent<SpriteDisplay>()!.Visible && c.stripP.GetComponent<SpriteDisplay>()!.Enabled);
        Assert.Equal(0f, c.spoon!.GetChild(0).GetComponent<SpriteDisplay>()!.Color.A);
        Assert.True(c.noseParticle!.IsPlaying);
        Assert.True(c.lipsSad!.ActiveSelf);
        Assert.False(c.lipsHappy!.ActiveSelf);
        Assert.False(c.tongue!.ActiveSelf);
        Assert.False(c.thermoMeter!.GetChild(0).ActiveSelf);
        Assert.False(c.bp3!.ActiveSelf);
        Assert.False(c.bp3.GetChild(1).ActiveSelf);
        Assert.False(c.cylinder!.ActiveSelf);
        Assert.False(c.ZoomInStetho!.GetChild(0).ActiveSelf);
        Assert.All(c.xRayZ!, x => Assert.False(x!.ActiveSelf));
        Assert.False(c.levelBtns!.ActiveSelf);
        Assert.False(c.levelUp!.ActiveSelf);
        Assert.False(c.handIndi!.ActiveSelf);
        Assert.False(c.statusSlider!.GameObject.ActiveSelf);
        Assert.Equal("0", c.TotalCoins!.Text);
        Assert.InRange(c.explosion!.Length, 3, 4);
        Assert.All(c.explosion, e => Assert.NotNull(e));
        // The tray waits at x = 20 and reaches 0 before the first tool is ready.
        Assert.Equal(20f, c.toolParent!.LocalPosition.X);
        // The table clip and the pet's state are looked up by name, so renaming either in the
        // scene content breaks this check.
        Assert.NotNull(c.tableItems!.GetComponent<AnimationPlayer>()!.Clips.Find(k => k.Name == "waveAni"));
        Assert.True(c.AnimalSelected!.GetComponent<Animator>()!.States.ContainsKey("petAni"));
    }
}
