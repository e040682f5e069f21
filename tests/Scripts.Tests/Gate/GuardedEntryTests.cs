/*
 * Checks from both sides which buttons stand behind the gate. The first test presses each guarded
 * entry, sees that nothing happens while the question is up, answers it and looks at the scene and
 * the opened addresses. The second presses the remaining active buttons of a scene and expects no
 * gate event at all.
 */
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Gate;

/// <summary>What goes through the grown-up's gate, from the game's own scenes, and what does not.</summary>
public sealed class GuardedEntryTests
{
    [Theory]
    [InlineData("MainScene", "Canvas/rateBtn", "rate-us")]
    [InlineData("MainScene", "Canvas/moreBtn", "more-games")]
    [InlineData("MainScene", "Canvas/cornerBtn", "corner")]
    [InlineData("ConsentForm", "Canvas/Agree", "consent-agree")]
    [InlineData("ConsentForm", "Canvas/NotNow", "consent-not-now")]
    public void The_entry_asks_the_gate_and_acts_once_only_when_it_is_passed(string scene, string button, string guards)
    {
        using var w = GrownUpWorld.Start(scene);
        w.Tap(button);
        Assert.Equal(guards, w.Gate.Guarding);
        // Three frames without an answer would be enough for an unguarded scene change to show.
        w.Frames(3);
        Assert.Equal(scene, w.Scene);
        Assert.Empty(w.Rt.App.OpenedUrls);

        w.AnswerRightly();
        w.Frames(1);
        var after = guards switch
        {
            "rate-us" or "more-games" => (Scene: scene, Urls: 1),
            "corner" => (Scene: GrownUps.CornerScene, Urls: 0),
            _ => (Scene: "MainScene", Urls: 0), // the consent form started alone goes back to the title
        };
        Assert.Equal(after, (w.Scene, w.Rt.App.OpenedUrls.Count));
        // The exact list proves one opening and one pass, so the entry asked only once.
        Assert.Equal([("opened", guards), ("passed", guards)], w.GateEvents().Select(e => (e.What, e.Guards)));
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("Selection2")]
    [InlineData("Selection1")]
    [InlineData(GrownUps.CornerScene)]
    public void No_other_button_of_the_scene_asks_the_gate(string scene)
    {
        using var w = GrownUpWorld.Start(scene);
        var guarded = new HashSet<string> { "RateUs", "MoreGame", "OpenCorner" };
        var buttons = new List<UiButton>();
        // The buttons are gathered first and clicked afterwards, so no click changes the objects
        // during the walk.
        w.Rt.ForEachObject(o =>
        {
            // A button without an operation is kept, as the empty name is not in the guarded set.
            // The gate's own buttons are left out by their path.
            if (o.GetComponent<UiButton>() is { } b && b.IsActiveAndEnabled && !guarded.Contains(b.Operation ?? "")
                && b.Operation != "ExitApplication" && b.GameObject.Path.Contains("gate", StringComparison.Ordinal) == false)
                buttons.Add(b);
        });
        // Without a button to press, the checks below would pass while testing nothing.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons) b.Click(); // one frame's worth of presses: none of them leaves the scene yet
        Assert.Empty(w.GateEvents());
        Assert.Empty(w.Rt.App.OpenedUrls);
    }
}
