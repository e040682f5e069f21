/*
 * Presses, drags and releases bath tools in a BathRoom and checks what the controller level1
 * switches on and off around them. The first test runs one row per tool through the whole hold and
 * release. The second calls the controller's rub methods itself while a tool is held, then checks
 * that the release ends their sounds, particles and movement but keeps the progress made.
 */
using System.Numerics;
using CuddleClinic.Platform.Physics;

namespace CuddleClinic.Scripts.Tests.Bath;

/// <summary>What pressing and letting go of each bath tool does to the hand, its zone and its pulse.</summary>
public class BathDragRuleTests
{
    [Theory]
    // tool, zone switched on while held, pulse back on release, turn while held
    [InlineData("shampoo", "shampooCollider", true, -40f)]
    [InlineData("towel", "headCollider", true, 0f)]
    [InlineData("dryer", "headCollider", false, 0f)]
    [InlineData("comb", "headCollider", false, 0f)]
    [InlineData("spray", "headCollider", true, 0f)]
    [InlineData("toy0", "tub", true, 0f)]
    public void Holding_a_tool_points_the_hand_at_its_zone_and_switches_the_zone_on_until_let_go(
        string tool, string zone, bool pulseBack, float turn)
    {
        using var room = BathRoom.Start();
        room.Seconds(2);
        var t = room[tool];
        // BathRoom builds its tools locked with their colliders off, so a tool has to be readied
        // before PressAndDrag can pick it up.
        level1.ReadyTool(t);
        room.Frames(1);
        // For the shampoo the hand points at the head, although the zone switched on is the
        // shampoo's own contact piece.
        var target = tool == "toy0" ? room["tub"] : room.Head;
        // Well clear of both zones: the head zone spans x -5 to -3 and the tub x -5.5 to -2.5, so
        // nothing is rubbed during the drag.
        var away = new Vector3(4, 3, 0);

        room.PressAndDrag(t, away);
        Assert.True(room.Hand.ActiveSelf);
        Assert.True(Vector3.Distance(target.Position + new Vector3(0, 0.2f, 0), room.Hand.Position) < 1e-3f);
        Assert.Equal(-60f, room.Hand.EulerAngles.Z, 3);
        Assert.True(room.ColliderOn(zone));
        Assert.False(room.Pulsing(tool));
        Assert.Equal(turn, t.EulerAngles.Z, 3);
        Assert.True(Vector3.Distance(away, t.Position) < 1e-3f);

        room.Pointer(away, false);
        room.Frames(1);
        Assert.False(room.Hand.ActiveSelf);
        Assert.False(room.ColliderOn(zone));
        Assert.Equal(pulseBack, room.Pulsing(tool));
        Assert.Equal(0f, t.EulerAngles.Z, 3);
        // The tool sits at its slot's origin, so going home means matching the slot's position
        // exactly.
        Assert.True(room[tool + "Slot"].Position == t.Position);
        // The head and the tub stay off for the tools that do not use them.
        if (zone != "headCollider") Assert.False(room.ColliderOn("headCollider"));
        Assert.False(room.ColliderOn("tub"));
    }

    [Fact]
    public void Letting_go_of_a_working_tool_stops_what_its_rubbing_started()
    {
        using var room = BathRoom.Start();
        room.Seconds(2);
        var c = room.C;
        // The rub runs by direct call while the tool is held away from the pet, so no contact is
        // needed to start the effects, and the release alone has to stop them.
        void HoldAndLetGo(string tool, Action rub)
        {
            level1.ReadyTool(room[tool]);
            room.PressAndDrag(room[tool], new Vector3(4, 3, 0));
            rub();
            room.Pointer(new Vector3(4, 3, 0), false);
        }

        HoldAndLetGo("shampoo", () => c.shampooApply(room.Patch(0)));
        Assert.False(room.Sound("bath_squirt").IsPlaying);
        Assert.False(room.ColliderOn("shampooCollider"));

        HoldAndLetGo("dryer", c.dryerRub);
        Assert.False(room.Emitter("air").IsPlaying);
        Assert.False(room.Sound("dryer").IsPlaying);
        // The tufts' swing is a RotateHelper that BathRoom builds disabled; after the release all
        // three must be disabled again.
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(room["tuft" + i].GetComponent<RotateHelper>()!.Enabled));

        HoldAndLetGo("comb", c.combRub);
        Assert.False(room.Sound("bath_comb").IsPlaying);
        Assert.False(room.Emitter("hairParticle").IsPlaying);

        HoldAndLetGo("spray", c.sprayRub);
        Assert.False(room["mistCloud"].ActiveSelf);
        Assert.False(room.Emitter("shinerParticle").IsPlaying);

        // The bar keeps what the lifted tools did.
        Assert.True(c.fillValue > 0);
        Assert.True(room.Bar.GameObject.ActiveSelf);
        Assert.Equal(0, room.Rt.ErrorCount);
    }
}
