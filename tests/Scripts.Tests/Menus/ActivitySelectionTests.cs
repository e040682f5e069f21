/*
 * Plays the activity list scene in a MenuWorld and checks its timing to the frame against the game
 * clock. A press on an activity does two things: it stores the scene's name under "levelSelected"
 * at once, and it loads a scene one second later. The tests look at the moments just before and
 * after such a change.
 */
using CuddleClinic.Platform.Tweens;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Menus;

public class ActivitySelectionTests
{
    /// <summary>
    /// One step in seconds; taking it off a due time gives the last frame before the event.
    /// </summary>
    private const double Frame = 1.0 / 60;

    [Fact]
    public void The_list_shows_after_half_a_second_and_its_bar_runs_back_to_the_start_at_constant_speed()
    {
        using var w = MenuWorld.Start("Selection1");
        var start = w.Rt.Clock.Time;
        var view = w.Get("ScrollView");
        var bar = w.Get("sb").GetComponent<UiScrollBar>()!;

        w.RunUntil(start + 0.5 - Frame);
        Assert.False(view.ActiveSelf);
        w.Frames(1);
        Assert.True(view.ActiveSelf);
        Assert.Equal(1f, bar.Value);

        // The bar goes from 1 to 0 in 1.8 s, so it stands at 0.5 after 0.9 s, and the view must
        // follow it.
        w.RunUntil(start + 0.5 + 0.9);
        Assert.Equal(0.5f, bar.Value, 2);
        Assert.Equal(0.5f, view.GetComponent<UiScrollView>()!.NormalizedPosition, 2);
        w.RunUntil(start + 0.5 + 1.8 + Frame);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void An_activity_button_stores_its_scene_at_once_and_loads_it_a_second_later()
    {
        using var w = MenuWorld.Start("Selection1");
        // Sixty frames bring the list into view, which takes half a second, before a button is
        // pressed.
        w.Frames(60);
        var pressed = w.Rt.Clock.Time;
        w.Click("level3");
        Assert.Equal("level3", w.Rt.Settings.GetString("levelSelected"));
        Assert.True(w.Rt.Tweens.Has(w.Get("level3"), TweenKind.ShakeScale));

        w.RunUntil(pressed + 1 - Frame);
        Assert.Equal("Selection1", w.Scene);
        w.Frames(1);
        Assert.Equal("level3", w.Scene);
    }

    [Fact]
    public void Level2_then_level4_within_the_second_loads_level4()
    {
        using var w = MenuWorld.Start("Selection1");
        w.Frames(60);
        w.Click("level2");
        w.Frames(30);
        w.Click("level4");
        Assert.Equal("level4", w.Rt.Settings.GetString("levelSelected"));
        // This is 70 frames after the first press and 40 after the second. Only the first press's
        // second has run out, so its load must take the name stored by then, level4.
        w.Frames(40);
        Assert.Equal("level4", w.Scene);
        Assert.Equal(["Selection1", "level4"], w.ScenesLoaded());
    }

    [Fact]
    public void The_road_into_a_missing_dental_scene_logs_it_and_stays()
    {
        using var w = MenuWorld.Start("Selection1");
        w.Frames(60);
        w.Click("level1");
        // Well past the one-second delay, so the load has been tried and has failed. It leaves a
        // log line but does not raise the error count.
        w.Frames(120);
        Assert.Equal("Selection1", w.Scene);
        Assert.Contains(w.Logs(), l => l.Contains("\"level1\"", StringComparison.Ordinal));
        Assert.Equal(0, w.Rt.ErrorCount);

        w.Click("level2"); // the scene still answers
        // One second and one frame, so the delayed load has surely happened.
        w.Frames(61);
        Assert.Equal("level2", w.Scene);
    }

    [Fact]
    public void The_return_button_loads_the_pet_selection_at_once()
    {
        using var w = MenuWorld.Start("Selection1");
        w.Click("backBtn");
        // No second of delay here: a single frame is enough for the change.
        w.Frames(1);
        Assert.Equal("Selection2", w.Scene);
        Assert.NotNull(selection2.Instance);
    }

    [Fact]
    public void The_close_control_hides_the_banner_panel()
    {
        using var w = MenuWorld.Start("Selection1");
        w.Click("closeBtn");
        Assert.False(w.Get("adLoadBg").ActiveSelf);
    }
}
