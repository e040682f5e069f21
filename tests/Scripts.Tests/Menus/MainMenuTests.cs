/*
 * Checks the main menu's behaviour on the scenes that MenuWorld builds in code. Each test starts
 * its own world, presses buttons through Click or TapCanvas, and moves game time on by stepping
 * frames. Outcomes are read from scene objects and from the runtime's trace, which lists scene
 * loads, button calls, sequences and sounds. Time-based checks depend on the order press, step,
 * assert, because a click alone does not advance the clock.
 */
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Must equal the runtime's step, so that running to a moment minus Frame and then stepping
    /// once lands on that moment.
    /// </summary>
    private const double Frame = 1.0 / 60;

    [Fact]
    public void The_pet_selection_loads_11_s_after_the_start_press_however_many_other_buttons_are_pressed()
    {
        using var w = MenuWorld.Start();
        w.Frames(30);
        var pressedAt = w.Rt.Clock.Time;
        w.Click("startBtn");

        // Twenty rounds of 20 frames make 400 frames, about 6.7 s, so the presses end well inside
        // the 11 s wait; i % 3 cycles through the three buttons.
        for (var i = 0; i < 20; i++)
        {
            w.Frames(20);
            w.Click(new[] { "rateBtn", "moreBtn", "soundBtn" }[i % 3]);
        }
        w.RunUntil(pressedAt + 11 - Frame);
        Assert.Equal("MainScene", w.Scene);
        w.Frames(1);
        Assert.Equal("Selection2", w.Scene);
        Assert.Equal(["MainScene", "Selection2"], w.ScenesLoaded());
    }

    [Fact]
    public void The_start_button_takes_one_press_only()
    {
        using var w = MenuWorld.Start();
        var start = w.Get("startBtn");
        var at = w.Button("startBtn").CanvasPosition;

        w.TapCanvas(at);
        Assert.False(start.GetComponent<ScaleHelper2>()!.Enabled);
        Assert.False(start.GetComponent<UiImage>()!.ReceivesPointer);
        w.Frames(30);
        // These taps go through the pointer rather than Click, so the image's ReceivesPointer
        // being off is what keeps them from reaching the button.
        w.TapCanvas(at);
        w.TapCanvas(at);

        Assert.Equal(["ToSelection"], w.Calls());
        Assert.Equal(1, w.SequencesStarted("goToSelection"));
        Assert.True(w.Get("openDoor").ActiveSelf);
    }

    [Fact]
    public void The_punch_springs_the_start_button_back_to_its_scale()
    {
        using var w = MenuWorld.Start();
        var start = w.Get("startBtn");
        w.Click("startBtn");
        // Read before any frame has run, so this is the scale the punch has to return to.
        var pressed = start.LocalScale;
        w.Frames(3);
        Assert.NotEqual(pressed, start.LocalScale);
        w.Frames(30);
        Assert.Equal(pressed, start.LocalScale);
    }

    [Fact]
    public void With_three_pets_the_intro_walks_them_in_with_1_2_and_3()
    {
        using var w = MenuWorld.Start(petCount: 3);
        var pets = w.Get("MainController").GetComponent<MainController>()!.pets;
        Assert.All(pets, p => Assert.Equal("petIdle", p!.CurrentState));

        w.Click("startBtn");

        Assert.Equal(["petWalk 1", "petWalk 2", "petWalk 3"], pets.Select(p => p!.CurrentState));
        Assert.True(w.Get("characters").GetComponent<Platform.Animation.AnimationPlayer>()!.IsPlaying);
        Assert.Contains(w.Rt.Trace.Events, e => e is { Kind: "sound", Name: "click" });
    }

    [Fact]
    public void Rate_us_opens_the_configured_store_address_with_the_identifier_appended()
    {
        using var w = MenuWorld.Start();
        w.Rt.App.Identifier = "org.cuddle.clinic";
        var gate = new Gate.PassingGate();
        w.Rt.Ui.Gate = gate;

        w.Click("rateBtn");
        w.Click("moreBtn");

        Assert.Equal([MenuWorld.StoreAddress + "org.cuddle.clinic", ""], w.Rt.App.OpenedUrls);
        Assert.Equal(["rate-us", "more-games"], gate.Asked);
        Assert.Equal("MainScene", w.Scene);
    }

    [Fact]
    public void Nothing_leaves_the_menu_without_the_start_button()
    {
        using var w = MenuWorld.Start();
        w.Click("rateBtn");
        w.Click("soundBtn");
        // The 30 s count from the start of the run, not from the clicks, and lie far beyond the 11
        // s a start press would need.
        w.RunUntil(30);
        Assert.Equal(["MainScene"], w.ScenesLoaded());
        Assert.Equal(0, w.Rt.ErrorCount);
    }
}
