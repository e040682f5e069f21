/*
 * Tests the check-up steps one at a time in a small room built for each test, mostly by calling
 * the step methods directly instead of playing through everything before them. A test usually lets
 * the opening finish, triggers its step, advances time and then reads objects, sounds, stored
 * coins and the start times of named sequences. Pointer input is used where contact, lifting or
 * holding is itself under test. Many waits are tuned to end just after a move or unlock, so
 * changing a duration in the game can mean changing the wait here.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;

namespace CuddleClinic.Scripts.Tests.Checkup;

public class CheckupStepTests
{
    /// <summary>
    /// Compares by straight-line distance, strictly below the tolerance, so small errors on several
    /// axes add up instead of being judged one by one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void The_tray_slides_in_and_the_tissue_box_pulses_once_ready()
    {
        using var room = CheckupRoom.Start();
        var tray = room["toolParent"];
        Assert.Equal(1, room.Started("toolCome1"));

        // Arrival and readiness are separate moments: after 1.6 s the tray is in place but the
        // tissue is still locked, and 0.7 s later it can be picked up.
        room.Seconds(1.6f);
        AssertNear(Vector3.Zero, tray.LocalPosition);
        Assert.False(room.ColliderOn("tissue"));
        Assert.True(room.Drag("tissue").isStop);

        room.Seconds(0.7f);
        Assert.True(room.ColliderOn("tissue"));
        Assert.True(room.Pulsing("tissueBox"));
        Assert.False(room.Drag("tissue").isStop);
        // Only the box pulses; no other tool is ready yet.
        Assert.False(room.ColliderOn("thermoMeter"));
        Assert.False(room.Pulsing("thermoMeter"));
    }

    [Fact]
    public void Letting_go_of_the_tissue_mid_rub_stops_the_rub_sound_and_keeps_the_bar()
    {
        using var room = CheckupRoom.Start();
        // Three seconds is past the 2.3 s by which the tissue is known to be ready, so the opening
        // no longer interferes.
        room.Seconds(3);
        var nose = room["dummyNose"];
        room.Drag("tissue").OnPointerPress();
        // Forty reports bring the bar to about 0.30, well short of the end, so the release happens
        // in the middle of the step.
        for (var i = 0; i < 40; i++) room.C.tissueRub(nose);
        var rub = room.C.rubSound!;
        Assert.True(rub.IsPlaying);
        var kept = room.C.fillValue;

        room.Drag("tissue").OnPointerRelease();

        Assert.False(rub.IsPlaying);
        Assert.Equal(kept, room.C.fillValue);
    }

    /// <summary>Each rubbing step: 254 reports leave it going, the 255th finishes it.</summary>
    [Theory]
    [InlineData("tissue", "dummyNose", -20f, 2f, "thermoMeterBlink")]
    [InlineData("stethoScope", "stethoCollider", 0.5f, 1.08f, "xRayCome")]
    [InlineData("xRay", "xrayDummy", 0f, 0f, "stripCome")]
    [InlineData("eyeDroper", "dummyEye", 0f, 0f, "syrupBlink")]
    [InlineData("syrup", "spoon", -2.31f, 0f, "spoonBlink")]
    public void A_rubbing_step_ends_on_its_255th_report_parks_its_tool_and_pays_one_coin(
        string tool, string zone, float parkX, float parkY, string next)
    {
        using var room = CheckupRoom.Start();
        room.Seconds(3);
        var zoneObj = room[zone];
        // Zone colliders start disabled. Turning this one on by hand gives the later check that
        // the step disables it something to prove.
        zoneObj.GetComponent<BoxCollider>()!.Enabled = true;
        // Feeds one contact report straight to the step method of the chosen tool, with no pointer
        // or physics involved, so the count is exact.
        void Report()
        {
            switch (tool)
            {
                case "tissue": room.C.tissueRub(zoneObj); break;
                case "stethoScope": room.C.stethoRub(zoneObj); break;
                case "xRay": room.C.xRayrub(zoneObj); break;
                case "eyeDroper": room.C.eyeDroperRub(zoneObj); break;
                case "syrup": room.C.syrupMoveFun(zoneObj); break;
            }
        }

        for (var i = 0; i < 254; i++) Report();
        // After 254 reports the value is 1 - 0.991^254, about 0.8994. The upper bound of 0.9 shows
        // that the step is still just short of its end.
        Assert.InRange(room.C.fillValue, 0.89f, 0.9f);
        Assert.Equal(room.C.fillValue, room.Bar.Value);
        Assert.True(room.Bar.GameObject.ActiveSelf);
        Assert.Equal(0, room.Started(next));
        Assert.Equal(0, room.Stored);

        // The 255th report lifts the value to about 0.9003. Next sequence, coin, locks and bar
        // reset must all be in place when this call returns, because no time passes before the
        // checks.
        Report();
        Assert.Equal(1, room.Started(next));
        Assert.Equal(1, room.Stored);
        Assert.Equal("1", room.Coins.Text);
        Assert.False(zoneObj.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(room.ColliderOn(tool));
        Assert.True(room.Drag(tool).isStop);
        Assert.Equal(0f, room.Bar.Value);
        Assert.Equal(0f, room.C.fillValue);
        Assert.False(room.Bar.GameObject.ActiveSelf);
        Assert.Single(room.SoundTimes("completion"));

        // The tool travels to its parking place after the step has ended, so position and upright
        // angle are read once the move has had 1.1 s.
        room.Seconds(1.1f);
        AssertNear(new Vector3(parkX, parkY, 0), room[tool].LocalPosition);
        Assert.Equal(0f, room[tool].EulerAngles.Z);
    }

    [Fact]
    public void The_rubbing_effects_run_while_rubbing_and_stop_with_the_step()
    {
        using var room = CheckupRoom.Start();
        var c = room.C;
        var table = room["tableItems"].GetComponent<AnimationPlayer>()!;
        var drops = room["drops"].GetComponent<ParticleEmitter>()!;
        var nose = room["runnyNose"].GetComponent<ParticleEmitter>()!;
        room.Frames(2);
        Assert.True(nose.IsPlaying);

        // A single report is enough to start the table animation and the heartbeat; the 254 in the
        // loop below bring the total to 255 and stop both.
        c.stethoRub(room["stethoCollider"]);
        Assert.True(table.IsPlaying);
        Assert.Equal("waveAni", table.Clip!.Name);
        Assert.True(room.Sound("heartbeat").IsPlaying);
        for (var i = 0; i < 254; i++) c.stethoRub(room["stethoCollider"]);
        Assert.False(table.IsPlaying);
        Assert.False(room.Sound("heartbeat").IsPlaying);
        Assert.True(room["heartView"].ActiveSelf);

        c.eyeDroperRub(room["dummyEye"]);
        // The dropper is tipped to 170 degrees from the first report and must be back at 0 when
        // the step ends, or it would be parked upside down.
        Assert.Equal(170f, room["eyeDroper"].EulerAngles.Z);
        Assert.True(drops.IsPlaying);
        Assert.True(room.Sound("drop").IsPlaying);
        for (var i = 0; i < 254; i++) c.eyeDroperRub(room["dummyEye"]);
        Assert.Equal(0f, room["eyeDroper"].EulerAngles.Z);
        Assert.False(drops.IsPlaying);
        Assert.False(room.Sound("drop").IsPlaying);

        // The runny nose has been playing since the start, so here the step is expected to end an
        // effect that it did not begin.
        for (var i = 0; i < 255; i++) c.tissueRub(room["dummyNose"]);
        Assert.False(nose.IsPlaying);
        Assert.False(room.Sound("rub").IsPlaying);
    }

    [Fact]
    public void The_tissue_goes_on_from_where_it_was_after_a_lift_and_ends_on_the_255th_contact_step()
    {
        using var room = CheckupRoom.Start();
        // The wait is tied to the start of the tissue's own sequence plus 0.6 s, so the tissue is
        // ready to be pressed.
        room.Until("tissueBoxCome");
        room.Seconds(0.6f);
        var tissue = room["tissue"];
        var home = tissue.Position;
        var nose = room["dummyNose"].Position;

        room.Pointer(home, true);
        Assert.True(room.Hand.ActiveSelf);
        // While the tissue is held, the hand marks its target: it sits 0.8 left of and 0.5 above
        // the nose. Releasing hides it again and brings the box's pulse back.
        AssertNear(nose + new Vector3(-0.8f, 0.5f, 0), room.Hand.Position);
        Assert.False(room.Pulsing("tissueBox"));
        for (var i = 0; i < 40; i++) room.Pointer(nose, true);
        room.Pointer(nose, false);
        var first = room.Calls("tissueRub");
        // The range leaves room for pointer frames that give no contact report; at least half of
        // the forty must count.
        Assert.InRange(first, 20, 40);
        // Checks the bar against the number of reports actually made: 20 would give about 0.165
        // and 40 about 0.303.
        Assert.Equal(1 - MathF.Pow(1 - 0.009f, first), room.C.fillValue, 3);
        Assert.True(room.Bar.GameObject.ActiveSelf);
        Assert.False(room.Hand.ActiveSelf);
        Assert.True(room.Pulsing("tissueBox"));
        // The zone is closed again on release, so the nose accepts contact only as part of a drag.
        Assert.False(room.ColliderOn("dummyNose"));

        // Back in its box; a later touch goes on from the value reached.
        // (the box's pulse runs again and carries the tissue a little with it)
        room.Frames(1);
        AssertNear(home, tissue.Position, 0.05f);
        room.Pointer(home, true);
        for (var i = 0; i < 600 && room.Started("thermoMeterBlink") == 0; i++) room.Pointer(nose, true);
        // The total covers both touches. Had the lift reset the progress, the second touch alone
        // would have needed 255 and the sum would be higher.
        Assert.Equal(255, room.Calls("tissueRub"));
        Assert.Equal(1, room.Stored);

        // Locked: it no longer follows the finger and the release leaves it to its move.
        room.Pointer(nose + new Vector3(2, 2, 0), true);
        room.Pointer(nose + new Vector3(2, 2, 0), false);
        room.Seconds(1);
        AssertNear(new Vector3(-20, 2, 0), tissue.LocalPosition);
        // The count is read again after the extra pointer movement and the parking move, to show
        // that neither produces a late report.
        Assert.Equal(255, room.Calls("tissueRub"));
    }

    [Fact]
    public void The_thermometer_needs_one_touch_and_completes_4_9_s_later_while_still_held()
    {
        using var room = CheckupRoom.Start();
        room.Seconds(3);
        // Finishing the tissue step by direct calls lets the chain itself bring the thermometer in
        // and unlock it.
        for (var i = 0; i < 255; i++) room.C.tissueRub(room["dummyNose"]);
        room.Seconds(1.1f);
        Assert.True(room.ColliderOn("thermoMeter"));
        Assert.True(room.Pulsing("thermoMeter"));

        var thermo = room["thermoMeter"];
        var zone = room["thermoDummy"].Position;
        room.Pointer(thermo.Position, true);
        // The pointer stays down on the zone throughout, so the step has to finish without a
        // release. The cap of 360 frames keeps a stalled step from looping forever.
        for (var i = 0; i < 6 * 60 && room.Started("bpCome") == 0; i++) room.Pointer(zone, true);

        Assert.Equal(1, room.Calls("thermoMoveFun"));
        // The moment of contact comes from the traced call, so the 4.9 s is measured from the
        // touch itself and not from when the drag began.
        var touched = room.Rt.Trace.Events.First(e => e.Kind == "call" && e.Name == "thermoMoveFun").Time;
        Assert.Equal(touched + 4.9, room.StartTime("bpCome"), 2);
        Assert.Contains(room.SoundTimes("completion"), t => Math.Abs(t - (touched + 4.9)) < 0.02);
        Assert.True(room["reading"].ActiveSelf);
        AssertNear(Vector3.Zero, thermo.LocalPosition);
        Assert.False(room.ColliderOn("thermoMeter"));
        Assert.False(room.ColliderOn("thermoDummy"));
        Assert.Equal(1, room.Stored); // the tissue's only
        room.Pointer(zone, false);
    }

    /// <summary>The two held buttons: holding, in one go or split, fills the bar by a fixed step a frame.</summary>
    [Theory]
    [InlineData("bp2", "BpDone", "571")]
    [InlineData("bp2", "BpDone", "300,271")]
    [InlineData("oxyBtn", "maskDone", "422")]
    [InlineData("oxyBtn", "maskDone", "100,150,172")]
    public void A_held_button_is_done_on_the_frame_after_its_count_and_a_late_release_shows_no_hand(
        string button, string done, string holds)
    {
        using var room = CheckupRoom.Start();
        room.Seconds(3);
        var c = room.C;
        // Calling the placing step directly skips the drag that normally leads to the button and
        // leaves the button to unlock after its delay.
        if (button == "bp2") c.bpMoveFun();
        else c.maskPlaceOnMouth();
        room.Seconds(1.1f);
        Assert.True(room.Hand.ActiveSelf);
        Assert.True(room.ColliderOn(button));
        var at = room[button].Position;
        var sound = room.Sound(button == "bp2" ? "pump" : "mask_hiss");

        // The split cases add up to the unbroken ones: 300 + 271 = 571 and 100 + 150 + 172 = 422.
        // Equal results show that progress survives each release and that lifting costs no frames.
        var parts = holds.Split(',').Select(int.Parse).ToArray();
        for (var p = 0; p < parts.Length; p++)
        {
            for (var i = 0; i < parts[p]; i++) room.Pointer(at, true);
            Assert.True(sound.IsPlaying);
            Assert.False(room.Hand.ActiveSelf);
            // The last part is not released, because completion is expected on the next frame of
            // the same hold.
            if (p == parts.Length - 1) break;

            // A release in mid-hold pauses the step: the sound stops and the hand returns, but the
            // bar stays visible with its value.
            room.Pointer(at, false);
            Assert.True(room.Hand.ActiveSelf);
            Assert.False(sound.IsPlaying);
            Assert.True(room.Bar.GameObject.ActiveSelf);
            Assert.True(room.Bar.Value > 0);
            AssertNear(at, room[button].Position);
            if (button == "bp2")
            {
                Assert.True(room["bpHeart"].ActiveSelf);
                // Pausing freezes the heart by disabling its beat effect while the heart itself
                // remains on screen.
                Assert.False(room["bpHeart"].GetComponent<HeartBeatAnimationEffect>()!.Enabled);
            }
        }

        // Exactly the counted number of held frames is not enough; one more press frame, the 572nd
        // or the 423rd, starts the closing sequence.
        Assert.Equal(0, room.Started(done));
        room.Pointer(at, true);
        Assert.Equal(1, room.Started(done));
        // The finger is still down as far as the button knows, so a few more frames check that the
        // closing sequence does not start again.
        room.Frames(3);
        Assert.Equal(1, room.Started(done));
        Assert.Equal(0f, room.Bar.Value);
        Assert.False(room.Bar.GameObject.ActiveSelf);
        Assert.False(sound.IsPlaying);
        Assert.True(room.Drag(button).isStop);
        Assert.False(room.ColliderOn(button));

        // Once the step is done, letting go must not bring the hand back as a release in mid-hold
        // does. Held buttons pay no coin.
        room.Pointer(at, false);
        Assert.False(room.Hand.ActiveSelf);
        Assert.Equal(0, room.Stored);
    }

    [Fact]
    public void The_blood_pressure_meter_swaps_for_the_placed_device_and_comes_back_to_the_tray()
    {
        using var room = CheckupRoom.Start();
        room.Seconds(3);
        var c = room.C;
        c.bpMoveFun();
        // The swap happens within the call itself: the tray meter is hidden and the placed device
        // shown, with both drag tools locked.
        Assert.False(room["bp"].ActiveSelf);
        Assert.True(room["bp3"].ActiveSelf);
        Assert.True(room.Drag("bp").isStop);
        Assert.True(room.Drag("bp2").isStop);
        // Just over a second later the hand points at the device and its button is unlocked, while
        // the tray meter stays out of use.
        room.Seconds(1.02f);
        AssertNear(room["bp3"].Position + new Vector3(1.5f, 2.3f, 0), room.Hand.Position);
        Assert.False(room.Drag("bp2").isStop);

        // Starts the pumping directly, with no pointer press, and the step is then left to run to
        // its end on its own.
        c.bpWorkingFun();
        Assert.True(room["bpHeart"].GetComponent<HeartBeatAnimationEffect>()!.Enabled);
        room.Until("BpDone", 12);
        var doneAt = room.StartTime("BpDone");
        Assert.True(room["bp"].ActiveSelf);
        Assert.False(room["bp3"].ActiveSelf);
        room.Until("stethoCome");
        // The meter reappears as soon as the closing sequence starts, and the 1.5 s before the
        // stethoscope gives it time to return to its place on the tray.
        Assert.Equal(doneAt + 1.5, room.StartTime("stethoCome"), 2);
        AssertNear(Vector3.Zero, room["bp"].LocalPosition);
    }

    [Fact]
    public void The_syrup_in_the_spoon_follows_the_bar_and_is_opaque_once_poured()
    {
        using var room = CheckupRoom.Start();
        var spoonSyrup = room["spoonSyrup"].GetComponent<SpriteDisplay>()!;
        var colour = spoonSyrup.Color;
        for (var i = 0; i < 254; i++)
        {
            room.C.syrupMoveFun(room["spoon"]);
            // Exact equality is meant: the alpha is the bar value itself, so the spoon fills at
            // the same uneven pace as the bar, quickly at first and slower later.
            Assert.Equal(room.C.fillValue, spoonSyrup.Color.A);
        }
        Assert.True(room["pour"].GetComponent<ParticleEmitter>()!.IsPlaying);
        room.C.syrupMoveFun(room["spoon"]);
        // The bar goes from about 0.9 back to 0 on this report, so the final alpha cannot simply
        // follow it and has to be set to 1 on its own.
        Assert.Equal(colour.WithAlpha(1), spoonSyrup.Color);
        Assert.False(room["pour"].GetComponent<ParticleEmitter>()!.IsPlaying);
    }

    [Fact]
    public void The_spoon_feeds_the_pet_and_comes_back_empty_beside_the_bottle()
    {
        using var room = CheckupRoom.Start();
        room.Seconds(3);
        // Switched on by hand, since the spoon's turn has not come in this room; otherwise the
        // check that feeding stops the pulse would pass without proving anything.
        room["spoon"].GetComponent<ScaleHelper2>()!.Enabled = true;
        room.C.spoonMoveFun();
        var start = room.StartTime("spoonMove");
        Assert.False(room.Pulsing("spoon"));
        Assert.True(room.Drag("spoon").isStop);
        // After 0.6 s the spoon has reached the mouth and the tongue is out, well before the 3.0 s
        // at which the tablet's sequence begins.
        room.Seconds(0.6f);
        AssertNear(new Vector3(-1.17f, 2.35f, 0), room["spoon"].LocalPosition);
        Assert.True(room["tongue"].ActiveSelf);
        room.Until("tabBlink");
        Assert.Equal(start + 3.0, room.StartTime("tabBlink"), 2);
        Assert.False(room["spoonSyrup"].ActiveSelf);
        Assert.False(room["tongue"].ActiveSelf);
        room.Seconds(0.6f);
        // The spoon does not return to the tool origin: it rests at x = 0.44 in its parent's
        // space.
        AssertNear(new Vector3(0.44f, 0, 0), room["spoon"].LocalPosition);
        Assert.Equal(0, room.Stored);
    }

    [Fact]
    public void The_tablet_flies_to_the_mouth_in_world_space_and_shrinks_to_nothing()
    {
        using var room = CheckupRoom.Start();
        room.Seconds(3);
        var tab = room["tab"];
        var mouth = room["dummyMouth"].Position;
        // Guards the test itself: the tablet must start far from the mouth, or arriving there
        // would say nothing about the flight.
        Assert.True(Vector3.Distance(tab.Position, mouth) > 5);

        room.C.tabMoveFun();
        var start = room.StartTime("tabMove");
        Assert.False(room.ColliderOn("tab"));
        Assert.True(room.Drag("tab").isStop);
        room.Seconds(0.35f);
        // World positions are compared because tablet and mouth need not share a parent; a target
        // applied as a local position would end up elsewhere.
        AssertNear(mouth, tab.Position);
        room.Seconds(2);
        Assert.Equal(Vector3.Zero, tab.LocalScale);
        room.Until("glassBlink");
        Assert.Equal(start + 2.9, room.StartTime("glassBlink"), 2);
        Assert.False(room["tongue"].ActiveSelf);

        // Nothing brings it back: it stays at nothing for the rest of the chain.
        room.Seconds(10);
        Assert.Equal(Vector3.Zero, tab.LocalScale);
        Assert.Equal(0, room.Stored);
    }

    [Fact]
    public void The_glass_empties_and_the_pet_smiles_before_the_mask_comes()
    {
        using var room = CheckupRoom.Start();
        room.Seconds(3);
        // Kept to show that drinking does not move the tray. It must still be here when the mask's
        // sequence starts.
        var trayBefore = room["toolParent"].LocalPosition;
        room.C.glassMoveFun();
        room.Seconds(0.45f);
        AssertNear(new Vector3(-1.38f, 1.66f, 0), room["glass"].LocalPosition);
        Assert.True(room["tongue"].ActiveSelf);
        // At this point the glass is at the mouth but the face is still sad; the smile is checked
        // once the mask's sequence has started.
        Assert.True(room["lipsSad"].ActiveSelf);

        room.Until("oxygenMaskCome");
        Assert.Equal(0f, room["water"].GetComponent<SpriteDisplay>()!.Color.A, 3);
        Assert.False(room["lipsSad"].ActiveSelf);
        Assert.True(room["lipsHappy"].ActiveSelf);
        AssertNear(trayBefore, room["toolParent"].LocalPosition);
        // The glass is still on its way back when the mask's sequence starts, so it gets another
        // 0.4 s to reach its place.
        room.Seconds(0.4f);
        AssertNear(Vector3.Zero, room["glass"].LocalPosition);
    }

    [Fact]
    public void The_plaster_sticks_at_one_touch_without_a_coin()
    {
        using var room = CheckupRoom.Start();
        room.Seconds(3);
        room.C.stripApplyFun();
        var start = room.StartTime("stripApply");
        // The loose plaster disappears and the one on the pet is drawn within the same call, so
        // the two are not seen together.
        Assert.False(room["strip"].ActiveSelf);
        Assert.True(room["stripP"].GetComponent<SpriteDisplay>()!.Enabled);
        Assert.False(room["stripP"].GetComponent<BoxCollider>()!.Enabled);
        room.Until("eyeDroperBlik");
        Assert.Equal(start + 0.5, room.StartTime("eyeDroperBlik"), 2);
        // The dropper's sequence starts 0.5 s after the plaster, but its collider needs a further
        // moment to come on.
        room.Seconds(0.6f);
        Assert.True(room.ColliderOn("eyeDroper"));
        Assert.Equal(0, room.Stored);
    }

    [Fact]
    public void The_mask_on_the_face_loses_its_body_and_the_hand_points_at_the_oxygen_button()
    {
        using var room = CheckupRoom.Start();
        room.Seconds(3);
        room.C.maskPlaceOnMouth();
        // The physics body is removed from the mask, not just switched off, so later code cannot
        // expect to find one there.
        Assert.Null(room["oxygenMask"].GetComponent<PhysicsBody>());
        Assert.False(room["oxygenMask"].ActiveSelf);
        Assert.True(room["cylinder"].ActiveSelf);
        // The hand is hidden at first and appears about a second later, together with the button's
        // collider and the release of its drag lock.
        Assert.False(room.Hand.ActiveSelf);
        room.Seconds(1.02f);
        Assert.True(room.Hand.ActiveSelf);
        AssertNear(room["oxyBtn"].Position + new Vector3(-0.6f, 1, 0), room.Hand.Position);
        // The hand must be upright here, so an angle left over from an earlier hint would fail.
        Assert.Equal(0f, room.Hand.EulerAngles.Z);
        Assert.True(room.ColliderOn("oxyBtn"));
        Assert.False(room.Drag("oxyBtn").isStop);
    }
}
