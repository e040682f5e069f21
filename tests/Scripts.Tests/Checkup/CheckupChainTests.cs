/*
 * Runs the check-up from its first tool to the level buttons by calling the controller's report
 * and move methods directly, with no pointer involved. Two local helpers carry the rhythm: Ready
 * waits for a sequence, lets it settle and notes the tray's position, and Rub sends the reports
 * that complete a rubbing step. What is checked at the end is the order of the sequences, the five
 * coin writes, the tray's stops and the room left behind.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;

namespace CuddleClinic.Scripts.Tests.Checkup;

/// <summary>The whole check-up on the room built in code, each step answered as its tool arrives.</summary>
public class CheckupChainTests
{
    private static readonly string[] Order =
    [
        "toolCome1", "tissueBoxCome", "thermoMeterBlink", "thermoMove", "bpCome", "bpindi", "BpDone",
        "stethoCome", "xRayCome", "stripCome", "stripApply", "eyeDroperBlik", "syrupBlink", "spoonBlink",
        "spoonMove", "tabBlink", "tabMove", "glassBlink", "glassMove", "oxygenMaskCome", "maskIndi",
        "maskDone", "levelBtnsIn",
    ];

    [Fact]
    public void The_check_up_runs_its_chain_in_order_pays_five_coins_and_ends_with_the_level_buttons()
    {
        using var room = CheckupRoom.Start();
        var c = room.C;
        var tray = room["toolParent"];
        var trayAt = new List<float>();

        void Rub(Action report, string next)
        {
            // Here 255 reports finish a step. The assertion that the next sequence started exactly
            // once catches a step that ends twice, though not one that ends early.
            for (var i = 0; i < 255; i++) report();
            Assert.Equal(1, room.Started(next));
        }
        void Ready(string sequence, float settle)
        {
            // The settle time differs by step: where the tray has to slide first it is usually 2.5
            // seconds, otherwise about one second or less. Too short a time would record the tray
            // in mid-slide.
            room.Until(sequence);
            room.Seconds(settle);
            trayAt.Add(tray.LocalPosition.X);
        }

        Ready("tissueBoxCome", 0.6f);
        Rub(() => c.tissueRub(room["dummyNose"]), "thermoMeterBlink");
        Ready("thermoMeterBlink", 1.1f);
        c.thermoMoveFun();
        Ready("bpCome", 2.5f);
        Assert.True(room.ColliderOn("bp"));
        c.bpMoveFun();
        Ready("bpindi", 1.1f);
        c.bpWorkingFun();
        // The cuff runs on its own after this call, so the test waits for the closing sequence
        // instead of sending reports; the oxygen mask further down works the same way.
        room.Until("BpDone", 12);
        Ready("stethoCome", 2.5f);
        Rub(() => c.stethoRub(room["stethoCollider"]), "xRayCome");
        Ready("xRayCome", 2.5f);
        Assert.True(room["xRayZ0"].ActiveSelf);
        Rub(() => c.xRayrub(room["xrayDummy"]), "stripCome");
        Ready("stripCome", 2.5f);
        c.stripApplyFun();
        Ready("eyeDroperBlik", 0.6f);
        Rub(() => c.eyeDroperRub(room["dummyEye"]), "syrupBlink");
        Ready("syrupBlink", 2.5f);
        Rub(() => c.syrupMoveFun(room["spoon"]), "spoonBlink");
        Ready("spoonBlink", 0.9f);
        c.spoonMoveFun();
        Ready("tabBlink", 2.5f);
        c.tabMoveFun();
        Ready("glassBlink", 1.3f);
        c.glassMoveFun();
        Ready("oxygenMaskCome", 2.5f);
        c.maskPlaceOnMouth();
        Ready("maskIndi", 1.1f);
        c.maskWorking();
        room.Until("maskDone", 10);
        room.Until("levelBtnsIn");
        // The sequence has started but the buttons follow about a second later, hence the check on
        // both sides of the wait.
        Assert.False(room["levelBtns"].ActiveSelf);
        room.Seconds(1.05f);

        Assert.True(room["levelBtns"].ActiveSelf);
        var started = room.Rt.Trace.Events.Where(e => e.Kind == "seq" && Order.Contains(e.Name)).Select(e => e.Name!).ToList();
        Assert.Equal(Order, started);
        Assert.Equal(5, room.Stored);
        Assert.Equal("5", room.Coins.Text);
        var coinWrites = room.Rt.Trace.Events.Where(e => e.Kind == "set" && e.Key == "TotalCoins").Select(e => e.Value).ToList();
        // The label's whole history is compared, so a coin paid twice or skipped shows up even if
        // the total were right.
        Assert.Equal(["1", "2", "3", "4", "5"], coinWrites);

        // Where the tray stood when each tool was ready, then at the end.
        Assert.Equal([0f, 0f, -7f, -7f, -13f, -18f, -24f, -24f, -31f, -31f, -39f, -39f, -48f, -48f], trayAt.Select(x => MathF.Round(x, 3)));
        Assert.Equal(new Vector3(-56, 0, 0), tray.LocalPosition);
        Assert.True(room["oxygenMask"].ActiveSelf);
        Assert.False(room["cylinder"].ActiveSelf);
        Assert.Equal(Vector3.Zero, room["oxygenMask"].LocalPosition);
        Assert.Equal("petAni", room["pet0"].GetComponent<Animator>()!.CurrentState);
        Assert.True(room["lipsHappy"].ActiveSelf);
        Assert.False(room.C.isMaskWorking);
        Assert.False(room.C.isBpWorking);
    }
}
