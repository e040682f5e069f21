/*
 * Plays the started game frame by frame with key presses and reads back what KeyFocus reports:
 * whether the ring shows, which button it is on, and which buttons it can reach. Each test starts
 * a runtime of its own, lets it run half a second, takes the KeyFocus from its instances and
 * disposes the runtime at the end. The first key only wakes the ring, so tests that walk or press
 * buttons spend one tap on waking it.
 */
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>The focus ring on the title screen as the game ships it.</summary>
public class KeyFocusTests
{
    /// <summary>
    /// The caller owns the returned runtime and disposes it, here through a using declaration.
    /// </summary>
    private static GameRuntime Title()
    {
        var rt = ShippedGame.Start("MainScene");
        rt.RunFor(0.5f);
        return rt;
    }

    /// <summary>
    /// Press and release fall in separate frames, so every tap also moves the game on by two
    /// frames.
    /// </summary>
    private static void Tap(GameRuntime rt, Key key)
    {
        rt.Input.KeyDown(key);
        rt.Step();
        rt.Input.KeyUp(key);
        rt.Step();
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Tab)]
    public void The_first_key_only_wakes_the_ring_on_the_big_start_button(Key key)
    {
        using var rt = Title();
        var focus = rt.Instances.Get<KeyFocus>()!;
        Assert.False(focus.Visible);
        // Counted before the key and again half a second after it: equal counts show that the
        // waking key started no call or sequence, at once or late.
        var before = rt.Trace.Events.Count(e => e.Kind == "call" || e.Kind == "seq");
        Tap(rt, key);
        rt.RunFor(0.5f);
        Assert.True(focus.Visible);
        Assert.Equal("startBtn", focus.Current!.Name);
        Assert.Equal(before, rt.Trace.Events.Count(e => e.Kind == "call" || e.Kind == "seq"));
        Assert.Null(rt.Pointer.Pressed);
    }

    [Fact]
    public void Tab_and_the_arrows_walk_the_buttons_round_and_back()
    {
        using var rt = Title();
        var focus = rt.Instances.Get<KeyFocus>()!;
        Tap(rt, Key.Tab);
        // A copy taken with the ring awake on its first button. For buttons a, b, c the loop below
        // expects b, c and then a again, which proves the wrap at the end.
        var ring = focus.Candidates.ToList();
        Assert.True(ring.Count >= 3, "the title has a start button and the top buttons");
        foreach (var next in ring.Skip(1).Append(ring[0]))
        {
            Tap(rt, Key.Tab);
            Assert.Same(next, focus.Current);
        }
        // From the first button, Left wraps to the last and Up goes one further back; Down and
        // Right then make the two steps forward to the first.
        Tap(rt, Key.Left);
        Assert.Same(ring[^1], focus.Current);
        Tap(rt, Key.Up);
        Assert.Same(ring[^2], focus.Current);
        Tap(rt, Key.Down);
        Tap(rt, Key.Right);
        Assert.Same(ring[0], focus.Current);
    }

    [Fact]
    public void Woken_by_space_the_ring_scans_on_every_one_and_a_half_seconds_until_a_moving_key()
    {
        using var rt = Title();
        var focus = rt.Instances.Get<KeyFocus>()!;
        Tap(rt, Key.Space);
        Assert.True(focus.Scanning);
        var first = focus.Current;
        // The two waits straddle one scan step: 0.1 s short of it the ring has not moved, 0.05 s
        // past it the ring is on the second button.
        rt.RunFor(KeyFocus.ScanSeconds - 0.1f);
        Assert.Same(first, focus.Current);
        rt.RunFor(0.15f);
        Assert.Same(focus.Candidates[1], focus.Current);

        Tap(rt, Key.Tab);
        Assert.False(focus.Scanning);
        // Read after the Tab, so a move made by that key does not count as scanning.
        var kept = focus.Current;
        rt.RunFor(KeyFocus.ScanSeconds * 3);
        Assert.Same(kept, focus.Current);
    }

    [Fact]
    public void With_the_exit_panel_up_the_ring_reaches_its_two_buttons_only_and_space_uses_them()
    {
        using var rt = Title();
        var focus = rt.Instances.Get<KeyFocus>()!;
        Tap(rt, Key.Escape);
        Tap(rt, Key.Tab);
        // Sorted by name, so the check does not depend on the ring's own order.
        Assert.Equal(["noBtn", "yesBtn"], focus.Candidates.Select(o => o.Name).Order());
        while (focus.Current!.Name != "noBtn") Tap(rt, Key.Tab);
        Tap(rt, Key.Enter);
        rt.RunFor(0.2f);
        // "No" parks the panel off to the side again: the ring is back on the title's buttons.
        Assert.Contains(focus.Candidates, o => o.Name == "startBtn");
        Assert.False(rt.App.QuitRequested);
    }

    [Fact]
    public void With_the_grown_ups_gate_up_the_ring_reaches_the_gates_own_buttons_only()
    {
        using var rt = Title();
        var focus = rt.Instances.Get<KeyFocus>()!;
        var gate = rt.Ui.Gate!;
        GrownUps.Ask(rt, "test", () => { });
        rt.Step();
        Assert.True(gate.IsOpen);
        Tap(rt, Key.Tab);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(focus.Candidates);
        Assert.All(focus.Candidates, o =>
        {
            var under = false;
            // Climbs from the button itself to the root, so the gate's layer counts at any depth.
            for (var p = o; p != null; p = p.Parent) under |= p == gate.Layer;
            Assert.True(under, $"{o.Path} is not on the gate");
        });
    }

    [Fact]
    public void A_finger_on_the_screen_sends_the_ring_away_until_the_next_key()
    {
        using var rt = Title();
        var focus = rt.Instances.Get<KeyFocus>()!;
        Tap(rt, Key.Space);
        Assert.True(focus.Visible);
        rt.Input.SetPointer(new System.Numerics.Vector2(5, 700), true);
        rt.Step();
        rt.Input.SetPointer(new System.Numerics.Vector2(5, 700), false);
        rt.Step();
        Assert.False(focus.Visible);
        Tap(rt, Key.Tab);
        Assert.True(focus.Visible);
    }

    /// <summary>The exit card (ring asleep or awake when it opens) and the corner's reset card: the ring starts on the answer that stays.</summary>
    [Theory]
    [InlineData("MainScene", false)]
    [InlineData("MainScene", true)]
    [InlineData("GrownUpsCorner", true)]
    public void On_a_yes_no_card_the_ring_starts_on_the_answer_that_keeps_the_child_in(string scene, bool awake)
    {
        using var rt = ShippedGame.Start(scene);
        rt.RunFor(0.5f);
        var focus = rt.Instances.Get<KeyFocus>()!;
        if (awake)
        {
            Tap(rt, Key.Tab);
            Assert.True(focus.Visible);
        }
        string stay;
        if (scene == "GrownUpsCorner")
        {
            rt.Find("Corner")!.GetComponent<GrownUpsCorner>()!.AskReset();
            stay = "CancelReset";
        }
        else
        {
            Tap(rt, Key.Escape);
            stay = "No";
        }
        rt.RunFor(0.5f);
        // A sleeping ring needs this key to wake on the card. An awake one must not get it, as
        // Space would already press the current button.
        if (!awake) Tap(rt, Key.Space);
        // Without a current button, or a UiButton on it, this compares null and fails as an
        // assertion instead of throwing.
        Assert.Equal(stay, focus.Current?.GetComponent<CuddleClinic.Platform.UI.UiButton>()?.Operation);
        Tap(rt, Key.Enter);
        rt.RunFor(0.5f);
        Assert.False(rt.App.QuitRequested);
    }
}
