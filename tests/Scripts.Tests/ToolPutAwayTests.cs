using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Scripts.Tests;

/// <summary>
/// A used tool leaves the child's view: played by the bot as the game ships it, no tool that has done
/// its work is still drawn once the tray has carried it a unit on, or a moment after the next tool is
/// offered; and when the level buttons come nothing used is left on the trays. Tools offered again
/// later come back. The pictures of a finished step go with its tool: the bath's tufts, the heart close-up.
/// </summary>
public class ToolPutAwayTests
{
    public static TheoryData<string, int> Activities => new()
    {
        { "level1", 1 },
        { "level2", 3 },
        { "level3", 5 },
        { "level4", 0 },
    };

    [Theory]
    [MemberData(nameof(Activities))]
    public void A_finished_tool_is_gone_before_the_tray_carries_it_on_or_the_next_tool_is_offered(string scene, int pet)
    {
        using var game = new ShippedActivity(scene, pet);
        var rt = game.Rt;
        var c = game.C;
        var bot = new AutoplayBot(rt);
        var tray = scene is "level1" or "level4" ? c.toolParent2! : c.toolParent!;
        var tools = Tools(tray).ToList();
        var offeredAtTray = new Dictionary<SceneObject, float>();
        var offeredAtTime = new Dictionary<SceneObject, double>();
        var lastOffer = double.NegativeInfinity;
        var cameBack = 0;
        var finished = new HashSet<SceneObject>();

        for (var frame = 0; frame < 60 * 600 && !rt.App.QuitRequested; frame++)
        {
            bot.BeforeFrame();
            rt.Step();
            var now = rt.Clock.Time;
            // Any tool's offer counts, the room's own buttons (the bath's tap) as well.
            foreach (var other in rt.LiveComponents<level1DragTool>().Select(d => d.GameObject).Where(o => !tools.Contains(o)))
            {
                if (!Offered(other)) { offeredAtTime.Remove(other); continue; }
                if (!offeredAtTime.ContainsKey(other)) lastOffer = now;
                offeredAtTime[other] = now;
                offeredAtTray[other] = tray.LocalPosition.X;
            }
            foreach (var t in tools)
            {
                if (!Offered(t)) continue;
                if (!offeredAtTime.ContainsKey(t)) lastOffer = now;
                else if (now - offeredAtTime[t] > 0.1) { lastOffer = now; cameBack++; Assert.True(Drawn(t), $"{t.Name} offered again but not drawn"); }
                offeredAtTray[t] = tray.LocalPosition.X;
                offeredAtTime[t] = now;
            }
            foreach (var t in tools)
            {
                if (!offeredAtTime.TryGetValue(t, out var at) || Offered(t) || t == rt.Pointer.Pressed || t.GetComponent<level1DragTool>()!.IsCarried) continue;
                var carried = Math.Abs(tray.LocalPosition.X - offeredAtTray[t]) > 1;
                var nextOffered = lastOffer > at + 0.05 && now - lastOffer > ToolPutAway.FadeTime + 0.05;
                if (carried || nextOffered)
                {
                    Assert.False(Drawn(t), $"{t.Name} still drawn at {now:0.00} s ({(carried ? "the tray carried it" : "the next tool is out")})");
                    finished.Add(t);
                }
            }
            if (c.levelBtns is { ActiveInHierarchy: true }) break;
        }

        Assert.True(c.levelBtns!.ActiveInHierarchy, "the level buttons never came");
        var lastOut = offeredAtTime.MaxBy(kv => kv.Value).Key;
        Assert.Equal([], offeredAtTime.Keys.Where(t => t != lastOut && !finished.Contains(t) && t.ActiveInHierarchy).Select(t => t.Name).ToArray());
        Assert.All(offeredAtTime.Keys, t => Assert.False(Drawn(t), $"{t.Name} is still out at the end"));
        if (scene == "level1") Assert.True(cameBack > 0, "no tool of the dental care came back for a second turn");
        // The tufts the dryer raised went with the comb's step (their own alpha is the step's).
        if (scene == "level3") Assert.All(c.hairComb!.Children, t => Assert.False(Drawn(t), $"{t.Name} still shows"));
        // The check-up's heart close-up went once the X-ray came.
        if (scene == "level2") Assert.False(Drawn(c.ZoomInStetho!.GetChild(0)), "the heart close-up still shows");
        Assert.Equal(0, rt.ErrorCount);
    }

    private static IEnumerable<SceneObject> Tools(SceneObject o)
    {
        if (o.GetComponent<level1DragTool>() != null) yield return o;
        foreach (var child in o.Children)
            foreach (var t in Tools(child)) yield return t;
    }

    private static bool Offered(SceneObject t) =>
        t.ActiveInHierarchy && !t.GetComponent<level1DragTool>()!.isStop && t.GetComponent<BoxCollider>() is { Enabled: true };

    /// <summary>True when any sprite of the tool itself (not of a tool inside it) shows.</summary>
    private static bool Drawn(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        if (o.GetComponent<SpriteDisplay>() is { Enabled: true, Visible: true } s && s.Color.A > 0.02f) return true;
        foreach (var child in o.Children)
            if (child.GetComponent<level1DragTool>() == null && Drawn(child)) return true;
        return false;
    }
}
