/*
 * Plays the dental level through DentalChild, which fast-forwards to a named step and then
 * presses, drags and holds tools as a child would. Progress is measured by what the scene leaves
 * behind: alphas, tags, counters, coin writes, and the recorded times of calls, sequences and
 * sounds. Two styles are mixed: pointer-driven tests check contact and timing, while tests that
 * call the rubbing methods directly check exact report counts. The steps build on one another, so
 * the expected coin list grows along the level, from one coin after the first set of dirt to ten
 * after the polishing.
 */
using System.Numerics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts.Tests.Dental;

/// <summary>The edges of the dental steps, each played in the shipped room up to the step it looks at.</summary>
[RunsLong]
public class DentalStepTests
{
    /// <summary>
    /// Length of one game frame in seconds. Half of it serves as the margin when waiting for a
    /// moment, so that rounding in the clock cannot push a check one frame too far.
    /// </summary>
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// Splits the removal into the 99th report, where the piece is still there but faint, and the
    /// 100th, where it goes. The pointer drives it, so contact between tip and piece is covered as
    /// well.
    /// </summary>
    [Fact]
    public void A_piece_of_dirt_goes_on_its_100th_report_and_further_rubbing_does_nothing()
    {
        using var child = new DentalChild();
        var c = child.C;
        var tool = c.dirtTools![0]!;
        child.WaitReady(tool);
        var piece = c.dirt!.GetChild(0);
        var tip = tool.GetChild(0);
        Assert.True(piece.GetChild(0).ActiveSelf);

        // Each report on the piece takes 0.007 off its alpha, which so counts the reports it had.
        int Reports() => (int)MathF.Round((1 - DentalChild.Alpha(piece)) / 0.007f);
        // Waiting for 99 and then demanding exactly 99 also shows that the hold stopped on that
        // report and did not run past it. The alpha is then about 1 - 99 * 0.007 = 0.307, just
        // above the 0.3 checked below.
        child.Press(tool);
        child.Bring(tool, tip, piece.Position);
        child.HoldOn(tool, tip, piece.Position, () => Reports() >= 99, "the tip never reached the piece");
        Assert.Equal(99, Reports());
        Assert.Equal("Finish", piece.Tag);
        Assert.True(DentalChild.Alpha(piece) > 0.3f);

        // The tag has to be watched from here on, because removal sets the alpha straight to 0 and
        // Reports() would then read about 143 instead of 100.
        child.HoldOn(tool, tip, piece.Position, () => piece.Tag == "Lock", "no 100th report");
        Assert.Equal(0f, DentalChild.Alpha(piece));
        Assert.False(DentalChild.ColliderOn(piece));
        Assert.False(piece.GetChild(0).ActiveSelf);
        Assert.Equal(1, c.toolCount);

        // Rubbing on over the removed piece reaches nothing.
        var calls = child.Calls("DirtRemove");
        // The pointer moves the tool by its own position, so the offset from tip to tool is added
        // to bring the tip, not the handle, over the piece.
        for (var i = 0; i < 60; i++) child.Pointer(piece.Position + (tool.Position - tip.Position), true);
        Assert.Equal(calls, child.Calls("DirtRemove"));
        Assert.Equal(1, c.toolCount);
        Assert.Empty(child.CoinWrites);
    }

    /// <summary>
    /// Calls DirtRemove directly instead of rubbing, so that the number of reports per piece is
    /// exact and two pieces can progress in the same step.
    /// </summary>
    [Fact]
    public void Two_pieces_rubbed_at_once_both_fade_both_move_the_bar_and_the_set_ends_at_its_fourth_piece()
    {
        using var child = new DentalChild();
        var c = child.C;
        child.WaitReady(c.dirtTools![0]);
        var pieces = c.dirt!.Children.ToArray();
        var expected = 0f;

        // As the dispatcher does when the tip lies over two pieces: two reports in one physics step.
        for (var step = 0; step < 100; step++)
        {
            c.DirtRemove(pieces[0]);
            c.DirtRemove(pieces[1]);
            // Every report closes 0.9% of the gap left to 1, whichever piece it came from. Two
            // pieces therefore move the bar twice per step: after 200 reports it stands at 1 -
            // 0.991^200, about 0.836.
            expected += (1 - expected) * 0.009f;
            expected += (1 - expected) * 0.009f;
        }
        Assert.Equal(["Lock", "Lock", "Finish", "Finish"], pieces.Select(p => p.Tag));
        Assert.Equal(2, c.toolCount);
        Assert.Equal(expected, c.fillValue, 5);
        Assert.Equal(expected, c.statusSlider!.Value, 5);
        Assert.True(c.statusSlider.GameObject.ActiveSelf);

        for (var step = 0; step < 100; step++)
        {
            c.DirtRemove(pieces[2]);
            c.DirtRemove(pieces[3]);
        }
        // The bar stood near full long before; the pieces, not the bar, ended the set, and cleared it.
        Assert.All(pieces, p => Assert.Equal("Lock", p.Tag));
        Assert.Equal(0, c.toolCount);
        Assert.Equal(1, c.DirtToolCount);
        Assert.Equal(0f, c.fillValue);
        Assert.False(c.statusSlider.GameObject.ActiveSelf);
        // The whole set pays a single coin, written when its fourth piece goes.
        Assert.Equal(["1"], child.CoinWrites);
        Assert.Equal(1, child.Started("pluckerBlink"));
        Assert.True(c.dirtTools[0]!.GetComponent<level1DragTool>()!.isStop);
    }

    /// <summary>
    /// Follows one splinter from pick to plate. The tip's tag tells the states apart: "Done" while
    /// the plucker is full, "Finish" once the splinter is laid.
    /// </summary>
    [Fact]
    public void A_plucker_holding_a_splinter_cannot_pick_another()
    {
        using var child = new DentalChild();
        var c = child.C;
        child.PlayUpTo("splinters");
        var plucker = c.plucker!;
        var tip = plucker.GetChild(0);
        child.WaitReady(plucker);
        child.Press(plucker);
        var first = c.nails!.GetChild(0);
        child.Bring(plucker, tip, first.Position);
        child.HoldOn(plucker, tip, first.Position, () => child.Calls("pickNail") == 1, "the first splinter was never picked");
        Assert.Equal("Done", tip.Tag);
        Assert.Same(plucker, first.Parent);
        // Picking moves the splinter under the plucker as its third child, which is why index 0 of
        // the nails means the next splinter from then on.
        Assert.Same(first, plucker.GetChild(2));
        Assert.True(c.isNailPicked);
        Assert.True(c.plate!.ActiveSelf);

        // Even with the next splinter's collider on, a full plucker passes over it.
        var second = c.nails.GetChild(0);
        // Switched on by hand so that the collider cannot be the reason the second splinter stays
        // put; what is left to stop the pick is the full plucker.
        second.GetComponent<Platform.Physics.BoxCollider>()!.Enabled = true;
        child.Bring(plucker, tip, second.Position);
        child.Frames(30);
        Assert.Equal(1, child.Calls("pickNail"));
        Assert.Same(c.nails, second.Parent);

        child.Bring(plucker, tip, c.plate.Position);
        child.HoldOn(plucker, tip, c.plate.Position, () => child.Calls("putNail") == 1, "the splinter was never laid");
        Assert.Equal("Finish", tip.Tag);
        Assert.Same(c.plate, first.Parent);
    }

    /// <summary>
    /// Runs the pick-and-lay cycle three times, measuring from the moment putNail was called. The
    /// last round differs, since the level then moves on to the second scraper instead of bringing
    /// the plucker back.
    /// </summary>
    [Fact]
    public void Each_laid_splinter_goes_with_the_plate_after_1_1_s_and_the_plucker_is_back_1_4_s_after_it_touched_the_plate()
    {
        using var child = new DentalChild();
        var c = child.C;
        child.PlayUpTo("splinters");
        for (var n = 0; n < 3; n++)
        {
            var plucker = c.plucker!;
            var tip = plucker.GetChild(0);
            child.WaitReady(plucker);
            child.Press(plucker);
            var splinter = c.nails!.GetChild(0);
            child.Bring(plucker, tip, splinter.Position);
            child.HoldOn(plucker, tip, splinter.Position, () => child.Calls("pickNail") == n + 1, "no pick");
            // The plate keeps the splinters laid in earlier rounds as hidden children behind its
            // "spot", so in round n it holds the spot and n nails.
            Assert.Equal(n == 0 ? ["spot"] : ["spot", .. Enumerable.Repeat("nail", n)], c.plate!.Children.Select(o => o.Name));
            Assert.All(c.plate.Children.Skip(1), laid => Assert.False(laid.ActiveSelf));
            child.Bring(plucker, tip, c.plate.Position);
            child.HoldOn(plucker, tip, c.plate.Position, () => child.Calls("putNail") == n + 1, "no laying");
            child.Release();
            var laidAt = child.CallTimes("putNail").Last();
            Assert.Equal(80f, plucker.LocalEulerAngles.Z, 3);
            Assert.Equal(splinter.Position, c.plate.GetChild(0).Position);

            // Stops on the frame that falls on 1.1 s. Without the half frame taken off, a clock
            // reading a hair below 1.1 would let one more frame run.
            child.Until(() => child.Now >= laidAt + 1.1 - Frame / 2, "time");
            Assert.False(c.plate.ActiveSelf);
            Assert.False(splinter.ActiveSelf);
            Assert.Equal(n + 1, c.nailCount);
            if (n < 2)
            {
                child.Until(() => DentalChild.Ready(plucker), "the plucker never came back");
                // Compared at two decimals, which is tight enough to catch one frame: 84 frames
                // give 1.40, 85 give 1.42.
                Assert.Equal(1.4, child.Now - laidAt, 2);
                Assert.False(c.isNailPicked);
            }
        }

        // After the third: a burst, and the second scraper is ready 1 s later.
        var lastLaid = child.CallTimes("putNail").Last();
        // The count is 2 because the first scraper's step already started this sequence once.
        child.Until(() => child.Started("dirtToolBlink") == 2, "the second scraper's step never started");
        Assert.Equal(1.4, child.StartTime("dirtToolBlink") - lastLaid, 2);
        child.Until(() => DentalChild.Ready(c.dirtTools![1]!), "the second scraper never came");
        Assert.Equal(2.4, child.Now - lastLaid, 2);
        // After the third splinter the flag stays set, unlike after the first two, where it was
        // cleared as the plucker came back.
        Assert.True(c.isNailPicked);
        Assert.Equal(["1"], child.CoinWrites);
    }

    /// <summary>
    /// Checks the opening and closing of the close-up at fixed offsets from two moments: the
    /// magnifier's touch, and the start of zoominTGo after the filling.
    /// </summary>
    [Fact]
    public void The_close_up_opens_after_the_magnifier_touches_the_water_and_closes_after_the_filling()
    {
        using var child = new DentalChild(3);
        var c = child.C;
        child.PlayUpTo("magnifier");
        child.Magnifier();
        // Single() also fails the test if the touch was reported more than once.
        var touched = child.CallTimes("magnifierMoveFun").Single();
        var zoom = c.zoomInT!;
        // Half a frame is added here, not taken off, so that the frame at 0.5 s has fully passed
        // and its sound is in the record before it is looked up.
        child.Until(() => child.Now >= touched + 0.5 + Frame / 2, "time");
        Assert.Contains(child.SoundTimes("completion"), t => Math.Abs(t - (touched + 0.5)) < Frame / 2);
        child.Until(() => child.Now >= touched + 1.3 - Frame / 2, "time");
        Assert.True(c.zoomBg!.ActiveSelf);
        Assert.True(child.Rt.Tweens.Has(zoom, TweenKind.Scale));
        Assert.True(c.magnifierM!.ActiveSelf);
        // The magnifier is still shown at 1.3 s, while the picture is growing, and must be gone by
        // 1.5 s, when the scale has reached its end value.
        child.Until(() => child.Now >= touched + 1.5 - Frame / 2, "time");
        Assert.False(c.magnifierM.ActiveSelf);
        Assert.Equal(new Vector3(0.78f, 0.78f, 0), zoom.LocalScale);
        child.Until(() => DentalChild.Ready(c.toolH!), "the stain tool never came");
        Assert.Equal(2.8, child.Now - touched, 2);
        Assert.Equal("5", c.TotalCoins!.Text);

        child.StainTool();
        Assert.True(c.germsM!.ActiveSelf);
        Assert.Equal(1f, DentalChild.Alpha(c.teethB));
        Assert.Equal(0f, DentalChild.Alpha(c.holeT));
        child.Gun();
        child.Filling();
        var filled = child.StartTime("zoominTGo");
        Assert.Equal(1f, DentalChild.Alpha(c.whiteT));
        child.Until(() => child.Now >= filled + 1.3 - Frame / 2, "time");
        Assert.True(child.Rt.Tweens.Has(zoom, TweenKind.Scale));
        Assert.True(c.zoomBg.ActiveSelf);
        child.Until(() => !c.zoomBg.ActiveSelf, "the shade never went");
        Assert.Equal(1.6, child.Now - filled, 2);
        child.Until(() => DentalChild.Ready(c.pasteTube!), "the paste tube never came");
        Assert.Equal(3.2, child.Now - filled, 2);
        // Five coins were there when the stain tool came; the stain, the gun and the filling bring
        // the total to eight. The full list also proves that no number was skipped or written
        // twice.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8"], child.CoinWrites);
    }

    /// <summary>
    /// Shoots, lets go and shoots again without finishing the step, to show that a release stops
    /// the effects and a new contact brings them back.
    /// </summary>
    [Fact]
    public void The_germs_shake_from_the_first_shot_hide_when_the_gun_is_let_go_and_the_sound_starts_anew()
    {
        using var child = new DentalChild();
        var c = child.C;
        child.PlayUpTo("gun");
        var gun = c.gun!;
        child.WaitReady(gun);
        var germs = c.germsM!.Children.ToArray();
        var teeth = c.teethB!;
        Assert.All(germs, g => Assert.False(child.Rt.Tweens.Has(g, TweenKind.ShakeScale)));

        child.Press(gun);
        child.Bring(gun, gun, teeth.Position);
        child.HoldOn(gun, gun, teeth.Position, () => child.Calls("gunMoveFun") >= 20, "the gun never reached the teeth");
        Assert.All(germs, g => Assert.True(child.Rt.Tweens.Has(g, TweenKind.ShakeScale)));
        Assert.True(c.dirtRemoverSound!.IsPlaying);
        Assert.True(gun.GetChild(1).ActiveSelf);
        var scrapes = child.SoundTimes("dental_scrape").Count();

        child.Release();
        Assert.False(c.dirtRemoverSound.IsPlaying);
        Assert.False(gun.GetChild(1).ActiveSelf);
        Assert.All(germs, g => Assert.False(g.ActiveSelf));

        child.Press(gun);
        child.Bring(gun, gun, teeth.Position);
        // Calls are counted from the start of the test, so 40 means further shots after the first
        // contact's 20 or more.
        child.HoldOn(gun, gun, teeth.Position, () => child.Calls("gunMoveFun") >= 40, "the gun never came back to the teeth");
        // One more sound start for the whole second contact, however many shots it held, shows
        // that the sound is started per contact and not per report.
        Assert.Equal(scrapes + 1, child.SoundTimes("dental_scrape").Count());
        Assert.All(germs, g => Assert.True(child.Rt.Tweens.Has(g, TweenKind.ShakeScale)));
        // The next tool's sequence must not have begun, or the checks above would be looking at a
        // finished gun step.
        Assert.Equal(0, child.Started("toolWBlink"));
    }

    /// <summary>
    /// Each brush report closes 0.8% of the gap left to 1. The bar thus reaches about 0.7994 after
    /// 200 reports and 0.8010 after 201, then 0.8995 after 286 and 0.9003 after 287, which is where
    /// the counts in this test come from.
    /// </summary>
    [Fact]
    public void The_foam_follows_the_bar_for_200_brush_reports_fades_from_the_201st_and_the_brushing_ends_on_the_287th()
    {
        using var child = new DentalChild();
        var c = child.C;
        child.PlayUpTo("brush");
        child.WaitReady(c.brush);
        var overlays = c.yellow!.Children.ToArray();
        // Assert.All passes on an empty list, so without this line the overlay checks below could
        // succeed while looking at nothing.
        Assert.NotEmpty(overlays);

        for (var i = 0; i < 200; i++) c.brushRubTeeth(c.yellow);
        Assert.All(overlays, o => Assert.Equal(c.fillValue, DentalChild.Alpha(o), 6));
        Assert.All(overlays, o => Assert.False(child.Rt.Tweens.Has(o, TweenKind.Fade)));
        Assert.Equal(1 - c.fillValue, DentalChild.Alpha(c.yellow), 6);
        Assert.Equal(1 - c.fillValue, DentalChild.Alpha(c.brush!.GetChild(0)), 6);

        c.brushRubTeeth(c.yellow);
        Assert.All(overlays, o => Assert.True(child.Rt.Tweens.Has(o, TweenKind.Fade)));
        // The direct calls let no game time pass, so frames have to run before the fade shows. The
        // bar is above 0.8 by now, so an overlay below 0.8 has stopped following it.
        child.Frames(30);
        Assert.All(overlays, o => Assert.True(DentalChild.Alpha(o) < 0.8f));

        // Reports 202 to 286, one short of the end.
        for (var i = 201; i < 286; i++) c.brushRubTeeth(c.yellow);
        Assert.Equal(0, child.Started("shinerCome"));
        c.brushRubTeeth(c.yellow);
        Assert.Equal(1, child.Started("shinerCome"));
        Assert.Equal(0f, DentalChild.Alpha(c.yellow));
        Assert.All(overlays, o => Assert.Equal(0f, DentalChild.Alpha(o)));
        Assert.False(c.brush.GetChild(0).ActiveSelf);
        Assert.False(c.brush.GetChild(1).ActiveSelf);
        Assert.True(c.brush.GetComponent<Platform.Rendering.SpriteDisplay>()!.Visible);
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9"], child.CoinWrites);
    }

    /// <summary>
    /// Times the handover from tube to brush from the call of pasteDropFun. The tube is locked at
    /// once, and the brush can be taken 2 s later.
    /// </summary>
    [Fact]
    public void The_brush_is_ready_2_s_after_the_tube_touches_it_with_paste_on_it_and_no_coin_for_the_paste()
    {
        using var child = new DentalChild(4);
        var c = child.C;
        child.PlayUpTo("paste");
        child.Paste();
        var touched = child.CallTimes("pasteDropFun").Single();
        Assert.False(DentalChild.ColliderOn(c.pasteTube));
        Assert.True(c.pasteTube!.GetComponent<level1DragTool>()!.isStop);
        child.Until(() => DentalChild.Ready(c.brush!), "the brush never came");
        Assert.Equal(2.0, child.Now - touched, 2);
        Assert.Contains(child.SoundTimes("completion"), t => Math.Abs(t - (touched + 1.5)) < Frame / 2);
        // The clip has put the tube back on the tray and left the paste on the brush.
        Assert.Equal(Vector3.Zero, c.pasteTube.LocalPosition);
        Assert.True(c.brush!.GetChild(0).ActiveSelf);
        // Still the eight coins paid up to the filling.
        Assert.Equal(8, child.CoinWrites.Length);
    }

    /// <summary>
    /// Measures the ending from the start of teethWorkingDone: the pet changes at 1 s, levelBtnsIn
    /// starts at 2 s and the buttons show at 3 s, so 2 s after the pet.
    /// </summary>
    [Fact]
    public void The_pet_is_happy_1_s_after_the_polishing_and_the_level_buttons_come_2_s_later()
    {
        using var child = new DentalChild(1);
        var c = child.C;
        child.PlayUpTo("polish");
        child.Polish();
        var polished = child.StartTime("teethWorkingDone");
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], child.CoinWrites);
        Assert.True(c.openMouth!.ActiveSelf);

        child.Until(() => child.Now >= polished + 1 - Frame / 2, "time");
        Assert.Equal("petAni", c.AnimalSelected!.GetComponent<Platform.Animation.Animator>()!.CurrentState);
        Assert.False(c.openMouth.ActiveSelf);
        Assert.True(child.Rt.Tweens.Has(c.toolParent2!, TweenKind.Move));
        // Taken after the pet has turned happy, so that the one extra sound expected below belongs
        // to the second that follows.
        var completions = child.SoundTimes("completion").Count();

        child.UntilStarted("levelBtnsIn");
        Assert.Equal(2.0, child.Now - polished, 2);
        Assert.Equal(completions + 1, child.SoundTimes("completion").Count());
        Assert.False(c.levelBtns!.ActiveSelf);
        child.Until(() => c.levelBtns.ActiveSelf, "the level buttons never came");
        Assert.Equal(3.0, child.Now - polished, 2);
    }

    /// <summary>
    /// Pairs the step to play up to with the method that receives its rubbing reports. A new row
    /// also needs its own arm in the switch of the test below, as the last arm there hands out the
    /// brush.
    /// </summary>
    public static TheoryData<string, string> MidStepReleases => new()
    {
        { "spray", "sprayTRub" },
        { "pipe1", "RubPipeM" },
        { "stain", "whiteRemove" },
        { "filling", "fillTeeth" },
        { "brush", "brushRubTeeth" },
    };

    /// <summary>
    /// Stops each step partway, waits a second and goes on, comparing the bar and the pictures
    /// before and after the pause.
    /// </summary>
    [Theory]
    [MemberData(nameof(MidStepReleases))]
    public void Letting_go_in_the_middle_of_a_rubbing_step_keeps_the_bar_and_the_pictures_where_they_were(string step, string rub)
    {
        using var child = new DentalChild();
        var c = child.C;
        child.PlayUpTo(step);
        // The second item is the part that must touch the zone: the first child for the stain and
        // filling tools, the tool itself for the others.
        var (tool, working, zone) = step switch
        {
            "spray" => (c.sprayT!, c.sprayT!, c.dustTongue!),
            "pipe1" => (c.pipeM!, c.pipeM!, c.waterM!),
            "stain" => (c.toolH!, c.toolH!.GetChild(0), c.teethB!),
            "filling" => (c.toolW!, c.toolW!.GetChild(0), c.teethB!),
            _ => (c.brush!, c.brush!, c.yellow!),
        };
        // Takes in the pictures of the other steps too, so a release that disturbs one of those is
        // noticed as well.
        SceneObject?[] pictures = [.. c.dustTongue!.Children, c.waterM, c.holeT, c.teethB, c.whiteT, c.yellow, .. c.yellow!.Children, c.brush!.GetChild(0)];
        child.WaitReady(tool);
        child.Press(tool);
        child.Bring(tool, working, zone.Position);
        child.HoldOn(tool, working, zone.Position, () => child.Calls(rub) >= 100, $"{tool.Name} never reached {zone.Name}");
        child.Release();
        var bar = c.statusSlider!.Value;
        var fill = c.fillValue;
        // ToArray fixes the values now; a lazy query would read the alphas again later and compare
        // them with themselves.
        var alphas = pictures.Select(DentalChild.Alpha).ToArray();
        // About 100 reports put the bar near 0.595 at 0.9% each, or 0.552 for the brush at 0.8%.
        // The range confirms that the release really came mid-step.
        Assert.InRange(fill, 0.5f, 0.8f);

        child.Frames(60);
        Assert.Equal(bar, c.statusSlider.Value);
        Assert.Equal(fill, c.fillValue);
        Assert.Equal(alphas, pictures.Select(DentalChild.Alpha));

        // The next contact goes on from there; the brush shows its worn paste again.
        var calls = child.Calls(rub);
        child.Press(tool);
        if (tool == c.brush) Assert.True(c.brush.GetChild(0).ActiveSelf);
        child.Bring(tool, working, zone.Position);
        child.HoldOn(tool, working, zone.Position, () => child.Calls(rub) > calls, "no contact after the new press");
        var r = tool == c.brush ? 0.008f : 0.009f;
        var expected = fill;
        // Replays the reports made since the pause from the saved fill. A bar that had restarted
        // at 0, or slipped during the pause, would not match.
        for (var i = calls; i < child.Calls(rub); i++) expected += (1 - expected) * r;
        Assert.Equal(expected, c.fillValue, 5);
    }
}
