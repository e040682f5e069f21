using CuddleClinic.Scripts.Tests.Checkup;

namespace CuddleClinic.Scripts.Tests.Aids;

public class EasyTouchTests
{
    /// <summary>
    /// A finger that goes down on the offered tool, stays still for <c>hold</c> seconds (0: a tap, the
    /// press and release in one frame) and comes up; then the calls the game made, in order, with runs
    /// of one operation counted.
    /// </summary>
    public static TheoryData<string, bool, float, string> Fingers => new()
    {
        // Rubbing: a tap works it from its first touch of the nose in flight to the end of its working
        // time, 3 s after the flight.
        { "tissue", true, 0f, "tissueRub×159" },
        { "tissue", true, 1.5f, "tissueRub×159" },
        // Held on past the working time, it rubs for as long as the finger stays (5 s).
        { "tissue", true, 5f, "tissueRub×242" },
        { "tissue", false, 1.5f, "" },
        // Placing: the tap alone places it.
        { "thermoMeter", true, 0f, "thermoMoveFun×1" },
        { "thermoMeter", false, 0f, "" },
        // A held button: a tap presses it for its whole hold (no stop: its step ends it); without easy
        // touch it works while held, as it always did.
        { "bp2", true, 0f, "bpWorkingFun×1" },
        { "bp2", true, 1f, "bpWorkingFun×1" },
        { "bp2", false, 1f, "bpWorkingFun×1 bpWorkingFunStop×1" },
        { "machine", true, 0f, "machineWorkingFun×1" },
        { "machine", false, 0f, "machineWorkingFun×1" },
    };

    [Theory]
    [MemberData(nameof(Fingers))]
    public void A_still_finger_on_the_tool_does_its_gesture_only_with_easy_touch(string tool, bool easy, float hold, string calls)
    {
        using var room = AidRoom.Offering(tool, r => r.Rt.Settings.SetInt(EasyTouch.SettingKey, easy ? 1 : 0));
        var at = room[tool].Position;
        var from = room.Rt.Trace.Events.Count;
        if (hold > 0)
        {
            room.Pointer(at, true);
            room.Seconds(hold);
            room.Pointer(at, false);
        }
        else room.Tap(at);
        room.Seconds(12f);

        var made = room.Rt.Trace.Events.Skip(from).Where(e => e.Kind == "call").Select(e => e.Name!).ToList();
        Assert.Equal(calls, Runs(made));
        Assert.False(room[tool].GetComponent<level1DragTool>()!.IsWorking);
    }

    [Fact]
    public void A_tapped_rubbing_tool_works_on_after_the_finger_is_up_then_stops_as_a_release_does_and_the_bar_keeps_its_value()
    {
        using var room = AidRoom.Offering("tissue", r => r.Rt.Settings.SetInt(EasyTouch.SettingKey, 1));
        var tissue = room["tissue"];
        var home = tissue.Position;
        room.Tap(home);
        room.Seconds(1f);
        Assert.True(System.Numerics.Vector2.Distance(ToolReach.Point(tissue), ToolReach.Point(room["dummyNose"])) < 0.3f, "the tissue is not on the nose");
        var early = room.C.fillValue;
        Assert.True(early > 0);
        Assert.True(room.ColliderOn("dummyNose"));

        room.Seconds(1f);
        Assert.True(room.C.fillValue > early, "the tissue stopped rubbing when the finger came up");
        room.Seconds(EasyCarry.FlightTime + level1DragTool.TapWorkTime - 2f + 0.1f);
        var kept = room.C.fillValue;
        room.Seconds(1f);
        // Home in its box (which pulses again, so its child sways a little with it).
        Assert.True(System.Numerics.Vector3.Distance(home, tissue.Position) < 0.1f, $"the tissue is at {tissue.Position}, not home at {home}");
        Assert.Equal(kept, room.C.fillValue);
        Assert.False(room.ColliderOn("dummyNose"));
        Assert.False(room.Hand.ActiveSelf);

        // A second tap goes on from there.
        room.Tap(home);
        room.Seconds(1f);
        Assert.True(room.C.fillValue > kept);
    }

    [Fact]
    public void A_tap_on_something_else_stops_the_tool_at_once_and_a_tap_on_the_working_tool_keeps_it_home()
    {
        using var room = AidRoom.Offering("tissue", r => r.Rt.Settings.SetInt(EasyTouch.SettingKey, 1));
        var tissue = room["tissue"];
        var drag = tissue.GetComponent<level1DragTool>()!;
        var home = tissue.Position;
        room.Tap(home);
        room.Seconds(1f);
        // Tapped again where it works now, or at its home: it goes on, and still knows its home.
        room.Tap(tissue.Position);
        room.Seconds(0.5f);
        Assert.True(drag.IsWorking);
        Assert.Equal(home, drag.startPos);
        room.Seconds(level1DragTool.TapWorkTime - 0.7f);
        room.Tap(home);
        room.Seconds(1f);
        Assert.True(drag.IsWorking, "a tap at the tissue's home did not keep it working");
        Assert.Equal(home, drag.startPos);

        room["machine"].SetBoxCollider(true);
        room["machine"].SetStop(false);
        room.Tap(room["machine"].Position);
        Assert.False(drag.IsWorking);
        var fill = room.C.fillValue;
        room.Frames(2);
        Assert.True(System.Numerics.Vector3.Distance(home, tissue.Position) < 0.1f);
        Assert.False(room.ColliderOn("dummyNose"));
        Assert.Equal(fill, room.C.fillValue);
        Assert.Equal(1, room.Calls("machineWorkingFun"));
    }

    [Fact]
    public void A_tapped_placing_tool_that_no_step_takes_comes_home_as_a_drag_let_go_would()
    {
        using var room = AidRoom.Offering("thermoMeter", r => r.Rt.Settings.SetInt(EasyTouch.SettingKey, 1));
        room["thermoDummy"].SetActive(false); // its zone is gone: nothing can take it
        var home = room["thermoMeter"].Position;
        room.Pointer(home, true);
        room.Pointer(home, false);
        room.Seconds(EasyCarry.FlightTime + EasyCarry.LandingWait + 0.2f);
        Assert.Equal(home, room["thermoMeter"].Position);
        Assert.False(room.Hand.ActiveSelf);
        Assert.Equal(0, room.Calls("thermoMoveFun"));
    }

    private static string Runs(IReadOnlyList<string> calls)
    {
        var parts = new List<string>();
        for (var i = 0; i < calls.Count;)
        {
            var j = i;
            while (j < calls.Count && calls[j] == calls[i]) j++;
            parts.Add($"{calls[i]}×{j - i}");
            i = j;
        }
        return string.Join(" ", parts);
    }
}
