/*
 * Exercises the level1 controller: the coin total, the progress bar filled by rubbing or holding,
 * the timed sequences, the level buttons and the small helpers for tools and sprites. Each test
 * starts its own Fixture, acts on the controller directly or through a tool, and advances time by
 * whole frames, 60 to the second, so delays and fill counts can be checked to the exact frame. Bar
 * progress lives in both fillValue and the visible bar, and the two are expected to agree.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Scripts.Tests;

public class ControllerTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(37, "37")]
    public void Scene_start_shows_the_stored_total_and_an_empty_hidden_bar(int stored, string shown)
    {
        // The bar and fillValue begin at 0.6 so that the zeros below prove a reset. In the row
        // with 0 the key is never written, which covers a first run with no stored total.
        using var f = Fixture.Start(
            build: fx => { fx.Bar.Value = 0.6f; fx.Ctrl.fillValue = 0.6f; },
            beforeLoad: rt => { if (stored != 0) rt.Settings.SetInt("TotalCoins", stored); });

        Assert.Same(f.Ctrl, level1.Instance);
        Assert.Equal(shown, f.Label.Text);
        Assert.Equal(0f, f.Bar.Value);
        Assert.Equal(0f, f.Ctrl.fillValue);
        Assert.False(f.Bar.GameObject.ActiveSelf);
        Assert.Equal(1, f.SequencesStarted("adLoad"));
    }

    [Fact]
    public void The_controller_is_reachable_from_its_scene_build_until_the_scene_is_left()
    {
        // No frame has run yet, so the instance must already be set while the scene is being
        // built.
        using var f = Fixture.Start(runFirstFrame: false);
        Assert.Same(f.Ctrl, level1.Instance);

        f.Ctrl.Next("elsewhere");
        f.Frames(1);
        Assert.Equal("elsewhere", f.Rt.Scenes.ActiveName);
        Assert.Null(level1.Instance);
    }

    [Fact]
    public void Every_coin_is_read_from_and_written_to_the_store()
    {
        using var f = Fixture.Start(onDisk: true);
        Assert.Equal("0", f.Label.Text);

        f.Ctrl.CoinMove();
        Assert.Equal("1", f.Label.Text);
        // A second store opened on the same folder reads what is on disk, so the coin must have
        // been saved at once and not on shutdown.
        Assert.Equal(1, new SettingsStore(f.DataFolder).GetInt("TotalCoins"));
        Assert.True(f.Ctrl.coin!.GetComponent<AnimationPlayer>()!.IsPlaying);
        Assert.Equal(1, f.SoundsPlayed("coins"));

        // Another scene (or run) changed the total meanwhile: the next award builds on the store.
        f.Rt.Settings.SetInt("TotalCoins", 41);
        f.Ctrl.CoinMove();
        Assert.Equal("42", f.Label.Text);
        f.Ctrl.UpdateCoins(5);
        Assert.Equal("47", f.Label.Text);
        Assert.Equal(47, new SettingsStore(f.DataFolder).GetInt("TotalCoins"));
        // Three awards make three sounds; the award of 5 counts as one.
        Assert.Equal(3, f.SoundsPlayed("coins"));
    }

    /// <summary>
    /// Plain int addition would wrap: int.MaxValue - 2 plus 5 must stop at 2147483647, while
    /// int.MaxValue - 10 plus 10 lands on it exactly. A negative total is replaced by 0 before the
    /// award, so -7 plus 1 gives 1, not -6, and this is logged.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 5, "2147483647", false)]
    [InlineData(int.MaxValue - 2, 5, "2147483647", false)]
    [InlineData(int.MaxValue - 10, 10, "2147483647", false)]
    [InlineData(-7, 1, "1", true)]
    [InlineData(int.MinValue, 10, "10", true)]
    [InlineData(100, 5, "105", false)]
    public void The_coin_total_saturates_and_a_negative_stored_total_counts_as_zero(int stored, int award, string after, bool logged)
    {
        using var f = Fixture.Start(beforeLoad: rt => rt.Settings.SetInt("TotalCoins", stored));
        Assert.Equal(stored < 0 ? "0" : stored.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Label.Text);
        f.Ctrl.UpdateCoins(award);
        Assert.Equal(after, f.Label.Text);
        Assert.Equal(after, f.Rt.Settings.GetInt("TotalCoins").ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(logged, f.Rt.Log.Lines.Any(l => l.Contains("is negative; it counts as 0", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The counts fit a bar that closes the share r of its remaining gap to 1 on each contact step.
    /// With r = 0.009, 1 - 0.991^254 is about 0.8994 and 1 - 0.991^255 about 0.9003, so step 255 is
    /// the first past 0.9; adding r each time would take about 100. Each split adds up to the same
    /// count.
    /// </summary>
    [Theory]
    [InlineData(0.009f, 0.9f, 255, "255")]
    [InlineData(0.009f, 0.9f, 255, "100,155")]
    [InlineData(0.009f, 0.9f, 255, "1,1,1,252")]
    [InlineData(0.02f, 0.9f, 114, "114")]
    [InlineData(0.02f, 0.9f, 114, "60,54")]
    public void The_rub_rule_finishes_on_its_contact_step_count_however_the_contacts_were_split(
        float r, float threshold, int steps, string split)
    {
        using var f = Fixture.Start();
        var done = 0;
        var calls = 0;
        foreach (var part in split.Split(',').Select(int.Parse))
        {
            for (var i = 0; i < part; i++)
            {
                calls++;
                // Keeps the number of the first call that returned true, so finishing early would
                // show up as a smaller number.
                if (f.Ctrl.Rub(r, threshold) && done == 0) done = calls;
            }
            // Lifting the tool between contacts: frames go by and nothing resets the bar.
            Assert.True(f.Bar.GameObject.ActiveSelf);
            Assert.Equal(f.Ctrl.fillValue, f.Bar.Value);
            f.Frames(20);
            Assert.Equal(f.Ctrl.fillValue, f.Bar.Value);
        }
        Assert.Equal(steps, done);
        Assert.InRange(f.Ctrl.fillValue, threshold, threshold + r);

        // Rub leaves the bar filled and visible even after returning true; emptying it is a
        // separate call.
        f.Ctrl.ClearBar();
        Assert.Equal(0f, f.Bar.Value);
        Assert.Equal(0f, f.Ctrl.fillValue);
        Assert.False(f.Bar.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The two holds together bring the bar just past 0.97, and the done step follows on the next
    /// frame. For bp2, 300 + 271 = 571 frames at 0.0017 give 0.9707, where 570 would give 0.969, so
    /// frame 572 starts BpDone. A changed step size needs new frame counts here.
    /// </summary>
    [Theory]
    [InlineData("bp2", "BpDone", 0.0017f, 300, 271)]
    [InlineData("oxyBtn", "maskDone", 0.0023f, 200, 222)]
    [InlineData("showerBtn", "showerDone", 0.0022f, 241, 200)]
    public void Holding_a_button_fills_the_bar_per_frame_across_presses_and_its_done_step_starts_once(
        string button, string done, float step, int firstHold, int secondHold)
    {
        SceneObject? held = null;
        using var f = Fixture.Start(build: fx =>
        {
            held = button == "bp2" ? fx.Button : fx.Add(Fixture.MakeTool(button, 5, 3));
        });
        var drag = held!.GetComponent<level1DragTool>()!;

        drag.OnPointerPress();
        f.Frames(firstHold);
        drag.OnPointerRelease();
        var afterFirst = f.Bar.Value;
        Assert.Equal(firstHold * step, afterFirst, 3);

        // Letting go keeps the bar where it was, shown.
        f.Frames(25);
        Assert.Equal(afterFirst, f.Bar.Value);
        Assert.True(f.Bar.GameObject.ActiveSelf);

        drag.OnPointerPress();
        f.Frames(secondHold);
        Assert.True(f.Bar.Value > 0.97f);
        Assert.Equal(0, f.SequencesStarted(done));

        f.Frames(1);
        Assert.Equal(1, f.SequencesStarted(done));
        // Further frames with the button still pressed must not start the step again, because
        // finishing clears the working flags and the bar.
        f.Frames(30);
        Assert.Equal(1, f.SequencesStarted(done));
        Assert.False(f.Ctrl.isBpWorking || f.Ctrl.isMaskWorking || f.Ctrl.isShowerWorking);
        Assert.Equal(0f, f.Bar.Value);
        Assert.False(f.Bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hold_one_frame_short_does_not_finish()
    {
        using var f = Fixture.Start();
        f.Ctrl.isBpWorking = true;
        f.Frames(571);
        Assert.Equal(0, f.SequencesStarted("BpDone"));
        // The bar is already past 0.97 here, but the finish is reached just while the flag is set,
        // so dropping it after frame 571 holds the step back.
        f.Ctrl.isBpWorking = false;
        f.Frames(5);
        Assert.Equal(0, f.SequencesStarted("BpDone"));
    }

    [Fact]
    public void The_shower_fades_the_foam_out_and_the_drops_in_and_ends_clear_and_white()
    {
        SpriteDisplay? foam = null, drops = null;
        using var f = Fixture.Start(build: fx =>
        {
            var foamObj = fx.Add(Fixture.Obj("foam"));
            foam = foamObj.AddComponent(new SpriteDisplay { Color = new Rgba(0.2f, 0.5f, 0.7f, 1f) });
            var dropsObj = fx.Add(Fixture.Obj("waterDrops"));
            drops = dropsObj.AddComponent(new SpriteDisplay { Color = new Rgba(0.3f, 0.6f, 0.9f, 0.1f) });
            fx.Ctrl.foam = foamObj;
            fx.Ctrl.waterDrops = dropsObj;
        });
        f.Ctrl.isShowerWorking = true;
        f.Frames(100);
        var v = f.Bar.Value;
        // 100 frames at 0.0022 give 0.22, so the foam's alpha is 0.78 and the drops' is 0.22,
        // replacing their starting 0.1. The other channels stay as they were.
        Assert.Equal(0.22f, v, 3);
        Assert.Equal(new Rgba(0.2f, 0.5f, 0.7f, 1 - v), foam!.Color);
        Assert.Equal(new Rgba(0.3f, 0.6f, 0.9f, v), drops!.Color);

        // 441 frames bring the bar to 0.9702; the finish comes on frame 442 and then replaces the
        // whole colours, not just the alphas.
        f.Frames(341);
        Assert.Equal(0, f.SequencesStarted("showerDone"));
        f.Frames(1);
        Assert.Equal(1, f.SequencesStarted("showerDone"));
        Assert.Equal(Rgba.Clear, foam.Color);
        Assert.Equal(Rgba.White, drops.Color);
        f.Frames(10);
        Assert.Equal(1, f.SequencesStarted("showerDone"));
        Assert.Equal(Rgba.Clear, foam.Color);
        Assert.Equal(Rgba.White, drops.Color);
    }

    [Fact]
    public void Level_buttons_come_in_with_cheers_at_half_a_second_and_the_buttons_at_one()
    {
        using var f = Fixture.Start();
        f.Ctrl.StartSequence(f.Ctrl.levelBtnsIn());
        // Frame 30 is half a second and frame 60 a full one; stopping one frame short each time
        // pins both delays.
        f.Frames(29);
        Assert.Equal(0, f.SoundsPlayed("cheers"));
        f.Frames(1);
        Assert.Equal(1, f.SoundsPlayed("cheers"));
        f.Frames(29);
        Assert.False(f.Ctrl.levelBtns!.ActiveSelf);
        f.Frames(1);
        Assert.True(f.Ctrl.levelBtns.ActiveSelf);
        Assert.Equal(1, f.SoundsPlayed("cheers"));
    }

    [Theory]
    [InlineData("level1", "Next", "level3", "level3")]
    [InlineData("level1", "Next", "Selection1", "Selection1")]
    [InlineData("level2", "GoToSelection", "", "Selection2")]
    [InlineData("level1", "GoTolevel1", "", "level1")]
    [InlineData("level4", "GoTolevel1", "", "level1")]
    public void Level_buttons_load_their_scene(string from, string button, string argument, string loaded)
    {
        using var f = Fixture.Start(from);
        var first = f.Ctrl;
        // Shown first, so that GoTolevel1 has something to hide.
        first.levelUp.Show();
        switch (button)
        {
            case "Next": first.Next(argument); break;
            case "GoToSelection": first.GoToSelection(); break;
            default:
                first.GoTolevel1();
                Assert.False(first.levelUp!.ActiveSelf);
                break;
        }
        // The button just asks for the load; the scene changes on the next frame.
        Assert.Equal(from, f.Rt.Scenes.ActiveName);
        f.Frames(1);
        Assert.Equal(loaded, f.Rt.Scenes.ActiveName);
        // Holds even for level1 to level1, where the reload must bring a new controller.
        Assert.NotSame(first, level1.Instance);
    }

    [Fact]
    public void The_level_up_display_comes_one_and_a_half_seconds_after_it_is_asked_for()
    {
        using var f = Fixture.Start();
        f.Ctrl.StartSequence(f.Ctrl.levelUpCal());
        // One and a half seconds are 90 frames, so nothing may show after 89.
        f.Frames(89);
        Assert.False(f.Ctrl.levelUp!.ActiveSelf);
        f.Frames(1);
        Assert.True(f.Ctrl.levelUp.ActiveSelf);
        Assert.Equal(1, f.SoundsPlayed("congratz"));
        Assert.Equal(1, f.SoundsPlayed("levelUp"));
        Assert.True(f.Ctrl.explosion1!.IsPlaying);
    }

    [Fact]
    public void A_burst_plays_one_emitter_of_the_list()
    {
        using var f = Fixture.Start();
        f.Ctrl.Burst();
        Assert.Single(f.Ctrl.explosion!, e => e!.IsPlaying);
    }

    [Fact]
    public void Readying_and_locking_a_tool_switch_its_collider_pulse_and_stop_flag()
    {
        using var f = Fixture.Start();
        var drag = f.Tool.GetComponent<level1DragTool>()!;
        // Starts from the opposite state, so that ReadyTool has to change both the flag and the
        // collider.
        drag.isStop = true;
        f.Tool.SetBoxCollider(false);

        level1.ReadyTool(f.Tool);
        Assert.True(f.Tool.GetComponent<CuddleClinic.Platform.Physics.BoxCollider>()!.Enabled);
        Assert.True(f.Tool.GetComponent<ScaleHelper2>()!.Enabled);
        Assert.False(drag.isStop);

        level1.LockTool(f.Tool);
        Assert.False(f.Tool.GetComponent<CuddleClinic.Platform.Physics.BoxCollider>()!.Enabled);
        Assert.True(drag.isStop);
    }

    [Fact]
    public void Setting_an_alpha_keeps_red_green_and_blue()
    {
        using var f = Fixture.Start();
        var sprite = f.Zone.GetComponent<SpriteDisplay>()!;
        sprite.Color = new Rgba(0.1f, 0.2f, 0.3f, 0.4f);
        f.Ctrl.SetAlpha(f.Zone, 0.9f);
        Assert.Equal(new Rgba(0.1f, 0.2f, 0.3f, 0.9f), sprite.Color);
        // A null object must be ignored; the test passes if this does not throw.
        f.Ctrl.SetAlpha(null, 0.5f);
    }
}
