using CuddleClinic.Scripts.Tests.Checkup;

namespace CuddleClinic.Scripts.Tests.Aids;

public class EasyTouchTests
{
    /// <summary>
    /// A finger that goes down on the offered tool, stays still for <c>hold</c> seconds (0: a tap) and
    /// comes up; then the calls the game made, in order, with runs of one operation counted.
    /// </summary>
    public static TheoryData<string, bool, float, string> Fingers => new()
    {
        // Rubbing: it rubs while the finger stays and stops with it (75 physics steps held, less the flight).
        { "tissue", true, 1.5f, "tissueRub×67" },
        { "tissue", false, 1.5f, "" },
        // Placing: the tap alone places it.
        { "thermoMeter", true, 0f, "thermoMoveFun×1" },
        { "thermoMeter", false, 0f, "" },
        // Held and pressed buttons work as they always did.
        { "bp2", true, 1f, "bpWorkingFun×1 bpWorkingFunStop×1" },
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
        room.Pointer(at, true);
        room.Seconds(hold);
        room.Pointer(at, false);
        room.Seconds(2f);

        var made = room.Rt.Trace.Events.Skip(from).Where(e => e.Kind == "call").Select(e => e.Name!).ToList();
        Assert.Equal(calls, Runs(made));
    }

    [Fact]
    public void Letting_go_of_a_rubbing_tool_stops_it_as_a_release_does_and_the_bar_keeps_its_value()
    {
        using var room = AidRoom.Offering("tissue", r => r.Rt.Settings.SetInt(EasyTouch.SettingKey, 1));
        var tissue = room["tissue"];
        var home = tissue.Position;
        room.Pointer(home, true);
        room.Seconds(0.5f);
        Assert.True(System.Numerics.Vector2.Distance(ToolReach.Point(tissue), ToolReach.Point(room["dummyNose"])) < 0.3f, "the tissue is not on the nose");
        Assert.True(room.C.fillValue > 0);

        room.Pointer(home + new System.Numerics.Vector3(3, 3, 0), false);
        var kept = room.C.fillValue;
        room.Seconds(1f);
        // Home in its box (which pulses again, so its child sways a little with it).
        Assert.True(System.Numerics.Vector3.Distance(home, tissue.Position) < 0.1f, $"the tissue is at {tissue.Position}, not home at {home}");
        Assert.Equal(kept, room.C.fillValue);
        Assert.False(room.ColliderOn("dummyNose"));
        Assert.False(room.Hand.ActiveSelf);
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
