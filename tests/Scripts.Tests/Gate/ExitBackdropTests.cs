/*
 * Opens the exit card with the Escape key and taps at the places of buttons beside it. The trace
 * of "call" events tells whether a tap reached a button's operation, and the card's position tells
 * whether it is in view.
 */
using System.Numerics;
using CuddleClinic.Platform.Input;

namespace CuddleClinic.Scripts.Tests.Gate;

/// <summary>The exit card as a modal layer: while it is in view nothing beside it reaches the game.</summary>
public sealed class ExitBackdropTests
{
    [Theory]
    [InlineData("MainScene", "Canvas/soundBtn", "SoundSwitch")]
    [InlineData("MainScene", "characters/startBtn", "ToSelection")]
    [InlineData("Selection2", "Canvas/pets/0", "SelectionBtnPress")]
    [InlineData("Selection2", "Canvas/backBtn", "GoToMain")]
    public void The_dimmed_screen_takes_a_press_beside_the_card_and_No_frees_the_screen(string scene, string beside, string operation)
    {
        using var w = GrownUpWorld.Start(scene);
        var dim = w.Get("ExitPanel/panel/dim");
        Assert.False(dim.ActiveInHierarchy);

        w.Rt.Input.KeyDown(Key.Escape);
        w.Frames(1);
        Assert.True(dim.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, dim.Position);
        w.Tap(beside);
        Assert.DoesNotContain(w.Events, e => e is { Kind: "call" } && e.Name == operation);

        w.Tap("ExitPanel/panel/noBtn");
        Assert.False(dim.ActiveInHierarchy);
        // The card is put away by moving it to x = 1700, not by removing it.
        Assert.Equal(new Vector3(1700, 0, 0), w.Get("ExitPanel/panel").LocalPosition);
        // The same tap must work now, which proves that the earlier silence came from the dimmed
        // screen and not from a missed button.
        w.Tap(beside);
        Assert.Contains(w.Events, e => e is { Kind: "call" } && e.Name == operation);
    }

    [Fact]
    public void The_card_and_its_dimmed_screen_stay_in_view_across_a_scene_change_and_the_tick_still_quits()
    {
        using var w = GrownUpWorld.Start("Selection2");
        w.Tap("Canvas/pets/2");
        w.Rt.Input.KeyDown(Key.Escape);
        // The pet was tapped before Escape, so its scene change is already under way and lands
        // while the card is up.
        w.Rt.RunFor(1.1f);
        Assert.Equal("doorScene", w.Scene);
        Assert.True(w.Get("ExitPanel/panel/dim").ActiveInHierarchy);
        w.Tap("ExitPanel/panel/yesBtn");
        Assert.Equal((true, 0), (w.Rt.App.QuitRequested, w.Rt.App.ExitCode));
    }
}
