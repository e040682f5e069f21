using System.Numerics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>
/// Each activity as it ships, played to its level buttons by a child who stops before every step and
/// waits: within 20 s of doing nothing the idle hint must show the way, whatever runs on its own
/// meanwhile (the heart's beat, the blink). With easy touch the child only taps; without, it drags.
/// </summary>
[RunsLong]
public class HintInEveryStepTests
{
    private const float Idle = 20f;

    // The child who drags here; the one who taps with easy touch in HintInEveryTapStepTests, beside these.
    public static TheoryData<string, bool> Activities => new()
    {
        { "level1", false }, { "level2", false }, { "level3", false }, { "level4", false },
    };

    [Theory]
    [MemberData(nameof(Activities))]
    public void A_child_who_waits_before_each_step_is_shown_the_way_each_time(string scene, bool easy) => Walk(scene, easy);

    internal static void Walk(string scene, bool easy)
    {
        using var a = new ShippedActivity(scene, pet: 2);
        var rt = a.Rt;
        rt.Settings.SetInt(EasyTouch.SettingKey, easy ? 1 : 0);
        var steps = 0;
        var stepsSeen = -1;
        SceneObject? lastIdled = null;
        var frames = 0;
        while (level1.Instance?.levelBtns is not { ActiveInHierarchy: true })
        {
            Assert.True(++frames < 60 * 900, $"the activity never reached its level buttons ({steps} steps)");
            var offered = TapPlayer.Offered(rt);
            if (offered == null || level1DragTool.AnyWorking(rt))
            {
                rt.Step();
                continue;
            }
            // A new step: a new tool, or the game moved on since the child last stopped.
            var progress = Progress(rt);
            if (offered != lastIdled || progress != stepsSeen)
            {
                var hints = Hints(rt);
                for (var i = 0; i < Idle * 60 && Hints(rt) == hints; i++) rt.Step();
                Assert.True(Hints(rt) > hints, $"no hint in {Idle} s for \"{offered.Name}\" in {scene} (easy touch {easy}), step {steps + 1}");
                lastIdled = offered;
                stepsSeen = Progress(rt);
                steps++;
            }
            if (easy) TapPlayer.TapAndWatch(rt, offered);
            else Use(a, offered);
        }
        Assert.Equal(0, rt.ErrorCount);
        Assert.True(steps >= 4, $"only {steps} steps in {scene}");
    }

    private static int Hints(GameRuntime rt) => rt.Trace.Events.Count(e => e.Kind == "hint");

    /// <summary>How far the game has moved on: the steps' own sequences and the calls, not the ones that repeat by themselves.</summary>
    private static int Progress(GameRuntime rt) =>
        rt.Trace.Events.Count(e => e.Kind == "call" || (e.Kind == "seq" && !AmbientSequences.IsAmbient(e.Name)));

    /// <summary>A finger: presses the tool, takes its working part to the zone, rubs there until the step takes it.</summary>
    private static void Use(ShippedActivity a, SceneObject tool)
    {
        var rt = a.Rt;
        var row = ToolRules.RowOf(tool)!;
        var finger = new Vector3(ToolReach.Point(tool), 0);
        a.Pointer(finger, true);
        if (row.Kind == ToolKind.Pressed)
        {
            a.Pointer(finger, false);
            rt.RunFor(0.3f);
            return;
        }
        var working = ToolReach.WorkingPart(tool);
        for (var i = 0; i < 60 * 15 && ToolReach.IsOffered(tool); i++)
        {
            if (row.Kind != ToolKind.Held && level1.Instance is { } c && ToolReach.Zone(rt, c, tool, switchedOn: true) is { } zone)
            {
                var delta = ToolReach.Point(zone) - ToolReach.Point(working);
                var step = delta.Length() > 0.3f ? Vector2.Normalize(delta) * 0.3f : delta;
                var circle = new Vector2(MathF.Cos(i * 0.4f), MathF.Sin(i * 0.4f)) * 0.05f;
                finger += new Vector3(step + circle, 0);
            }
            a.Pointer(finger, true);
        }
        a.Pointer(finger, false);
        rt.RunFor(0.3f);
    }
}

/// <summary>The child of <see cref="HintInEveryStepTests"/> with easy touch, who only taps: a class of its own, so it runs beside the one who drags.</summary>
[RunsLong]
public class HintInEveryTapStepTests
{
    public static TheoryData<string, bool> Activities => new()
    {
        { "level1", true }, { "level2", true }, { "level3", true }, { "level4", true },
    };

    [Theory]
    [MemberData(nameof(Activities))]
    public void A_child_who_waits_before_each_step_is_shown_the_way_each_time(string scene, bool easy) => HintInEveryStepTests.Walk(scene, easy);
}
