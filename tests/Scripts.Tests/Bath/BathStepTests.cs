/*
 * Checks the bath one step at a time in a small BathRoom, with exact frame counts, report counts,
 * fades and coin writes. Some tests drive a tool with the pointer until the next sequence starts;
 * others call the controller's report methods directly, so that the last report before the end can
 * be told from the one that ends the step. Steps after the shampoo are entered out of turn, by
 * readying one tool or starting one sequence by hand. Each test builds its own room, since
 * counters, trace and coins belong to the room.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;

namespace CuddleClinic.Scripts.Tests.Bath;

/// <summary>Each step of the bath on the room built in code, played through the pointer.</summary>
public class BathStepTests
{
    /// <summary>
    /// Positions come out of float interpolation, so they are compared by distance; a gap equal to
    /// the tolerance already fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static bool MaskOn(BathRoom room, int i) => room.Patch(i).GetComponent<SpriteMask>()!.Enabled;

    private static bool CircleOn(BathRoom room, int i) => room.Patch(i).GetComponent<CircleCollider>()!.Enabled;

    /// <summary>Readies the shampoo the way the chain does and lathers every patch but the last by hand.</summary>
    private static void Shampooed(BathRoom room)
    {
        // The short wait after the sequence starts lets the shampoo become ready. Seven direct
        // reports then finish the step, as they do in the theory's case of 8 patches.
        room.Until("shampooBlink");
        room.Seconds(0.2f);
        for (var i = 0; i < 7; i++) room.C.shampooApply(room.Patch(i));
        Assert.Equal(1, room.Started("showerIndi"));
    }

    /// <summary>
    /// The number of patches needed is one less than the total, but at least one: 8 needs 7, 2
    /// needs 1, and a lone patch still has to be lathered.
    /// </summary>
    [Theory]
    [InlineData(8, 7)]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    public void The_shampoo_lathers_each_patch_once_and_is_done_one_patch_short_of_all(int patches, int lathered)
    {
        using var room = BathRoom.Start(patches);
        room.Until("shampooBlink");
        room.Seconds(0.2f);
        Assert.True(room["foam"].ActiveSelf);
        Assert.Equal(MaskInteraction.VisibleInsideMask, room.SpriteOf("foam").MaskInteraction);
        for (var i = 0; i < patches; i++)
        {
            Assert.True(room.Patch(i).ActiveSelf);
            Assert.False(MaskOn(room, i));
            Assert.True(CircleOn(room, i));
        }
        Assert.True(room.ColliderOn("shampoo") && room.Pulsing("shampoo") && !room.Drag("shampoo").isStop);

        var shampoo = room["shampoo"];
        room.PressAndDrag(shampoo, room.Patch(0).Position);
        // Each pass begins with the bottle on patch k - 1 and ends with a drag to patch k, so the
        // patch that ends the step is reached after the loop. With one patch to lather the loop
        // does not run at all.
        for (var k = 1; k < lathered; k++)
        {
            room.Pointer(room.Patch(k - 1).Position, true);
            room.Pointer(room.Patch(k - 1).Position, true);
            Assert.Equal(k, room.C.MaskCounter);
            // The bar shows lathered patches over all patches, not over those needed. With 8
            // patches and k = 3 it stands at 0.375, and it would be at 7/8 when the step ends.
            Assert.Equal(k / (float)patches, room.Bar.Value, 4);
            Assert.True(room.Bar.GameObject.ActiveSelf);
            // The shampoo keeps its progress in MaskCounter; fillValue belongs to the rubbing
            // steps and must stay at zero for them.
            Assert.Equal(0f, room.C.fillValue);
            for (var i = 0; i < patches; i++) Assert.Equal(i < k, MaskOn(room, i));
            Assert.True(room.Emitter("bubbles").IsPlaying);
            AssertNear(room.Patch(k - 1).Position, room["bubbles"].Position);
            Assert.True(room.Sound("bath_squirt").IsPlaying);
            Assert.True(room.Emitter("drip").IsPlaying);

            // Back over a patch already lathered: nothing changes.
            if (k == 2)
            {
                // Goes back to patch 0 and returns to patch 1, so that the drag at the end of this
                // pass still starts where the bottle is.
                for (var i = 1; i <= 6; i++) room.Pointer(Vector3.Lerp(room.Patch(1).Position, room.Patch(0).Position, i / 6f), true);
                room.Pointer(room.Patch(0).Position, true);
                Assert.Equal(2, room.C.MaskCounter);
                Assert.Equal(2f / patches, room.Bar.Value, 4);
                for (var i = 1; i <= 6; i++) room.Pointer(Vector3.Lerp(room.Patch(0).Position, room.Patch(1).Position, i / 6f), true);
            }
            Assert.Equal(0, room.Started("showerIndi"));
            for (var i = 1; i <= 6; i++) room.Pointer(Vector3.Lerp(room.Patch(k - 1).Position, room.Patch(k).Position, i / 6f), true);
        }
        room.Pointer(room.Patch(lathered - 1).Position, true);
        room.Pointer(room.Patch(lathered - 1).Position, true);

        // The count also covers the detour over patch 0, which therefore made no second report.
        Assert.Equal(lathered, room.Calls("shampooApply"));
        Assert.Equal(1, room.Started("showerIndi"));
        Assert.Equal(lathered, room.C.MaskCounter);
        // While the foam is visible inside masks alone, it shows just on lathered patches. With
        // the interaction off it is drawn whole, including the patch that was never touched, so
        // the masks can all go.
        Assert.Equal(MaskInteraction.None, room.SpriteOf("foam").MaskInteraction);
        for (var i = 0; i < patches; i++)
        {
            Assert.False(room.Patch(i).ActiveSelf);
            Assert.False(MaskOn(room, i));
            Assert.False(CircleOn(room, i));
        }
        Assert.False(room.ColliderOn("shampoo"));
        Assert.False(room.ColliderOn("shampooCollider"));
        Assert.True(room.Drag("shampoo").isStop);
        Assert.Equal(0f, room.Bar.Value);
        Assert.False(room.Bar.GameObject.ActiveSelf);
        Assert.False(room.Sound("bath_squirt").IsPlaying);
        Assert.False(room.Emitter("bubbles").IsPlaying);
        Assert.False(room.Emitter("drip").IsPlaying);
        Assert.Equal(1, room.Rt.Trace.Events.Count(e => e.Kind == "sound" && e.Name == "completion"));
        Assert.Empty(room.CoinWrites());

        // Still held, the bottle goes home upright; letting go of a locked tool does nothing.
        room.Frames(30);
        // This release comes long after the tool was locked, and must neither move the bottle nor
        // start its pulse again.
        room.Pointer(room.Patch(0).Position, false);
        room.Frames(2);
        AssertNear(Vector3.Zero, shampoo.LocalPosition);
        Assert.Equal(0f, shampoo.EulerAngles.Z);
        Assert.False(room.Pulsing("shampoo"));
    }

    /// <summary>
    /// The count is 200 frames in the first hold and 241 in the second. Since 441 is the first
    /// frame to pass 0.97, the bar gains about 0.0022 per held frame.
    /// </summary>
    [Fact]
    public void The_shower_fills_in_441_frames_over_two_holds_and_a_release_keeps_the_bar()
    {
        using var room = BathRoom.Start();
        Shampooed(room);
        room.Seconds(1.25f);
        var tap = room["showerBtn"];
        Assert.True(room.Hand.ActiveSelf);
        // The hand is placed relative to the tap, so moving the tap in the room does not break
        // this.
        AssertNear(tap.Position + new Vector3(-0.6f, 1f, 0), room.Hand.Position);
        Assert.Equal(0f, room.Hand.EulerAngles.Z);
        Assert.True(room.ColliderOn("showerBtn"));
        Assert.False(room.Drag("showerBtn").isStop);

        var at = tap.Position;
        for (var i = 0; i < 200; i++) room.Pointer(at, true);
        Assert.True(room.C.isShowerWorking);
        Assert.False(room.Hand.ActiveSelf);
        Assert.True(room["showerLayer"].ActiveSelf);
        Assert.True(tap.GetComponent<Rotate>()!.Enabled);
        Assert.True(room.Sound("shower").IsPlaying);
        Assert.True(room.Emitter("bubbles").IsPlaying);
        // The tap carries a drag tool like the others but has to stay in place while it is held.
        AssertNear(at, tap.Position);
        var bar = room.Bar.Value;
        Assert.Equal(200 * level1.ShowerHoldStep, bar, 4);
        // Foam and drops cross-fade on the bar's value: after 200 frames the bar is near 0.44, the
        // foam's alpha near 0.56 and the drops' near 0.44.
        Assert.Equal(1 - bar, room.SpriteOf("foam").Color.A, 4);
        Assert.Equal(bar, room.SpriteOf("waterDrops").Color.A, 4);

        room.Pointer(at, false);
        room.Frames(30);
        Assert.False(room.C.isShowerWorking);
        Assert.True(room.Hand.ActiveSelf);
        Assert.False(room["showerLayer"].ActiveSelf);
        Assert.False(tap.GetComponent<Rotate>()!.Enabled);
        Assert.False(room.Sound("shower").IsPlaying);
        Assert.False(room.Emitter("bubbles").IsPlaying);
        // Exact equality on purpose: 30 frames without a finger may not drain the bar by even a
        // rounding step.
        Assert.Equal(bar, room.Bar.Value);
        Assert.True(room.Bar.GameObject.ActiveSelf);

        // 241 more frames pass 0.97; the frame after starts showerDone, once.
        for (var i = 0; i < 241; i++) room.Pointer(at, true);
        Assert.True(room.Bar.Value > level1.HoldDone);
        // Passing the limit does not end the step in the same frame; the limit is noticed on the
        // next held frame.
        Assert.Equal(0, room.Started("showerDone"));
        room.Pointer(at, true);
        Assert.Equal(1, room.Started("showerDone"));
        // The finger stays down beyond the end to show that a finished shower cannot start its
        // closing sequence again.
        for (var i = 0; i < 20; i++) room.Pointer(at, true);
        room.Pointer(at, false);
        room.Frames(5);
        Assert.Equal(1, room.Started("showerDone"));

        // The end sets both colours outright. The fade alone would leave about 0.03 of the foam,
        // because the bar stops just past 0.97.
        Assert.Equal(Rgba.Clear, room.SpriteOf("foam").Color);
        Assert.Equal(Rgba.White, room.SpriteOf("waterDrops").Color);
        Assert.False(room.C.isShowerWorking);
        Assert.Equal(0f, room.Bar.Value);
        Assert.False(room.Bar.GameObject.ActiveSelf);
        Assert.False(room["showerLayer"].ActiveSelf);
        Assert.False(tap.GetComponent<Rotate>()!.Enabled);
        Assert.False(room.ColliderOn("showerBtn"));
        Assert.True(room.Drag("showerBtn").isStop);
        // The locked button's release is ignored: the hand stays hidden.
        Assert.False(room.Hand.ActiveSelf);
        Assert.Empty(room.CoinWrites());

        room.Until("towelBlink", 1);
        // Half a second at 60 frames a second.
        Assert.Equal(30, room.StartFrame("towelBlink") - room.StartFrame("showerDone"));
        room.Seconds(0.55f);
        Assert.True(room.ColliderOn("towel") && room.Pulsing("towel") && !room.Drag("towel").isStop);
    }

    /// <summary>A rubbing tool held on the head until its step is done, counting the contact reports.</summary>
    [Theory]
    [InlineData("towel", "towelRub", 114, "dryerBlink", 0)]
    [InlineData("dryer", "dryerRub", 114, "combBlink", 0)]
    [InlineData("comb", "combRub", 114, "sprayCome", 0)]
    [InlineData("spray", "sprayRub", 255, "toysCome", 1)]
    public void A_rubbing_step_ends_on_its_report_count_and_sends_its_tool_home(string tool, string rub, int reports, string next, int coins)
    {
        using var room = BathRoom.Start();
        // Lets the room's own opening run out, so that the tool readied next is not disturbed by
        // it. The steps before this tool are skipped.
        room.Seconds(2);
        level1.ReadyTool(room[tool]);
        room.Frames(1);

        // Picking up the tool is what switches the head's collider on; it is off again once the
        // step is done, so a tool can only rub while it is in use.
        room.PressAndDrag(room[tool], room.Head.Position);
        Assert.True(room.ColliderOn("headCollider"));
        room.HoldUntil(room.Head.Position, next);
        // The total includes contacts made during the drag itself, so it does not depend on how
        // many frames the approach took.
        Assert.Equal(reports, room.Calls(rub));
        Assert.Equal(coins, room.Stored);
        Assert.Equal(coins == 1 ? ["1"] : [], room.CoinWrites());
        Assert.False(room.ColliderOn("headCollider"));
        Assert.False(room.ColliderOn(tool));
        Assert.True(room.Drag(tool).isStop);
        Assert.Equal(0f, room.Bar.Value);
        Assert.Equal(0f, room.C.fillValue);
        Assert.False(room.Bar.GameObject.ActiveSelf);
        Assert.Equal(1, room.Rt.Trace.Events.Count(e => e.Kind == "sound" && e.Name == "completion"));

        // It goes home while still held, and letting go changes nothing.
        room.Seconds(1);
        // The step has already sent the tool to its slot, where local zero is home. A late release
        // must not reopen the head zone or start the next sequence twice.
        room.Pointer(room.Head.Position, false);
        room.Frames(2);
        AssertNear(Vector3.Zero, room[tool].LocalPosition);
        Assert.False(room.ColliderOn("headCollider"));
        Assert.Equal(1, room.Started(next));
    }

    [Fact]
    public void The_towel_shows_itself_in_use_and_fades_the_drops_from_opaque_to_clear()
    {
        using var room = BathRoom.Start();
        room.Seconds(2);
        // As the shower leaves them.
        room.SpriteOf("waterDrops").Color = Rgba.White;
        level1.ReadyTool(room["towel"]);
        room.Frames(1);

        // Held 3 units beside the head, the towel is in use without touching it, so the reports
        // made by hand below are the only ones and the numbers come out exact.
        room.PressAndDrag(room["towel"], room.Head.Position + new Vector3(3, 0, 0));
        Assert.False(room.SpriteOf("towel").Visible);
        Assert.True(room.SpriteOf("towelOpen").Visible);
        room.C.towelRub();
        // The first report moves fillValue from 0 to 0.02, and the drops' alpha is what remains.
        Assert.Equal(new Rgba(1, 1, 1, 0.98f), room.SpriteOf("waterDrops").Color);
        room.Pointer(room.Head.Position + new Vector3(3, 0, 0), false);
        Assert.True(room.SpriteOf("towel").Visible);
        Assert.False(room.SpriteOf("towelOpen").Visible);
        Assert.False(room.ColliderOn("headCollider"));
        // Lifted halfway, the towel goes on from where it was.
        Assert.Equal(0.02f, room.C.fillValue, 5);

        // One report before and 112 here make 113, still short of the end; the next is the 114th.
        // Taking 2% of the rest each time leaves about 0.102 after 113 reports and just under 0.1
        // after 114.
        for (var i = 0; i < 112; i++) room.C.towelRub();
        Assert.Equal(0, room.Started("dryerBlink"));
        Assert.Equal(1 - room.C.fillValue, room.SpriteOf("waterDrops").Color.A, 5);
        room.C.towelRub();
        Assert.Equal(1, room.Started("dryerBlink"));
        // The remaining tenth is cleared at once when the step ends, unlike the tufts under the
        // comb, which keep theirs.
        Assert.Equal(new Rgba(1, 1, 1, 0), room.SpriteOf("waterDrops").Color);
        Assert.True(room.SpriteOf("towel").Visible);
        Assert.False(room.SpriteOf("towelOpen").Visible);
        Assert.False(room.Pulsing("towel"));
        Assert.False(room.Sound("rub").IsPlaying);
    }

    [Fact]
    public void The_dryer_raises_the_tufts_that_sway_only_while_it_blows_and_the_comb_fades_them_to_just_under_a_tenth()
    {
        using var room = BathRoom.Start();
        room.Seconds(2);
        var tufts = Enumerable.Range(0, 3).Select(i => room["tuft" + i]).ToArray();
        // True when all three tufts sway. The checks for stillness below look at each tuft
        // instead, because the negation of this would pass with a single tuft stopped.
        bool Swaying() => tufts.All(t => t.GetComponent<RotateHelper>()!.Enabled);
        Assert.False(room["hairComb"].ActiveSelf);

        level1.ReadyTool(room["dryer"]);
        room.Frames(1);
        room.PressAndDrag(room["dryer"], room.Head.Position);
        // A few held frames let contact reports arrive, which bring out the tufts and start the
        // air and the sound.
        for (var i = 0; i < 4; i++) room.Pointer(room.Head.Position, true);
        Assert.True(room["hairComb"].ActiveSelf);
        Assert.True(Swaying());
        Assert.True(room.Emitter("air").IsPlaying);
        Assert.True(room.Sound("dryer").IsPlaying);
        room.Pointer(room.Head.Position, false);
        Assert.All(tufts, t => Assert.False(t.GetComponent<RotateHelper>()!.Enabled));
        Assert.False(room.Emitter("air").IsPlaying);
        Assert.False(room.Sound("dryer").IsPlaying);
        Assert.True(room["hairComb"].ActiveSelf);

        // How many reports the short hold made depends on contact timing, so it is read back and
        // the loop below fills the count up to exactly 114.
        var sofar = room.Calls("dryerRub");
        Assert.InRange(sofar, 1, 10);
        for (var i = sofar; i < 114; i++) room.C.dryerRub();
        Assert.Equal(1, room.Started("combBlink"));
        Assert.All(tufts, t => Assert.False(t.GetComponent<RotateHelper>()!.Enabled));
        Assert.True(room["hairComb"].ActiveSelf);
        Assert.False(room.Emitter("air").IsPlaying);

        room.Until("combBlink");
        room.Seconds(1.05f);
        Assert.True(room.ColliderOn("comb"));
        for (var i = 0; i < 113; i++)
        {
            // Combing fades by alpha alone, and the tufts follow 1 - fillValue after every report,
            // the 113th included.
            room.C.combRub();
            Assert.All(tufts, t => Assert.Equal(1 - room.C.fillValue, t.GetComponent<SpriteDisplay>()!.Color.A, 5));
        }
        Assert.True(room.Sound("bath_comb").IsPlaying);
        Assert.True(room.Emitter("hairParticle").IsPlaying);
        // Worked out before the last report, because fillValue is back at zero once a step has
        // ended. Each report adds the share BathRub of what is still missing.
        var last = room.C.fillValue + (1 - room.C.fillValue) * level1.BathRub;
        room.C.combRub();
        Assert.Equal(1, room.Started("sprayCome"));
        Assert.False(room.Sound("bath_comb").IsPlaying);
        Assert.False(room.Emitter("hairParticle").IsPlaying);
        // The wait shows that nothing later hides the tufts or fades them further: the faint
        // remainder is the final state, in their unchanged colour.
        room.Seconds(3);
        Assert.All(tufts, t =>
        {
            var c = t.GetComponent<SpriteDisplay>()!.Color;
            Assert.Equal(1 - last, c.A, 5);
            Assert.InRange(c.A, 0.09f, 0.1f);
            Assert.Equal((0.6f, 0.6f, 0.7f), (c.R, c.G, c.B));
            Assert.True(t.ActiveInHierarchy);
        });
    }

    [Fact]
    public void The_spray_shows_its_mist_while_it_sprays_and_pays_the_bath_its_one_coin()
    {
        using var room = BathRoom.Start();
        room.Seconds(2);
        level1.ReadyTool(room["spray"]);
        room.Frames(1);
        room.PressAndDrag(room["spray"], room.Head.Position);
        for (var i = 0; i < 4; i++) room.Pointer(room.Head.Position, true);
        Assert.True(room["mistCloud"].ActiveSelf);
        Assert.True(room.Emitter("mist").IsPlaying);
        Assert.True(room.Emitter("shinerParticle").IsPlaying);
        Assert.True(room.Sound("spray").IsPlaying);
        room.Pointer(room.Head.Position, false);
        Assert.False(room["mistCloud"].ActiveSelf);
        Assert.False(room.Emitter("shinerParticle").IsPlaying);
        // Letting go before the end makes the spray pulse again, as it is still the tool to use.
        Assert.True(room.Pulsing("spray"));

        // Continues from the reports the pointer already made up to 254 in all, so that the single
        // call after the loop is the 255th, the one that pays.
        for (var i = room.Calls("sprayRub"); i < 254; i++) room.C.sprayRub();
        Assert.Equal(0, room.Stored);
        room.C.sprayRub();
        Assert.Equal(1, room.Stored);
        Assert.Equal("1", room.Coins.Text);
        Assert.True(room["coin"].GetComponent<AnimationPlayer>()!.IsPlaying);
        Assert.False(room["mistCloud"].ActiveSelf);
        Assert.False(room.Emitter("mist").IsPlaying);
        Assert.False(room.Emitter("shinerParticle").IsPlaying);
        Assert.False(room.Sound("spray").IsPlaying);
        Assert.Equal(1, room.Started("toysCome"));
    }

    [Fact]
    public void The_toys_fill_the_tub_in_order_and_the_second_brings_the_level_buttons_a_second_later()
    {
        using var room = BathRoom.Start();
        room.Seconds(2);
        // Starts the sequence without the steps before it, so the tray slides from 0 and not from
        // -14 as in a full run. It still stops at -21: the target is a fixed position, not a
        // distance.
        room.C.StartSequence(room.C.toysCome());
        // The tray has not moved after 0.85 seconds; the slide comes later in the sequence.
        room.Seconds(0.85f);
        AssertNear(Vector3.Zero, room.Tray.LocalPosition);
        room.Seconds(1.3f);
        AssertNear(new Vector3(-21, 0, 0), room.Tray.LocalPosition);
        Assert.True(room.ColliderOn("toy0") && room.Pulsing("toy0"));
        Assert.False(room.ColliderOn("toy1"));

        var tub = room["tub"].Position;
        room.PressAndDrag(room["toy0"], tub);
        room.Pointer(tub, true);
        Assert.Equal(1, room.Calls("toyPlace"));
        Assert.False(room["toy0"].ActiveSelf);
        Assert.True(room["floatDuck"].ActiveSelf);
        Assert.False(room["floatBoat"].ActiveSelf);
        Assert.Equal(1, room.C.toyCounter);
        // Placing the first toy is what readies the second, so the toys can be placed in one order
        // only.
        Assert.True(room.ColliderOn("toy1") && room.Pulsing("toy1") && !room.Drag("toy1").isStop);
        Assert.False(room.ColliderOn("tub"));
        room.Pointer(tub, false);

        room.PressAndDrag(room["toy1"], tub);
        room.Pointer(tub, true);
        Assert.Equal(2, room.Calls("toyPlace"));
        Assert.True(room["floatBoat"].ActiveSelf);
        Assert.Equal("petAni", room["pet0"].GetComponent<Animator>()!.CurrentState);
        Assert.Equal(1, room.Started("levelBtnsIn"));
        // Each toy makes its own splash, and this step plays no completion sound and pays no coin,
        // unlike the spray before it.
        Assert.Equal(2, room.Rt.Trace.Events.Count(e => e.Kind == "sound" && e.Name == "bath_splash"));
        Assert.Equal(0, room.Rt.Trace.Events.Count(e => e.Kind == "sound" && e.Name == "completion"));
        Assert.Empty(room.CoinWrites());

        // Frames are counted from the sequence's own start: the cheers sound at 30 and the buttons
        // appear at 60, half a second and one second in.
        var start = room.StartFrame("levelBtnsIn");
        while (!room["levelBtns"].ActiveSelf) room.Frames(1);
        Assert.Equal(60, room.Rt.Clock.Frame - start);
        var cheers = room.Rt.Trace.Events.First(e => e.Kind == "sound" && e.Name == "cheers").Frame;
        Assert.Equal(30, cheers - start);
    }
}
