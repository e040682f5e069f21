using System.Numerics;
using CuddleClinic.Scripts.Tests.Checkup;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>A tool the child may use next stays where the child saw it, long enough for a finger to land on it.</summary>
public class TapPlaceTests
{
    /// <summary>
    /// The offered tissue's box jumps aside; a tap lands where the tissue was drawn <c>ago</c> seconds
    /// before. Within the last 0.2 s the tissue still takes it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.15f, true)]
    [InlineData(0.3f, false)]
    public void A_tool_that_just_moved_takes_a_tap_where_it_was_drawn_a_moment_ago(float ago, bool taken)
    {
        using var room = AidRoom.Offering("tissue", r => r.Rt.Settings.SetInt(EasyTouch.SettingKey, 1));
        var tissue = room["tissue"];
        var was = new Vector3(ToolReach.Point(tissue), 0);
        tissue.Parent!.Position += new Vector3(0, -3, 0);
        room.Seconds(ago);
        Assert.NotNull(tissue.Parent);
        room.Tap(was);
        room.Frames(20);
        Assert.Equal(taken, room.C.fillValue > 0 || tissue.GetComponent<level1DragTool>()!.IsWorking);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_move_that_would_carry_off_the_offered_tool_waits_half_a_second_after_a_tap(bool tapped)
    {
        using var room = AidRoom.Offering("tissue");
        var box = room["tissue"].Parent!;
        var home = box.Position;
        // A tap on nothing in particular, then the tray starts to go.
        if (tapped) room.Tap(new Vector3(6, 3.5f, 0));
        room.C.MoveLocal(box, box.LocalPosition + new Vector3(-5, 0, 0), 0.2f);
        room.Seconds(level1.StillAfterTapTime - 0.1f);
        Assert.Equal(tapped, Vector3.Distance(home, box.Position) < 1e-3f);
        room.Seconds(0.4f);
        Assert.True(Vector3.Distance(home, box.Position) > 4.9f);
    }

    [Fact]
    public void The_next_fruit_takes_a_tap_at_its_place_the_moment_it_shows()
    {
        using var a = new ShippedActivity("level4", pet: 2);
        var rt = a.Rt;
        rt.Settings.SetInt(EasyTouch.SettingKey, 1);
        var eaten = 0;
        for (var f = 0; f < 60 * 300 && eaten < 7; f++)
        {
            var c = level1.Instance!;
            var fruit = c.fruits != null && c.fruitCounter < c.fruits.Length ? c.fruits[c.fruitCounter] : null;
            var laidOut = rt.Trace.Events.Count(e => e.Kind == "seq" && e.Name == "fruitBlink") > eaten;
            if (laidOut && fruit is { ActiveInHierarchy: true } && !ToolReach.IsOffered(fruit))
            {
                // Shown, not offered yet: one quick tap where it lies, then hands off.
                var calls = rt.Trace.Events.Count(e => e.Kind == "call" && e.Name == "fruitEatFn");
                var screen = rt.Scenes.Active.Camera.WorldToScreen(ToolReach.Point(fruit), 1280, 720);
                rt.Input.SetPointer(screen, true);
                rt.Input.SetPointer(screen, false);
                rt.RunFor(level1DragTool.EarlyTapWait + EasyCarry.FlightTime + 0.2f);
                Assert.True(rt.Trace.Events.Count(e => e.Kind == "call" && e.Name == "fruitEatFn") == calls + 1, $"fruit {eaten + 1} did not take the tap");
                eaten++;
                continue;
            }
            if (TapPlayer.Offered(rt) is { } tool && !level1DragTool.AnyWorking(rt)) TapPlayer.TapAndWatch(rt, tool);
            else rt.Step();
        }
        Assert.True(eaten == 7, $"{eaten} fruits eaten");
    }
}
