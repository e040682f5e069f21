/*
 * Checks when the idle hint appears, going by the trace's hint events and the hint's own Showing
 * flag. Three tests play in an AidRoom that offers one tool, and the last runs the shipped
 * "level2" with the exit panel up. The timing tests run to 0.1 seconds short of a limit, assert
 * that no new hint has come, then step just past it.
 */
using CuddleClinic.Scripts.Tests.Checkup;

namespace CuddleClinic.Scripts.Tests.Aids;

public class IdleHintTests
{
    public static TheoryData<string, ToolKind> Kinds => AidRoom.OneOfEachKind;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_hint_comes_at_six_seconds_not_before_again_every_eight_and_changes_nothing(string tool, ToolKind kind)
    {
        using var room = AidRoom.Offering(tool);
        Assert.Equal(kind, ToolRules.RowOf(room[tool])!.Kind);
        var hint = room.Rt.Instances.Get<IdleHint>()!;
        // Taken before any waiting, so the later comparisons cover the wait, the show and the
        // repeat.
        var before = AidRoom.State(room);

        room.Seconds(IdleHint.FirstAfter - 0.1f);
        Assert.Empty(AidRoom.Hints(room));
        Assert.False(hint.Showing);
        room.Seconds(0.2f);
        Assert.Equal([tool], AidRoom.Hints(room));
        Assert.True(hint.Showing);
        Assert.True(hint.Hand!.ActiveInHierarchy);

        // Half-way through the show, and after it, the game is just as it was.
        room.Seconds(IdleHint.ShowTime / 2);
        Assert.Equal(before, AidRoom.State(room));
        room.Seconds(IdleHint.ShowTime / 2 + 0.1f);
        Assert.False(hint.Showing);
        Assert.Equal(before, AidRoom.State(room));

        // The clock stands at FirstAfter + ShowTime + 0.2 here, so this stops at FirstAfter +
        // Every - 0.1. The repeat is therefore counted from the start of the last hint, not from
        // its end.
        room.Seconds(IdleHint.Every - IdleHint.ShowTime - 0.3f);
        Assert.Single(AidRoom.Hints(room));
        room.Seconds(0.3f);
        Assert.Equal([tool, tool], AidRoom.Hints(room));
        Assert.Equal(before, AidRoom.State(room));
    }

    [Fact]
    public void Picking_the_tool_up_starts_the_wait_over_and_no_hint_shows_while_it_is_held()
    {
        using var room = AidRoom.Offering("tissue");
        var tissue = room["tissue"].Position;
        // Uses up part of the wait first: if these four seconds still counted after the release,
        // the hint would fall inside the FirstAfter - 0.1 checked below.
        room.Seconds(4f);
        room.Pointer(tissue, true);
        room.Seconds(10f); // held far longer than the wait, off its zone
        room.Pointer(tissue, true);
        Assert.Empty(AidRoom.Hints(room));

        room.Pointer(tissue, false);
        room.Seconds(IdleHint.FirstAfter - 0.1f);
        Assert.Empty(AidRoom.Hints(room));
        room.Seconds(0.2f);
        Assert.Equal(["tissue"], AidRoom.Hints(room));
    }

    [Fact]
    public void A_hint_under_way_goes_when_the_child_takes_the_tool()
    {
        using var room = AidRoom.Offering("thermoMeter");
        var hint = room.Rt.Instances.Get<IdleHint>()!;
        room.Seconds(IdleHint.FirstAfter + 0.5f);
        Assert.True(hint.Showing);
        room.Pointer(room["thermoMeter"].Position, true);
        Assert.False(hint.Showing);
        Assert.False(hint.Hand!.ActiveInHierarchy);
    }

    [Fact]
    public void No_hint_while_the_exit_panel_is_up_and_the_wait_starts_over_when_it_goes()
    {
        using var rt = ShippedGame.Start("level2");
        var tissue = rt.Find("tissue")!;
        for (var i = 0; i < 600 && !ToolReach.IsOffered(tissue); i++) rt.Step();
        rt.Input.KeyDown(CuddleClinic.Platform.Input.Key.Escape);
        rt.RunFor(IdleHint.FirstAfter * 2);
        Assert.NotNull(ExitPanel.Instance!.OpenPanel);
        Assert.DoesNotContain(rt.Trace.Events, e => e.Kind == "hint");

        // The panel was up for twice the wait, so a count that had run on behind it would give a
        // hint at once. Instead a full FirstAfter has to pass again.
        ExitPanel.Instance.No();
        rt.RunFor(IdleHint.FirstAfter - 0.1f);
        Assert.DoesNotContain(rt.Trace.Events, e => e.Kind == "hint");
        rt.RunFor(0.2f);
        Assert.Contains(rt.Trace.Events, e => e.Kind == "hint" && e.Name == "tissue");
    }
}
