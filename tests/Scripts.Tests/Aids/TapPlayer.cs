using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>
/// A child with easy touch on who only taps: the press and the release between two frames, on the
/// tool the game offers, then hands off while the game works it.
/// </summary>
internal static class TapPlayer
{
    /// <summary>The tool a child would take: the one that pulses, else any that can be used now.</summary>
    public static SceneObject? Offered(GameRuntime rt)
    {
        SceneObject? any = null;
        foreach (var t in rt.LiveComponents<level1DragTool>())
        {
            var o = t.GameObject;
            if (!ToolReach.IsOffered(o) || ToolRules.RowOf(o) == null) continue;
            if (ToolReach.Pulses(o)) return o;
            any ??= o;
        }
        return any;
    }

    /// <summary>One quick tap on the tool; then the frames while easy touch works it, and a moment's look.</summary>
    public static void TapAndWatch(GameRuntime rt, SceneObject tool)
    {
        var screen = rt.Scenes.Active.Camera.WorldToScreen(ToolReach.Point(tool), rt.Input.ScreenSize.X, rt.Input.ScreenSize.Y);
        rt.Input.SetPointer(screen, true);
        rt.Input.SetPointer(screen, false);
        rt.Step();
        for (var i = 0; i < 60 * 30 && tool.GetComponent<level1DragTool>()!.IsWorking; i++) rt.Step();
        rt.RunFor(0.3f);
    }

    /// <summary>Taps its way through the activity to its level buttons; the number of taps.</summary>
    public static int PlayToLevelButtons(GameRuntime rt, int maxSeconds = 600)
    {
        var taps = 0;
        for (var frame = 0; frame < 60 * maxSeconds; frame++)
        {
            if (level1.Instance?.levelBtns is { ActiveInHierarchy: true }) return taps;
            if (Offered(rt) is { } tool && !level1DragTool.AnyWorking(rt))
            {
                TapAndWatch(rt, tool);
                taps++;
            }
            else rt.Step();
        }
        Assert.Fail($"taps alone never reached the level buttons of {rt.Scenes.ActiveName} ({taps} taps)");
        return taps;
    }
}
