/*
 * Checks what pressing, dragging and releasing a tool does to its position, the hand, the target
 * zone, the pulse and the click sound. Most tests call the drag component's three pointer methods
 * directly, so no frame passes between them unless the test steps one; one test goes through the
 * simulated pointer instead. Objects beyond the fixture's own are created in the build callback
 * given to Fixture.Start and kept in captured locals for the assertions. A press has to come
 * before a release, because the press notes the return position and the release only asks for the
 * return, which a later frame carries out.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

public class DragToolTests
{
    /// <summary>
    /// The null is waved through, so an object without the component fails in the calling test with
    /// a null reference and not with an assertion message.
    /// </summary>
    private static level1DragTool DragOf(SceneObject o) => o.GetComponent<level1DragTool>()!;

    /// <summary>
    /// Reads the collider's own switch only; it says nothing about whether the object itself is
    /// active.
    /// </summary>
    private static bool ColliderOn(SceneObject o) => o.GetComponent<BoxCollider>()!.Enabled;

    private static bool PulseOn(SceneObject o) => o.GetComponent<ScaleHelper2>()!.Enabled;

    /// <summary>
    /// Compares by distance over all three axes, so a tool that lands at the right place but
    /// changes its depth fails as well.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    /// <summary>Drags by calling the component as the pointer would, with the pointer latched at <paramref name="world"/>.</summary>
    private static void DragTo(Fixture f, SceneObject o, Vector2 world)
    {
        // OnPointerDrag takes no position, so the pointer has to be latched first; in the other
        // order the call would work with the pointer's earlier place.
        f.LatchPointer(world, held: true);
        DragOf(o).OnPointerDrag();
    }

    [Fact]
    public void A_released_tool_is_back_at_its_press_position_in_the_next_frame()
    {
        using var f = Fixture.Start();
        var tool = f.Tool;
        var drag = DragOf(tool);
        // Before any press the start position is already the place the tool was loaded at.
        Assert.Equal(new Vector3(2, -1, 0), drag.startPos);

        // The press finds the tool somewhere else than where it started: that is where it returns to.
        tool.Position = new Vector3(1.5f, -0.5f, 0);
        drag.OnPointerPress();
        DragTo(f, tool, new Vector2(-4, 3));
        AssertNear(new Vector3(-4, 3, 0), tool.Position);

        // The release only raises isDone. The next frame moves the tool back and lowers the flag,
        // which is why the position is checked after one frame and the flag on both sides of it.
        drag.OnPointerRelease();
        Assert.True(drag.isDone);
        f.Frames(1);
        AssertNear(new Vector3(1.5f, -0.5f, 0), tool.Position);
        Assert.False(drag.isDone);
    }

    [Fact]
    public void Through_the_pointer_a_tool_follows_the_finger_and_jumps_back_when_let_go()
    {
        using var f = Fixture.Start();
        var tool = f.Tool;

        // The finger goes down on the tool's own position and a frame runs before it moves.
        // Without that frame the pointer would first be seen down at (0, 3), away from the tool.
        f.PointerAt(new Vector2(2, -1), held: true);
        f.Frames(1);
        f.PointerAt(new Vector2(0, 3), held: true);
        f.Frames(2);
        AssertNear(new Vector3(0, 3, 0), tool.Position);
        Assert.True(f.Hand.ActiveSelf);
        Assert.True(ColliderOn(f.Zone));

        f.PointerAt(new Vector2(0, 3), held: false);
        // One frame is enough here for the release to be noticed and the tool to be back at its
        // place.
        f.Frames(1);
        AssertNear(new Vector3(2, -1, 0), tool.Position);
        Assert.False(f.Hand.ActiveSelf);
        Assert.False(ColliderOn(f.Zone));
        // The whole gesture counts one click, so neither the drag nor the release may add another.
        Assert.Equal(1, f.SoundsPlayed("click"));
    }

    [Fact]
    public void A_stopped_tool_stays_put_and_ignores_its_release_but_still_runs_its_press_rule()
    {
        using var f = Fixture.Start();
        var tool = f.Tool;
        var drag = DragOf(tool);
        // isStop blocks the movement and the release but not the press: the hand, the zone and the
        // click still come on.
        drag.isStop = true;

        drag.OnPointerPress();
        Assert.True(f.Hand.ActiveSelf);
        Assert.True(ColliderOn(f.Zone));
        Assert.Equal(1, f.SoundsPlayed("click"));

        DragTo(f, tool, new Vector2(-4, 3));
        AssertNear(new Vector3(2, -1, 0), tool.Position);

        drag.OnPointerRelease();
        Assert.False(drag.isDone);
        // Since the release is ignored, nothing undoes the press rule, and the hand and the zone
        // stay on.
        Assert.True(f.Hand.ActiveSelf);
        Assert.True(ColliderOn(f.Zone));
    }

    [Theory]
    [InlineData("bp2", "bpWorkingFun", "bpWorkingFunStop")]
    [InlineData("oxyBtn", "maskWorking", "maskWorkingStop")]
    [InlineData("showerBtn", "showerkWorking", "showerkWorkingStop")]
    public void The_held_buttons_never_move_and_start_and_stop_the_hold_rule(string name, string start, string stop)
    {
        SceneObject? button = null;
        // Only bp2 comes with the fixture; the other two buttons are added at (5, -3), the same
        // place, so one expected position serves all three rows.
        using var f = Fixture.Start(build: fx => button = name == "bp2" ? fx.Button : fx.Add(Fixture.MakeTool(name, 5, -3)));
        var drag = DragOf(button!);
        bool Working() => name switch
        {
            "bp2" => f.Ctrl.isBpWorking,
            "oxyBtn" => f.Ctrl.isMaskWorking,
            _ => f.Ctrl.isShowerWorking,
        };
        // The pulse is switched on by hand so that finding it off later proves that the gesture
        // stopped it.
        button!.GetComponent<ScaleHelper2>()!.Enabled = true;

        drag.OnPointerPress();
        Assert.True(Working());
        // Two different pointer places are tried, so a button that moved on either drag would end
        // up away from (5, -3).
        DragTo(f, button, new Vector2(-6, 4));
        DragTo(f, button, new Vector2(0, 0));
        AssertNear(new Vector3(5, -3, 0), button.Position);
        Assert.False(PulseOn(button));

        drag.OnPointerRelease();
        Assert.False(Working());
        // Returning a tool takes a frame, so frames are run before the position is checked again;
        // a late move would show here.
        f.Frames(2);
        AssertNear(new Vector3(5, -3, 0), button.Position);
        // The list must match exactly: one start at the press, one stop at the release and nothing
        // from the two drags between them.
        Assert.Equal([start, stop], f.Calls());
        if (name != "bp2") Assert.True(f.Hand.ActiveSelf);
    }

    /// <summary>
    /// The limits apply to the position inside the group, which stands at (2, 1). Pointer (2.2,
    /// 2.5) becomes local (0.2, 1.5) and is kept. Pointer (10, 10) becomes (8, 9) and is cut to
    /// (0.79, 1.93); (-10, -10) becomes (-12, -11) and is cut to (-1.56, 0.93). Pointer (1, 9)
    /// becomes (-1, 8), where only y is cut, so each axis is limited on its own.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0.79f, 1.93f)]
    [InlineData(-10f, -10f, -1.56f, 0.93f)]
    [InlineData(2.2f, 2.5f, 0.2f, 1.5f)]
    [InlineData(1f, 9f, -1f, 1.93f)]
    public void The_stethoscope_stays_inside_its_box_whatever_the_pointer_does(float px, float py, float lx, float ly)
    {
        SceneObject? stetho = null;
        using var f = Fixture.Start(build: fx =>
        {
            var group = fx.Add(Fixture.Obj("stethoGroup", 2, 1));
            stetho = Fixture.MakeTool("stethoScope", 0.5f, 1.08f, group);
        });
        DragOf(stetho!).OnPointerPress();
        DragTo(f, stetho!, new Vector2(px, py));
        // The local position is compared because the box belongs to the group; the world position
        // would be shifted by (2, 1).
        AssertNear(new Vector3(lx, ly, 0), stetho!.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_plucker_points_at_the_next_splinter_or_at_the_plate_once_it_holds_one(bool picked)
    {
        SceneObject? plucker = null, nails = null, plate = null;
        using var f = Fixture.Start(build: fx =>
        {
            plucker = fx.Add(Fixture.MakeTool("plucker", 4, -2));
            var tip = Fixture.Obj("tip", 0.5f, 0, plucker);
            tip.AddComponent(new BoxCollider { Enabled = false });
            tip.Tag = "Finish";
            nails = fx.Add(Fixture.Obj("nails", -1, 1));
            // Several splinters are needed to show that only the next one, the first child, is
            // switched on while the second stays off.
            for (var i = 0; i < 3; i++) Fixture.MakeZone("nail", i, 0, nails);
            plate = fx.Add(Fixture.MakeZone("plate", 3, 3));
            fx.Ctrl.plucker = plucker;
            fx.Ctrl.nails = nails;
            fx.Ctrl.plate = plate;
            fx.Ctrl.isNailPicked = picked;
        });
        // The hand and the plucker get different turns beforehand: the press must leave the hand's
        // 15 degrees alone but bring the plucker's 30 back to zero.
        f.Hand.SetTurn(15);
        plucker!.SetTurn(30);
        var p = plucker!;
        DragOf(p).OnPointerPress();

        Assert.True(f.Hand.ActiveSelf);
        // The hand stands at a fixed offset from its target. The first splinter is at world (-1,
        // 1), and adding (-0.4, 1) gives (-1.4, 2). The plate is at (3, 3), and adding (0.6, 1.9)
        // gives (3.6, 4.9).
        AssertNear(picked ? new Vector3(3.6f, 4.9f, 0) : new Vector3(-1.4f, 2f, 0), f.Hand.Position);
        Assert.Equal(15f, f.Hand.EulerAngles.Z, 3);
        Assert.True(ColliderOn(p.GetChild(0)));
        // The first splinter's collider comes on in both cases, even when the hand points at the
        // plate.
        Assert.True(ColliderOn(nails!.GetChild(0)));
        Assert.False(ColliderOn(nails.GetChild(1)));
        Assert.Equal(0f, p.EulerAngles.Z);
        // The plucker is enlarged to 1.1 while held, and the release below has to restore a scale
        // of exactly one.
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), p.LocalScale);

        DragOf(p).OnPointerRelease();
        Assert.False(f.Hand.ActiveSelf);
        Assert.False(ColliderOn(nails.GetChild(0)));
        Assert.True(PulseOn(p));
        Assert.Equal(Vector3.One, p.LocalScale);
    }

    [Fact]
    public void A_fruit_is_drawn_above_the_others_while_held()
    {
        SceneObject? fruit = null, mouth = null;
        using var f = Fixture.Start(build: fx =>
        {
            fruit = fx.Add(Fixture.MakeTool("apple", 4, -2));
            // The object is given the tag that the fruits of the shipped scene carry, along with
            // their sorting order of 56.
            fruit.Tag = "band";
            fruit.GetComponent<SpriteDisplay>()!.SortingOrder = 56;
            mouth = fx.Add(Fixture.MakeZone("dummyMouth", -1, 2));
            fx.Ctrl.dummyMouth = mouth;
        });
        var sprite = fruit!.GetComponent<SpriteDisplay>()!;

        DragOf(fruit).OnPointerPress();
        // Holding the fruit lifts its order from 56 to 62, and the release must put 56 back, or
        // the fruit would stay in front of the others.
        Assert.Equal(62, sprite.SortingOrder);
        // The mouth is at (-1, 2), and the offset (-0.5, 0.9) places the hand at (-1.5, 2.9).
        AssertNear(new Vector3(-1.5f, 2.9f, 0), f.Hand.Position);
        Assert.Equal(-50f, f.Hand.EulerAngles.Z, 3);
        Assert.True(ColliderOn(mouth!));

        DragOf(fruit).OnPointerRelease();
        Assert.Equal(56, sprite.SortingOrder);
        Assert.False(ColliderOn(mouth!));
        Assert.True(PulseOn(fruit));
    }

    /// <summary>
    /// The tools that point the hand at a zone. The zone is found by the controller field it is held in.
    /// </summary>
    [Theory]
    [InlineData("thermoMeter", "thermoDummy", -0.3f, 1f, 0f, false, true)]
    [InlineData("bp", "bpCollider", 0f, 1f, 0f, true, true)]
    [InlineData("stethoScope", "stethoCollider", -1f, 1f, 0f, false, true)]
    [InlineData("xRay", "xrayDummy", -1f, 1f, 0f, false, true)]
    [InlineData("strip", "stripP", -1f, 1f, 0f, false, true)]
    [InlineData("eyeDroper", "dummyEye", -1f, 1f, 0f, false, true)]
    [InlineData("syrup", "spoon", 0.2f, 1f, 0f, false, true)]
    [InlineData("tab", "dummyMouth", -0.3f, 0.7f, 0f, false, true)]
    [InlineData("oxygenMask", "maskCollider", -1f, 1f, 0f, false, true)]
    [InlineData("sprayT", "dustTongue", -0.4f, 0.3f, 0f, false, true)]
    [InlineData("pipeM", "waterM", -0.3f, 0.8f, 0f, false, true)]
    [InlineData("magnifierM", "waterM", -0.3f, 0.8f, 0f, false, true)]
    [InlineData("toolW", "teethB", -0.3f, 0.8f, 0f, false, true)]
    [InlineData("gun", "teethB", -0.3f, 0.8f, 0f, false, true)]
    [InlineData("tube", "brush", -1f, 1f, 0f, false, true)]
    [InlineData("shiner", "yellow", -0.4f, 0.3f, 0f, false, true)]
    [InlineData("feeder2", "dummyMouth", -0.5f, 0.9f, -50f, false, true)]
    [InlineData("milk", "feeder", -0.2f, 1.8f, -50f, false, true)]
    [InlineData("cap", "feeder", -0.2f, 1.4f, -50f, false, true)]
    [InlineData("towel", "headCollider", 0f, 0.2f, -60f, false, true)]
    [InlineData("dryer", "headCollider", 0f, 0.2f, -60f, false, false)]
    [InlineData("comb", "headCollider", 0f, 0.2f, -60f, false, false)]
    [InlineData("spray", "headCollider", 0f, 0.2f, -60f, false, true)]
    [InlineData("toy", "tub", 0f, 0.2f, -60f, false, true)]
    public void A_tool_shows_the_hand_at_its_zone_and_switches_the_zone_on_while_held(
        string tool, string zoneField, float dx, float dy, float handTurn, bool zoneStaysOn, bool pulseBack)
    {
        SceneObject? obj = null, zone = null;
        using var f = Fixture.Start(build: fx =>
        {
            obj = fx.Add(Fixture.MakeTool(tool, 4, -2));
            // Every row gets a first child with a collider that is off, whether or not that tool's
            // rule touches one.
            Fixture.Obj("child0", 0, 0, obj).AddComponent(new BoxCollider { Enabled = false });
            zone = fx.Add(Fixture.MakeZone("zone", -1, 2));
            // The field is looked up by its name in the row and must be public. A renamed field
            // makes the lookup return null, so the row fails here before any press. The zone
            // object is itself named just "zone", so a rule can recognise it only through the
            // controller.
            typeof(level1).GetField(zoneField)!.SetValue(fx.Ctrl, zone);
            // This tool is also held in a controller field of its own, which the row has to fill
            // besides the zone.
            if (tool == "bp") fx.Ctrl.bp = obj;
        });
        obj!.GetComponent<ScaleHelper2>()!.Enabled = true;

        DragOf(obj).OnPointerPress();
        Assert.True(f.Hand.ActiveSelf);
        // The offsets in the row are added to the zone's place at (-1, 2). For thermoMeter, -0.3
        // and 1 put the hand at (-1.3, 3).
        AssertNear(new Vector3(-1 + dx, 2 + dy, 0), f.Hand.Position);
        Assert.Equal(handTurn, f.Hand.EulerAngles.Z, 3);
        Assert.True(ColliderOn(zone!));
        Assert.False(PulseOn(obj));

        DragOf(obj).OnPointerRelease();
        Assert.False(f.Hand.ActiveSelf);
        // Releasing switches the zone off again except in the bp row, where it stays on.
        Assert.Equal(zoneStaysOn, ColliderOn(zone!));
        // The pulse comes back after the release except for the dryer and the comb.
        Assert.Equal(pulseBack, PulseOn(obj));
        Assert.Empty(f.Calls());
    }

    [Theory]
    [InlineData("brush")]
    [InlineData("towel")]
    public void A_tool_shown_in_use_swaps_its_pictures_while_held(string name)
    {
        SceneObject? tool = null;
        using var f = Fixture.Start(build: fx =>
        {
            tool = fx.Add(Fixture.MakeTool(name, 4, -2));
            for (var i = 0; i < 2; i++)
            {
                var child = Fixture.Obj("picture" + i, 0, 0, tool);
                child.AddComponent(new SpriteDisplay { Sprite = "tools/in-use", Visible = false });
                // The two tools hide their pictures differently: the brush's children are inactive
                // objects, while the towel's are active objects whose sprite is not visible.
                if (name == "brush") child.SetActive(false);
            }
        });
        var own = tool!.GetComponent<SpriteDisplay>()!;
        SceneObject Child(int i) => tool.GetChild(i);
        // A picture counts as drawn only when its object is active and its sprite visible, so the
        // one check fits both ways of hiding.
        bool Drawn(SceneObject o) => o.ActiveSelf && o.GetComponent<SpriteDisplay>()!.Visible;

        DragOf(tool).OnPointerPress();
        Assert.False(own.Visible);
        if (name == "brush")
        {
            Assert.True(Child(0).ActiveSelf && Child(1).ActiveSelf);
            // The held brush has a depth scale of 0, not 1, and the comparison is exact.
            Assert.Equal(new Vector3(1, 1, 0), tool.LocalScale);
        }
        else
        {
            Assert.True(Drawn(Child(0)));
        }

        DragOf(tool).OnPointerRelease();
        Assert.True(own.Visible);
        Assert.False(Drawn(Child(0)));
        if (name == "brush") Assert.False(Child(1).ActiveSelf);
    }

    [Fact]
    public void Tools_with_a_working_tip_switch_the_tip_on_only_while_held()
    {
        SceneObject? remover = null;
        using var f = Fixture.Start(build: fx =>
        {
            remover = fx.Add(Fixture.MakeTool("dirtRemover", 4, -2));
            Fixture.Obj("dirtCollider", 0.3f, 0, remover).AddComponent(new BoxCollider { Enabled = false });
        });
        // The hand is shown first because this press must hide it; a hand that was already hidden
        // would prove nothing.
        f.Hand.Show();
        DragOf(remover!).OnPointerPress();
        Assert.False(f.Hand.ActiveSelf);
        Assert.True(ColliderOn(remover!.GetChild(0)));
        DragOf(remover).OnPointerRelease();
        Assert.False(ColliderOn(remover.GetChild(0)));
        Assert.True(PulseOn(remover));
    }

    [Fact]
    public void Dragging_stops_the_objects_own_animation_and_pulse()
    {
        using var f = Fixture.Start(build: fx =>
        {
            // The object gets both kinds of animation component, and the clip and the pulse are
            // set running below, so that each has something to stop.
            fx.Tool.AddComponent(new AnimationPlayer { Clip = new AnimationClip("wobble", 1, true) });
            fx.Tool.AddComponent(new Animator());
        });
        f.Tool.GetComponent<AnimationPlayer>()!.Play();
        f.Tool.GetComponent<ScaleHelper2>()!.Enabled = true;

        // No press comes first, so the drag alone has to stop the animation and the pulse.
        DragTo(f, f.Tool, new Vector2(0, 0));
        Assert.False(f.Tool.GetComponent<AnimationPlayer>()!.IsPlaying);
        Assert.False(f.Tool.GetComponent<Animator>()!.Enabled);
        Assert.False(PulseOn(f.Tool));
    }

    [Fact]
    public void An_object_no_rule_knows_is_dragged_and_returned_with_only_a_click()
    {
        SceneObject? thing = null;
        // The name matches no rule, so this shows what is common to all such objects: drag, return
        // and click, without the hand and without an error.
        using var f = Fixture.Start(build: fx => thing = fx.Add(Fixture.MakeTool("pebble", 4, -2)));
        var drag = DragOf(thing!);

        drag.OnPointerPress();
        DragTo(f, thing!, new Vector2(1, 1));
        AssertNear(new Vector3(1, 1, 0), thing!.Position);
        drag.OnPointerRelease();
        f.Frames(1);
        AssertNear(new Vector3(4, -2, 0), thing.Position);
        Assert.False(f.Hand.ActiveSelf);
        Assert.Equal(1, f.SoundsPlayed("click"));
        Assert.Equal(0, f.Rt.ErrorCount);
    }

    [Fact]
    public void Without_a_controller_a_tool_is_still_dragged_and_returned()
    {
        using var f = Fixture.Start();
        // Destroying the controller clears the static instance at once, with no frame in between.
        // Press, drag and release must then cope with a null instance, which the error count at
        // the end confirms.
        f.Controller.Destroy();
        Assert.Null(level1.Instance);
        var drag = DragOf(f.Tool);

        drag.OnPointerPress();
        DragTo(f, f.Tool, new Vector2(1, 1));
        drag.OnPointerRelease();
        f.Frames(1);
        AssertNear(new Vector3(2, -1, 0), f.Tool.Position);
        Assert.Equal(0, f.Rt.ErrorCount);
    }
}
