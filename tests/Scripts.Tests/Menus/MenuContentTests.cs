/*
 * Plays the menus from their content files, in contrast to the tests that use scenes built in
 * code. MenuContent supplies either a running game or a bare library; the tests then click buttons
 * by path, let game time pass with Run, and check the active scene, the settings and the collected
 * log lines. The last theory needs no runtime: it builds each scene and inspects what its buttons
 * are bound to. Clicks and runs must alternate, since the delayed scene changes happen only while
 * time passes.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Menus;

/// <summary>The menus as the scene files lay them out, played through the way a child goes.</summary>
public class MenuContentTests
{
    [Theory]
    [InlineData("MainScene")]
    [InlineData("Selection2")]
    [InlineData("doorScene")]
    [InlineData("Selection1")]
    public void The_scene_file_checks_clean(string scene) => Assert.Empty(MenuContent.Library().Check(scene));

    /// <summary>
    /// Calls the button directly, with no pointer and no frame, so anything delayed needs a Run or
    /// Step afterwards. The binding is asserted first, so that a broken one fails with its own
    /// explanation.
    /// </summary>
    private static void Click(GameRuntime rt, string path)
    {
        var button = rt.Find(path)?.GetComponent<UiButton>();
        Assert.NotNull(button);
        Assert.True(button.IsBound, button.BindProblem);
        button.Click();
    }

    private static void Run(GameRuntime rt, float seconds) => rt.RunFor(seconds);

    [Fact]
    public void The_first_play_goes_from_the_title_to_the_door_and_stays_there_while_the_dental_room_is_missing()
    {
        using var rt = MenuContent.Start("MainScene", out var log);
        Assert.True(rt.Find("ExitPanel/bgSound")!.GetComponent<SoundSource>()!.IsPlaying);
        Run(rt, 1);
        Click(rt, "startBtn");
        Assert.True(rt.Find("Door/openDoor")!.ActiveSelf);
        var pets = MainController.Instance!.pets;
        Assert.Equal(7, pets.Length);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => "petWalk " + i), pets.Select(p => p!.CurrentState));
        // The check at 8 s shows that the pets are still active after their walk; the further 3.1
        // s bring the total to 11.1 s, just past the 11 s wait before the next scene.
        Run(rt, 8);
        Assert.All(pets, p => Assert.True(p!.GameObject.ActiveInHierarchy));
        Run(rt, 3.1f);
        Assert.Equal("Selection2", rt.Scenes.ActiveName);

        Run(rt, 1);
        // Button 3 stores 3, and the door scene then shows the bear with "petWalk 4", because the
        // walk states count from 1 while the pet numbers count from 0.
        Click(rt, "Canvas/pets/3");
        Assert.Equal(3, rt.Settings.GetInt("characterSelected"));
        // The pet selection waits one second before it changes scene; the extra 0.1 s gives a
        // margin.
        Run(rt, 1.1f);
        Assert.Equal("doorScene", rt.Scenes.ActiveName);

        Run(rt, 1);
        var bear = rt.Find("characters/bear")!;
        Assert.True(bear.ActiveSelf);
        Assert.Equal("petWalk 4", bear.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(1, rt.Find("characters")!.Children.Count(c => c.ActiveSelf));
        // With the second already run this makes 7 s in the door scene, past the 5.5 s at which it
        // asks for "level1". MenuContent does not register that scene, so the request ends as a
        // log line and the door scene stays active.
        Run(rt, 6);
        Assert.Equal("doorScene", rt.Scenes.ActiveName);
        Assert.Contains(log, l => l.Contains("\"level1\"", StringComparison.Ordinal));
        Assert.Equal(0, rt.ErrorCount);
        // One exit panel, one ad controller and one grown-up's gate made it through three scenes that
        // each carry a copy.
        Assert.Equal(["AdsController", "ExitPanel", "gate"], rt.Scenes.Persistent.Select(o => o.Name).Order());
    }

    [Fact]
    public void The_activity_list_glides_back_to_its_start_and_a_card_names_its_scene()
    {
        using var rt = MenuContent.Start("Selection1", out var log);
        var list = rt.Find("Canvas/ScrollView/list")!;
        // Long enough for the list to have been laid out at its far end, yet short enough to
        // measure it before it has glided back.
        Run(rt, 0.6f);
        var atEnd = list.LocalPosition.X;
        Assert.True(atEnd < -100, $"the list starts scrolled to its end, at {atEnd}");
        Run(rt, 2);
        Assert.Equal(0f, list.LocalPosition.X, 3);

        Click(rt, "Canvas/ScrollView/list/level3");
        Assert.Equal("level3", rt.Settings.GetString("levelSelected"));
        // "level3" is not registered here either, so after the one-second wait the request is
        // logged and Selection1 stays, which is why its back button can still be clicked below.
        Run(rt, 1.1f);
        Assert.Contains(log, l => l.Contains("\"level3\"", StringComparison.Ordinal));
        Click(rt, "backBtn");
        // The click asks for the scene change and the next frame carries it out.
        rt.Step();
        Assert.Equal("Selection2", rt.Scenes.ActiveName);
    }

    [Fact]
    public void The_back_key_brings_the_exit_card_into_view_and_the_cross_sends_it_away()
    {
        using var rt = MenuContent.Start("Selection2", out _);
        var panel = rt.Find("ExitPanel/panel")!;
        Assert.Equal(new Vector3(1700, 0, 0), panel.LocalPosition);
        rt.Input.KeyDown(Platform.Input.Key.Escape);
        // The key is read during a frame, so the panel moves only with this step; the cross below
        // moves it back at once, without one.
        rt.Step();
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        Click(rt, "ExitPanel/panel/noBtn");
        Assert.Equal(new Vector3(1700, 0, 0), panel.LocalPosition);
        Click(rt, "soundBtn");
        rt.Step();
        Assert.False(rt.Find("ExitPanel/bgSound")!.ActiveSelf);
    }

    [Theory]
    [InlineData("MainScene", "characters/startBtn", "MainController", "ToSelection", null)]
    [InlineData("MainScene", "Canvas/rateBtn", "MainController", "RateUs", null)]
    [InlineData("MainScene", "Canvas/moreBtn", "MainController", "MoreGame", null)]
    [InlineData("MainScene", "Canvas/soundBtn", "MainController", "SoundSwitch", null)]
    [InlineData("MainScene", "ExitPanel/panel/yesBtn", "ExitPanel", "ExitApplication", null)]
    [InlineData("MainScene", "ExitPanel/panel/noBtn", "ExitPanel", "No", null)]
    [InlineData("Selection2", "Canvas/pets/0", "selection2", "SelectionBtnPress", null)]
    [InlineData("Selection2", "Canvas/pets/6", "selection2", "SelectionBtnPress", null)]
    [InlineData("Selection2", "Canvas/backBtn", "selection2", "GoToMain", null)]
    [InlineData("Selection2", "Canvas/soundBtn", "selection2", "SoundSwitch", null)]
    [InlineData("Selection1", "Canvas/ScrollView/list/level1", "selection1", "SelectionBtnPress", "level1")]
    [InlineData("Selection1", "Canvas/ScrollView/list/level2", "selection1", "SelectionBtnPress", "level2")]
    [InlineData("Selection1", "Canvas/ScrollView/list/level3", "selection1", "SelectionBtnPress", "level3")]
    [InlineData("Selection1", "Canvas/ScrollView/list/level4", "selection1", "SelectionBtnPress", "level4")]
    [InlineData("Selection1", "Canvas/backBtn", "selection1", "GoToMain", null)]
    [InlineData("Selection1", "Canvas/soundBtn", "selection1", "SoundSwitch", null)]
    [InlineData("Selection1", "Canvas/adLoadBg/closeBtn", "selection1", "BigBannerClose", null)]
    public void The_button_calls_its_controller(string scene, string path, string target, string operation, string? argument)
    {
        // Building without a runtime is enough, since the bindings are made while the scene is
        // built and no frame has to run.
        var built = MenuContent.Library().Build(scene);
        // The first path segment names a root and the rest is looked up below it: "Canvas/pets/0"
        // matches the root "Canvas" and becomes Find("pets/0"). Including the slash in the
        // comparison keeps a root from matching a longer name that merely begins the same way.
        var obj = built.Roots.Select(r => path.StartsWith(r.Name + "/", StringComparison.Ordinal) ? r.Find(path[(r.Name.Length + 1)..]) : null)
            .FirstOrDefault(o => o != null);
        var button = obj?.GetComponent<UiButton>();
        Assert.NotNull(button);
        Assert.True(button.IsBound, button.BindProblem);
        Assert.Equal(target, button.Target!.Name);
        Assert.Equal(operation, button.Operation);
        Assert.Equal(argument, button.Argument);
    }
}
