using System.Numerics;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Gate;

/// <summary>The grown-up's gate in front of the title screen's store link, from the game's own content.</summary>
[RunsLong]
public sealed class GateTests
{
    private const string Store = "https://play.google.com/store/apps/details?id=";

    public enum Answer { Right, WrongKey, TickTooSoon, DimmedScreen, Cross, BackKey, Timeout, TapOnCard }

    /// <summary>
    /// A null outcome means that the gate stays open with no verdict; why is the reason logged with
    /// a refusal and is null after a pass.
    /// </summary>
    [Theory]
    [InlineData(Answer.Right, true, "passed", null)]
    [InlineData(Answer.WrongKey, false, "refused", "wrong answer")]
    [InlineData(Answer.TickTooSoon, false, "refused", "wrong answer")]
    [InlineData(Answer.DimmedScreen, false, "refused", "outside")]
    [InlineData(Answer.Cross, false, "refused", "outside")]
    [InlineData(Answer.BackKey, false, "refused", "back key")]
    [InlineData(Answer.Timeout, false, "refused", "timeout")]
    [InlineData(Answer.TapOnCard, false, null, null)]
    public void Only_the_right_answer_runs_what_the_gate_guards(Answer answer, bool opens, string? outcome, string? why)
    {
        using var w = GrownUpWorld.Start();
        var panel = w.Get("ExitPanel/panel");
        w.Tap("Canvas/rateBtn");
        Assert.True(w.Gate.IsOpen);
        Assert.Equal("rate-us", w.Gate.Guarding);
        Assert.True(w.Get("gate/layer").ActiveInHierarchy);

        switch (answer)
        {
            case Answer.Right: w.AnswerRightly(); break;
            case Answer.WrongKey: w.Tap(w.Gate.WrongPress!); break;
            // RightPresses holds the keys in order with the tick last, so this enters only the
            // first digit and confirms an unfinished answer.
            case Answer.TickTooSoon: w.Tap(w.Gate.RightPresses[0]); w.Tap("gate/layer/card/ok"); break;
            case Answer.DimmedScreen: w.TapCanvas(new Vector2(-900, -500)); break;
            case Answer.Cross: w.Tap("gate/layer/card/cross"); break;
            case Answer.BackKey: w.Rt.Input.KeyDown(Key.Escape); w.Frames(1); break;
            // The wait is taken from the gate's own timeout, so the case holds when that value
            // changes.
            case Answer.Timeout: w.Rt.RunFor(w.Gate.timeout + 0.1f); break;
            case Answer.TapOnCard: w.TapCanvas(new Vector2(0, -360)); break;
        }

        // An exact list also catches a link opened twice.
        Assert.Equal(opens ? [Store + w.Rt.App.Identifier] : [], w.Rt.App.OpenedUrls);
        Assert.Equal(outcome == null, w.Gate.IsOpen); // a tap on the card itself leaves the question up
        Assert.Equal(outcome == null, w.Get("gate/layer").ActiveSelf);
        // The trace must begin with the opening and end with the verdict, both under the name of
        // the entry that asked.
        if (outcome != null) Assert.Equal(("opened", "rate-us", null), w.GateEvents().First());
        if (outcome != null) Assert.Equal((outcome, "rate-us", why), w.GateEvents().Last());
        // The game is as it was: same scene, the exit card still away, the intro not started.
        Assert.Equal("MainScene", w.Scene);
        Assert.Equal(new Vector3(1700, 0, 0), panel.LocalPosition);
        Assert.DoesNotContain(w.Events, e => e is { Kind: "seq", Name: "goToSelection" });
        Assert.Equal(0, w.Rt.ErrorCount);
    }

    [Fact]
    public void The_right_answer_runs_the_guarded_action_once_and_the_next_ask_is_a_new_question()
    {
        using var w = GrownUpWorld.Start();
        w.Tap("Canvas/rateBtn");
        var first = w.Gate.Answer;
        w.AnswerRightly();
        // Each key and the tick clicked as it landed: five taps for a grown-up.
        Assert.Equal(5, w.Events.Count(e => e is { Kind: "sound", Name: "click" }));
        w.Tap("gate/layer/card/ok"); // the gate is shut: a tap where the tick was reaches the title, not the gate
        Assert.Single(w.Rt.App.OpenedUrls);

        var asked = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            w.Tap("Canvas/moreBtn");
            asked.Add(w.Gate.Answer);
            Assert.All(asked, a => Assert.InRange(int.Parse(a, System.Globalization.CultureInfo.InvariantCulture), 1000, 8100));
            w.AnswerRightly();
        }
        Assert.Equal(7, w.Rt.App.OpenedUrls.Count);
        Assert.True(asked.Prepend(first).Distinct().Count() > 1, "the question changes from one ask to the next");
    }

    [Fact]
    public void Right_after_a_refusal_the_gate_rests_and_asking_does_nothing()
    {
        using var w = GrownUpWorld.Start();
        w.Tap("Canvas/rateBtn");
        w.Tap(w.Gate.WrongPress!);
        // This ask comes straight after the refusal, so it is logged as refused with the reason
        // "resting" and the gate stays shut.
        w.Tap("Canvas/rateBtn");
        Assert.False(w.Gate.IsOpen);
        Assert.Equal(("refused", "rate-us", "resting"), w.GateEvents().Last());

        // Once the rest has run out, the same button opens the gate again.
        w.Rt.RunFor(w.Gate.restAfterRefusal);
        w.Tap("Canvas/rateBtn");
        Assert.True(w.Gate.IsOpen);
        w.AnswerRightly();
        Assert.Single(w.Rt.App.OpenedUrls);
    }

    [Fact]
    public void A_scene_change_under_an_open_gate_shuts_it_and_nothing_runs()
    {
        using var w = GrownUpWorld.Start();
        // The start button sets off the intro, which changes the scene later, so the gate can
        // still be opened over the title in the meantime.
        w.Tap("characters/startBtn");
        w.Tap("Canvas/rateBtn");
        Assert.True(w.Gate.IsOpen);
        // Eleven seconds cover the intro. The reason expected below also demands that the scene
        // change comes before the gate's own timeout.
        w.Rt.RunFor(11f);
        Assert.Equal("Selection2", w.Scene);
        Assert.False(w.Gate.IsOpen);
        Assert.Equal(("refused", "rate-us", "scene changed"), w.GateEvents().Last());
        Assert.Empty(w.Rt.App.OpenedUrls);
    }

    [Fact]
    public void While_the_gate_is_open_the_back_key_shuts_it_and_does_not_bring_the_exit_card()
    {
        using var w = GrownUpWorld.Start();
        w.Tap("Canvas/rateBtn");
        // One key press has two possible takers; the open gate must use it up, or the exit card
        // would leave its place at x = 1700.
        w.Rt.Input.KeyDown(Key.Escape);
        w.Frames(1);
        Assert.False(w.Gate.IsOpen);
        Assert.Equal(new Vector3(1700, 0, 0), w.Get("ExitPanel/panel").LocalPosition);
    }

    [Fact]
    public void Ten_thousand_random_presses_on_the_gate_open_nothing()
    {
        using var w = GrownUpWorld.Start();
        // The fixed seed repeats the same presses on each run, so a failure can be replayed.
        var rng = new Random(2024);
        var ran = 0;
        var asked = 0;
        var size = w.Rt.Input.ScreenSize;
        for (var i = 0; i < 10_000; i++)
        {
            // The monkey keeps the gate up: whenever it is shut (and rested) the question comes back.
            if (!w.Gate.IsOpen)
            {
                w.Gate.Ask("monkey", () => ran++);
                // Ask does nothing while the gate rests, so only the asks that really opened it
                // are counted.
                if (w.Gate.IsOpen) asked++;
            }
            var at = new Vector2(rng.NextSingle() * size.X, rng.NextSingle() * size.Y);
            // Press and release happen at one point, each held for one to three frames.
            w.Rt.Input.SetPointer(at, true);
            w.Frames(1 + rng.Next(3));
            w.Rt.Input.SetPointer(at, false);
            w.Frames(1 + rng.Next(3));
        }
        Assert.Equal(0, ran);
        // Guards against an empty success: with the gate mostly shut, no action would run either.
        Assert.True(asked > 100, $"the monkey met the question {asked} times");
        // While the gate rests the monkey's presses reach the title screen (it may even start the
        // intro); the store links it hits there ask the same gate and open nothing either.
        Assert.Empty(w.Rt.App.OpenedUrls);
        Assert.Equal(0, w.Rt.ErrorCount);
    }

    internal static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    [Fact]
    public void The_gate_is_drawn_above_everything_else_on_the_canvas_and_its_dimmed_screen_covers_it()
    {
        var built = Menus.MenuContent.Library().Build("MainScene");
        var gate = built.Roots.Single(r => r.Name == "gate").Find("layer")!;
        var lowest = int.MaxValue;
        void Gate(Platform.Scene.SceneObject o)
        {
            // Keeps the smallest sorting order of the layer's controls. Buttons are left out on
            // both sides of the comparison.
            foreach (var c in o.Components) if (c is UiControl u and not UiButton) lowest = Math.Min(lowest, u.SortingOrder);
            foreach (var child in o.Children) Gate(child);
        }
        Gate(gate);
        var highestElse = int.MinValue;
        void Rest(Platform.Scene.SceneObject o)
        {
            // Stops at the gate's layer, which leaves out its whole subtree; the "gate" root above
            // it still counts with the rest.
            if (o == gate) return;
            foreach (var c in o.Components) if (c is UiControl u and not UiButton) highestElse = Math.Max(highestElse, u.SortingOrder);
            foreach (var child in o.Children) Rest(child);
        }
        foreach (var r in built.Roots) Rest(r);
        // Even the lowest part of the gate must lie above the highest of the others; an equal
        // order is not enough.
        Assert.True(lowest > highestElse, $"gate from order {lowest}, the rest up to {highestElse}");
        var dim = gate.Find("backdrop")!.GetComponent<UiImage>()!;
        Assert.Equal(new Vector2(UiControl.CanvasWidth, UiControl.CanvasHeight), dim.Size);
    }
}

/// <summary>
/// The gate's odds against a toddler's random taps: a class of its own, as its 120 000 openings take
/// as long as all the other gate tests together, and run beside them.
/// </summary>
[RunsLong]
public sealed class GateOddsTests
{
    [Fact]
    public void Every_question_takes_four_keys_and_the_tick_so_random_pad_taps_pass_once_in_over_100_000_openings()
    {
        using var w = GrownUpWorld.Start();
        var gate = w.Gate;
        gate.restAfterRefusal = 0; // every opening straight after the last: what a drumming hand would get at best
        var pad = gate.keys.Append(gate.okKey).ToArray();
        Assert.Equal(11, pad.Length);
        var rng = new Random(33);
        var passed = 0;
        var lengths = new HashSet<int>();
        const int Openings = 120_000;
        for (var i = 0; i < Openings; i++)
        {
            gate.Ask("monkey", () => passed++);
            Assert.True(gate.IsOpen);
            lengths.Add(gate.Answer.Length);
            // Taps on the pad, each on any of its eleven buttons, until the question is gone.
            while (gate.IsOpen)
            {
                var hit = rng.Next(pad.Length);
                if (hit == 10) gate.Confirm(); else gate.Key(GateTests.Digits[hit]);
            }
        }
        // Four digits and the tick, one right in eleven each: one opening in 161 051 passes by chance.
        Assert.Equal([4], lengths);
        Assert.True(passed <= 4, $"{passed} of {Openings} random openings passed");
    }
}
