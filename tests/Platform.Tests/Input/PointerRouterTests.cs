/*
 * Checks who hears the pointer when it goes down, stays down and comes up, and how long a key
 * press is reported. A test starts an empty game with TestWorld, adds objects whose PointerLog
 * components write "name event" lines into one shared list, and sets the pointer in screen pixels.
 * The runtime must then be stepped before the list is compared, because the events are told during
 * a step. Since the list is shared, it shows both which object won and in what sequence things
 * happened. The two later classes check the way from window pixels to world and canvas positions.
 */
using System.Numerics;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tests.Physics;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Platform.Tests.Input;

public class PointerRouterTests
{
    // The 1280 × 720 window shows 17.78 × 10 world units: 72 pixels a unit, world (0, 0) at (640, 360).
    private static Vector2 ScreenOf(float x, float y) => new(640 + x * 72, 360 - y * 72);

    /// <summary>
    /// Builds a 2 × 2 box centred at (x, 0), so it covers x - 1 to x + 1. A null sorting adds no
    /// SpriteDisplay at all, which is a different case from a sprite with order 0.
    /// </summary>
    private static SceneObject Tool(GameRuntime rt, List<string> log, string name, float x, int? sorting = null, SceneObject? parent = null)
    {
        var o = TestWorld.Box(rt, name, x, 0, 2, 2, parent);
        if (sorting is { } s) o.AddComponent(new SpriteDisplay { SortingOrder = s });
        o.AddComponent(new PointerLog { Into = log });
        return o;
    }

    [Theory]
    // name of the winner; the pair is (first in tree, second in tree) with their sorting orders (null: no sprite)
    [InlineData(5, 1, "first")]
    [InlineData(1, 5, "second")]
    [InlineData(3, 3, "second")]       // tie: later in the tree is on top
    [InlineData(null, null, "second")] // no sprites count as 0
    [InlineData(-1, null, "second")]
    public void Press_goes_to_the_topmost_collider_by_drawing_order(int? first, int? second, string winner)
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        Tool(rt, log, "first", 0, first);
        Tool(rt, log, "second", 0.5f, second);

        // x = 0.3 lies in both boxes, which cover -1 to 1 and -0.5 to 1.5, so drawing order alone
        // picks the winner.
        rt.Input.SetPointer(ScreenOf(0.3f, 0), true);
        rt.Step();

        Assert.Equal([$"{winner} press"], log);
        Assert.Equal(winner, rt.Pointer.Pressed?.Name);
    }

    [Fact]
    public void A_child_without_sprite_is_drawn_with_its_parents_sorting_order()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var tray = rt.Scenes.Spawn(new SceneObject("tray"));
        tray.AddComponent(new SpriteDisplay { SortingOrder = 10 });
        // The tool has no sprite of its own, so it takes the tray's 10 and beats the pet's 4.
        // Counted as 0 it would lose.
        Tool(rt, log, "tool", 0, parent: tray);
        Tool(rt, log, "pet", 0, 4); // later in the tree, but lower

        rt.Input.SetPointer(ScreenOf(0, 0), true);
        rt.Step();
        Assert.Equal(["tool press"], log);
    }

    [Fact]
    public void Held_pointer_drags_every_frame_and_releases_once()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        Tool(rt, log, "tool", 0);

        rt.Input.SetPointer(ScreenOf(0, 0), true);
        rt.Step();
        Assert.Equal(["tool press"], log);

        // The drag goes to the pressed object wherever the pointer moves, even off its collider.
        rt.Input.SetPointer(ScreenOf(5, 3), true);
        // The point (5, 3) is well outside the box, which ends at 1. The pointer is set once for
        // three frames: the held state carries over and gives one drag a frame.
        rt.Frames(3);
        Assert.Equal(["tool press", "tool drag", "tool drag", "tool drag"], log);
        // The pointer was set at 640 + 5 × 72 = 1000 and 360 - 3 × 72 = 144 pixels, which must
        // come back as world (5, 3).
        Assert.Equal(5f, rt.Pointer.WorldPosition.X, 3);
        Assert.Equal(3f, rt.Pointer.WorldPosition.Y, 3);

        rt.Input.SetPointer(ScreenOf(5, 3), false);
        // Three frames with the pointer up must give a single release, and no drag on the release
        // frame.
        rt.Frames(3);
        Assert.Equal(["tool press", "tool drag", "tool drag", "tool drag", "tool release"], log);
        Assert.Null(rt.Pointer.Pressed);
    }

    [Fact]
    public void Release_reaches_the_pressed_object_after_its_collider_was_disabled()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var tool = Tool(rt, log, "tool", 0);
        rt.Input.SetPointer(ScreenOf(0, 0), true);
        rt.Step();

        // The collider is needed to find the object on a press. After that the press is tied to
        // the object, so the next frame still drags it.
        tool.GetComponent<BoxCollider>()!.Enabled = false;
        rt.Step();
        rt.Input.SetPointer(ScreenOf(0, 0), false);
        rt.Step();
        Assert.Equal(["tool press", "tool drag", "tool release"], log);

        // With its collider off the object cannot be pressed again.
        log.Clear();
        rt.Input.SetPointer(ScreenOf(0, 0), true);
        rt.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void A_destroyed_pressed_object_hears_nothing_more()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var tool = Tool(rt, log, "tool", 0);
        rt.Input.SetPointer(ScreenOf(0, 0), true);
        rt.Step();
        // Destroyed while held: neither the drag due on the next step nor the later release may
        // reach it or raise an error.
        tool.Destroy();
        rt.Step();
        rt.Input.SetPointer(ScreenOf(0, 0), false);
        rt.Step();
        Assert.Equal(["tool press"], log);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Fact]
    public void A_tap_between_two_frames_is_a_press_and_a_release_in_one_frame()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        Tool(rt, log, "tool", 0);
        // Both changes come before a single step, so an input that kept just the latest state
        // would lose the tap.
        rt.Input.SetPointer(ScreenOf(0, 0), true);
        rt.Input.SetPointer(ScreenOf(0, 0), false);
        rt.Step();
        Assert.Equal(["tool press", "tool release"], log);

        // Up and down again between frames ends the old press before the new one starts.
        log.Clear();
        rt.Input.SetPointer(ScreenOf(0, 0), true);
        rt.Step();
        // The pointer is down at both steps, so the short gap between them has to be remembered.
        // The frame then tells a release and a press, and no drag.
        rt.Input.SetPointer(ScreenOf(0, 0), false);
        rt.Input.SetPointer(ScreenOf(0, 0), true);
        rt.Step();
        Assert.Equal(["tool press", "tool release", "tool press"], log);
    }

    [Fact]
    public void A_press_on_a_ui_control_does_not_reach_the_world_below()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        // Order 1000 puts the tool far above a sprite of order 0, yet the panel's image at the
        // window centre still takes the press.
        Tool(rt, log, "tool", 0, 1000);
        var panel = rt.Scenes.Spawn(new SceneObject("panel"));
        panel.AddComponent(new UiImage { Size = new Vector2(400, 400) });
        panel.AddComponent(new PointerLog { Into = log });

        rt.Input.SetPointer(ScreenOf(0, 0), true);
        rt.Step();
        Assert.Equal(["panel press"], log);
    }

    [Fact]
    public void Keys_count_on_the_frame_after_they_went_down_only()
    {
        var rt = TestWorld.Start();
        // A key going down shows after the next step and is cleared by the one after that, so it
        // reads as pressed for one frame.
        rt.Input.KeyDown(Key.Escape);
        Assert.False(rt.Input.WasPressed(Key.Escape));
        rt.Step();
        Assert.True(rt.Input.WasPressed(Key.Escape));
        Assert.False(rt.Input.WasPressed(Key.Enter));
        rt.Step();
        Assert.False(rt.Input.WasPressed(Key.Escape));
    }
}

public class PointerThroughCameraTests
{
    [Theory]
    [InlineData(1280, 720, 712, 288)]  // world (1, 1) at 72 pixels a unit
    [InlineData(1024, 768, 569.6, 326.4)] // 57.6 pixels a unit under a 96-pixel bar
    public void Press_finds_the_object_under_the_pointer_in_any_window(float w, float h, float sx, float sy)
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        // Half the box is 0.05 units, or 3.6 pixels at 72 a unit, so even a small mapping error
        // would miss it. In the 4:3 window the point is 512 + 57.6 = 569.6 across and 384 - 57.6 =
        // 326.4 down.
        var tool = TestWorld.Box(rt, "tool", 1, 1, 0.1f, 0.1f);
        tool.AddComponent(new PointerLog { Into = log });
        rt.Input.ScreenSize = new Vector2(w, h);
        rt.Input.SetPointer(new Vector2(sx, sy), true);
        rt.Step();
        Assert.Equal(["tool press"], log);
        Assert.Equal(1f, rt.Pointer.WorldPosition.X, 3);
        Assert.Equal(1f, rt.Pointer.WorldPosition.Y, 3);
    }
}

public class PointerOnCanvasTests
{
    [Fact]
    public void Canvas_objects_get_the_pointer_in_canvas_units_and_their_colliders_take_no_world_hits()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var world = TestWorld.Box(rt, "tool", 0, 0);
        world.AddComponent(new PointerLog { Into = log });
        // A canvas object with a wide collider at the canvas centre: in world units it would cover the view.
        var button = rt.Scenes.Spawn(new SceneObject("petBtn") { LocalPosition = new Vector3(600, 0, 0) });
        button.AddComponent(new UiImage { Size = new Vector2(100, 100) });
        // The child has no UiImage itself and counts as being on the canvas through its parent.
        // Were its collider tested in the world, it would compete with the tool for the press.
        var child = button.AddChild(new SceneObject("tip"));
        child.AddComponent(new BoxCollider { Size = new Vector2(400, 400) });

        // The window centre is canvas (0, 0). The button's image covers 550 to 650 across, so it
        // does not take this press.
        rt.Input.SetPointer(new Vector2(640, 360), true);
        rt.Step();
        Assert.Equal(["tool press"], log);
        Assert.True(UiLayer.IsOnCanvas(child));
        Assert.Equal(Vector2.Zero, rt.Pointer.PositionFor(child));
        Assert.Equal(rt.Pointer.WorldPosition, rt.Pointer.PositionFor(world));

        // A pixel is 1.5 canvas units here, with the origin in the centre and y up: the top right
        // corner is 640 × 1.5 = 960 right and 360 × 1.5 = 540 up.
        rt.Input.SetPointer(new Vector2(1280, 0), true);
        rt.Step();
        Assert.Equal(new Vector2(960, 540), rt.Pointer.PositionFor(button));
    }
}
