/*
 * Exercises the selectionDrag component: dragging, gliding home, and reporting a drop on a finish
 * to the scene's controller. World objects from MenuWorld are spawned into a running menu scene,
 * given one frame to start, and then moved with DragTo, which plays a whole press, drag and
 * release. Later frames show the glide, which isDone marks as running. One test works on a real
 * canvas button instead and sets position and flag directly.
 */
using System.Numerics;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Menus;

public class SelectionDragTests
{
    /// <summary>Presses the object where it stands, drags it to <paramref name="to"/> and lets go there.</summary>
    private static void DragTo(MenuWorld w, SceneObject o, Vector2 to)
    {
        // Taken from the object itself, so the press hits its collider. The drag then costs four
        // frames: press, halfway, target and release.
        var from = new Vector2(o.Position.X, o.Position.Y);
        w.PointerAtWorld(from, true);
        w.PointerAtWorld(Vector2.Lerp(from, to, 0.5f), true);
        w.PointerAtWorld(to, true);
        w.PointerAtWorld(to, false);
    }

    // The world objects below stand along the top of the view, clear of the scenes' canvas buttons.
    private const float Top = 4f;

    [Fact]
    public void A_button_let_go_away_from_home_glides_back_at_0_3_a_frame_and_stops_exactly_on_its_start()
    {
        using var w = MenuWorld.Start("Selection2");
        var o = w.Rt.Scenes.Spawn(MenuWorld.WorldDragButton("petBtn", 1.25f, Top));
        var drag = o.GetComponent<selectionDrag>()!;
        // Lets the component start while the object is still at its home; dragging sooner would
        // leave it no frame to do so.
        w.Frames(1);

        DragTo(w, o, new Vector2(2.25f, Top));
        // The release frame already took the first 0.3 step back.
        var distances = new List<float> { Vector3.Distance(o.Position, new Vector3(1.25f, Top, 0)) };
        for (var i = 0; i < 4; i++)
        {
            w.Frames(1);
            distances.Add(Vector3.Distance(o.Position, new Vector3(1.25f, Top, 0)));
        }

        // The drag was one unit long, so the distances run 0.7, 0.4, 0.1 and then 0: the last 0.1
        // is shorter than a step, and the button lands on its home instead of overshooting.
        Assert.Equal(0.7f, distances[0], 4);
        Assert.Equal(0.4f, distances[1], 4);
        Assert.Equal(0.1f, distances[2], 4);
        Assert.Equal(new Vector3(1.25f, Top, 0), o.Position);
        Assert.False(drag.isDone);
        Assert.Equal(0f, distances[4]);
    }

    [Fact]
    public void A_canvas_button_glides_as_fast_as_a_world_one_in_canvas_units()
    {
        using var w = MenuWorld.Start("Selection2");
        var three = w.Get("3");
        var home = three.Position;
        three.Position = home + new Vector3(100, 0, 0);
        // Setting the flag starts the glide without any pointer input.
        three.GetComponent<selectionDrag>()!.isDone = true;
        w.Frames(1);
        // A world unit is 108 canvas units, so a step is 32.4 and 67.6 remain. Three more frames
        // give 35.2, 2.8 and 0.
        Assert.Equal(100 - 0.3f * 108, three.Position.X - home.X, 3);
        w.Frames(3);
        Assert.Equal(home, three.Position);
    }

    [Fact]
    public void A_stopped_button_stays_put_when_dragged()
    {
        using var w = MenuWorld.Start("Selection2");
        var o = w.Rt.Scenes.Spawn(MenuWorld.WorldDragButton("petBtn", 0, Top));
        var drag = o.GetComponent<selectionDrag>()!;
        // Set before the first frame, so the drag below meets a button that is already stopped.
        drag.isStop = true;
        w.Frames(1);

        DragTo(w, o, new Vector2(3, Top - 1));
        w.Frames(5);
        Assert.Equal(new Vector3(0, Top, 0), o.Position);
        Assert.False(drag.isDone);
    }

    [Fact]
    public void Pressing_a_button_stops_its_pulse()
    {
        using var w = MenuWorld.Start("Selection2");
        var o = w.Rt.Scenes.Spawn(MenuWorld.WorldDragButton("petBtn", 0, Top));
        var pulse = o.AddComponent(new ScaleHelper2 { FinalScale = new Vector3(1.1f, 1.1f, 1) });
        w.Frames(1);
        w.PointerAtWorld(new Vector2(0, Top), true);
        Assert.False(pulse.Enabled);
    }

    [Theory]
    [InlineData("Selection2", 0.7f, 0.78f)]
    [InlineData("Selection1", 1f, 1.1f)]
    public void A_respawn_button_dragged_onto_a_finish_is_singled_out_by_its_scenes_controller(string scene, float others, float chosen)
    {
        using var w = MenuWorld.Start(scene);
        var row = new SceneObject("row");
        var a = MenuWorld.WorldDragButton("a", -4, Top);
        var b = MenuWorld.WorldDragButton("b", -2, Top);
        // The tag alone decides which of the two counts when dropped on the finish; otherwise they
        // are built alike.
        b.Tag = "Respawn";
        row.AddChild(a);
        row.AddChild(b);
        // A scale that neither controller sets, so any change made by a drop is noticeable.
        a.LocalScale = b.LocalScale = new Vector3(0.9f, 0.9f, 1);
        w.Rt.Scenes.Spawn(row);
        var finish = new SceneObject("bed") { Tag = "Finish", LocalPosition = new Vector3(3, Top, 0) };
        // The finish covers x from 2 to 4, so a drop at 3 lands in its middle.
        finish.AddComponent(new BoxCollider { Size = new Vector2(2, 2) });
        w.Rt.Scenes.Spawn(finish);
        w.Frames(1);

        DragTo(w, a, new Vector2(3, Top)); // not tagged: nothing happens
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), b.LocalScale);
        // Button a has 7 units to go home, 24 steps of 0.3, so after 30 frames it is clear of the
        // finish before b is dropped there.
        w.Frames(30);
        DragTo(w, b, new Vector2(3, Top));

        // The controller rescales the siblings as well as the dropped button, which is why both
        // share the parent "row". In Selection2 the others keep a depth of 1, while the chosen one
        // is scaled on all three axes.
        Assert.Equal(new Vector3(others, others, scene == "Selection2" ? 1 : others), a.LocalScale);
        Assert.Equal(new Vector3(chosen, chosen, chosen), b.LocalScale);
    }
}
