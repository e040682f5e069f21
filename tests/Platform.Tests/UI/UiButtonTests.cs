/*
 * Drives buttons through a running game's pointer input and checks which bound operation is
 * called, if any. A test spawns a controller that records its calls, makes a button, binds it to
 * an operation by name, then taps or moves the pointer and reads the record. Pointer changes take
 * effect when the runtime steps, so each press, move or release is followed by a step, either
 * written out or through the Tap helper. Other tests cover which image a point hits, why a binding
 * fails and how a button looks while held.
 */
using System.Numerics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tests.Physics;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Platform.Tests.UI;

public class UiButtonTests
{
    [Fact]
    public void A_click_calls_the_operation_with_its_text_on_release_with_last_clicked_set()
    {
        var rt = TestWorld.Start();
        var controller = rt.Scenes.Spawn(new SceneObject("selection1")).AddComponent(new MenuController());
        var (obj, button) = UiTestKit.Button(rt, "level3Btn", 300, -200);
        // Bind returns false with a reason when nothing fits; passing the reason as the message
        // makes a failed test say why.
        Assert.True(button.Bind(controller.GameObject, "SelectionBtnPress", "level3", out var reason), reason);

        rt.Input.SetPointer(UiTestKit.Screen(300, -200), true);
        rt.Step();
        // The press alone calls nothing; the button is only held until the pointer is let go.
        Assert.Empty(controller.Calls);
        Assert.True(button.IsPressed);
        Assert.Equal(obj, rt.Pointer.Pressed);

        rt.Input.SetPointer(UiTestKit.Screen(300, -200), false);
        rt.Step();
        // The record ends with the name of the clicked button, so LastClicked has to be set before
        // the operation runs, not after.
        Assert.Equal(["SelectionBtnPress(level3) by level3Btn"], controller.Calls);
        Assert.Equal(obj, rt.Ui.LastClicked);
        Assert.False(button.IsPressed);
        Assert.Contains(rt.Trace.Events, e => e is { Kind: "call", Name: "SelectionBtnPress" });
    }

    [Theory]
    [InlineData(1920, 1080, 1700, 0, true)] // a shade as big as the canvas, in the band beside the view of a 21:9 window
    [InlineData(1920, 1080, -1700, 500, true)]
    [InlineData(1920, 1080, 0, 0, true)]
    [InlineData(1900, 1080, 1700, 0, false)] // a card a little narrower than the canvas covers its own rectangle only
    [InlineData(1900, 1080, 0, 0, true)]
    [InlineData(1920, 620, 1700, 100, true)] // a strip the width of the canvas (a list) runs on into the bands
    [InlineData(1920, 620, 1700, 400, false)] // but only as high as it is
    public void A_shade_over_the_whole_canvas_takes_presses_in_the_bands_beside_the_view_too(float width, float height, float cx, float cy, bool hit)
    {
        var rt = TestWorld.Start();
        // The window is wider than the view, which leaves a band on each side. An image 1920 wide
        // centred at 0 ends at 960, so a point at 1700 can hit it only through the rule for images
        // as wide as the canvas; at 1900 wide that rule no longer holds. Height isn't stretched: a
        // strip 620 high reaches 310 from the centre, so a point at 100 hits and one at 400
        // misses.
        rt.Input.ScreenSize = new Vector2(2560, 1080); // the view is 1920 wide in the middle
        var o = new SceneObject("dim");
        o.AddComponent(new UiImage { Size = new Vector2(width, height) });
        rt.Scenes.Spawn(o);
        rt.Step();
        var screen = rt.Ui.CanvasToScreen(new Vector2(cx, cy));
        // When nothing is hit the left side is null, which compares as false and so matches the
        // cases that expect a miss.
        Assert.Equal(hit, rt.Ui.HitTest(screen)?.GameObject == o);
    }

    [Fact]
    public void A_button_bound_to_a_copy_that_gave_way_calls_the_live_one_kept_from_an_earlier_scene()
    {
        var rt = TestWorld.Start();
        var kept = rt.Scenes.Spawn(new SceneObject("kept")).AddComponent(new MenuController());
        // Registers this controller as the live one of its type. That lets a click find it once
        // the copy the button was bound to is gone.
        rt.Instances.Set(kept);
        var copy = rt.Scenes.Spawn(new SceneObject("copy")).AddComponent(new MenuController());
        var (_, button) = UiTestKit.Button(rt, "start", 0, 0);
        button.Bind(copy.GameObject, "ToSelection");
        // Destroyed after the binding was made, so the button still holds a target that no longer
        // lives when the tap comes.
        copy.GameObject.Destroy();
        rt.Step();

        rt.Tap(UiTestKit.Screen(0, 0));
        Assert.Equal(["ToSelection by start"], kept.Calls);
        Assert.Equal(0, rt.Errors.Count);
    }

    [Fact]
    public void Release_away_from_the_button_clicks_nothing()
    {
        var rt = TestWorld.Start();
        var controller = rt.Scenes.Spawn(new SceneObject("c")).AddComponent(new MenuController());
        var (_, button) = UiTestKit.Button(rt, "start", 0, 0);
        button.Bind(controller.GameObject, "ToSelection");

        rt.Input.SetPointer(UiTestKit.Screen(0, 0), true);
        rt.Step();
        // The pointer stays down but slides off the button. The hold ends at once, before the
        // release, and the release out there clicks nothing and leaves LastClicked unset.
        rt.Input.SetPointer(UiTestKit.Screen(500, 0), true);
        rt.Step();
        Assert.False(button.IsPressed);
        rt.Input.SetPointer(UiTestKit.Screen(500, 0), false);
        rt.Step();
        Assert.Empty(controller.Calls);
        Assert.Null(rt.Ui.LastClicked);
    }

    [Theory]
    [InlineData("image takes no hits")]
    [InlineData("not interactable")]
    [InlineData("object hidden")]
    [InlineData("button disabled")]
    public void A_button_that_cannot_be_pressed_is_not_clicked(string why)
    {
        var rt = TestWorld.Start();
        var controller = rt.Scenes.Spawn(new SceneObject("c")).AddComponent(new MenuController());
        var (obj, button) = UiTestKit.Button(rt, "start", 0, 0);
        button.Bind(controller.GameObject, "ToSelection");
        // Each case switches off one condition and leaves the binding sound, so a missing call can
        // only come from that condition. The default branch is the disabled button.
        switch (why)
        {
            case "image takes no hits": obj.GetComponent<UiImage>()!.ReceivesPointer = false; break;
            case "not interactable": button.Interactable = false; break;
            case "object hidden": obj.SetActive(false); break;
            default: button.Enabled = false; break;
        }
        rt.Tap(UiTestKit.Screen(0, 0));
        Assert.Empty(controller.Calls);
    }

    [Fact]
    public void The_button_on_top_by_sorting_order_then_tree_order_takes_the_click()
    {
        var rt = TestWorld.Start();
        var controller = rt.Scenes.Spawn(new SceneObject("c")).AddComponent(new MenuController());
        var (_, lowButton) = UiTestKit.Button(rt, "low", 0, 0);
        var (high, highButton) = UiTestKit.Button(rt, "high", 50, 0);
        var (_, laterButton) = UiTestKit.Button(rt, "later", -50, 0);
        foreach (var b in new[] { lowButton, highButton, laterButton }) b.Bind(controller.GameObject, "ToSelection");
        // All three buttons cover the tapped point: they are 200 wide, so high spans -50 to 150
        // and later spans -150 to 50. Order 2 puts high on top although later comes after it in
        // the tree.
        high.GetComponent<UiImage>()!.SortingOrder = 2;

        rt.Tap(UiTestKit.Screen(0, 0));
        Assert.Equal(["ToSelection by high"], controller.Calls);

        // With high hidden, low and later have equal sorting orders, and the one further on in the
        // tree wins.
        high.SetActive(false);
        rt.Tap(UiTestKit.Screen(0, 0));
        Assert.Equal("ToSelection by later", controller.Calls[^1]);
    }

    [Fact]
    public void The_rectangle_follows_the_objects_world_position_and_scale()
    {
        var rt = TestWorld.Start();
        var controller = rt.Scenes.Spawn(new SceneObject("c")).AddComponent(new MenuController());
        var panel = rt.Scenes.Spawn(new SceneObject("panel") { LocalPosition = new Vector3(400, 100, 0), LocalScale = new Vector3(2, 2, 1) });
        var (_, button) = UiTestKit.Button(rt, "b", 50, 0, parent: panel); // world (500, 100), 400 × 200
        button.Bind(controller.GameObject, "ToSelection");

        // The panel's scale applies to the button's offset and size alike: x is 400 + 2 × 50 =
        // 500, and half of 400 is 200, so the button spans 300 to 700 across and 0 to 200 up. The
        // point (690, 190) is just inside; (710, 100) is 10 too far right.
        rt.Tap(UiTestKit.Screen(690, 190));
        Assert.Single(controller.Calls);
        rt.Tap(UiTestKit.Screen(710, 100));
        // Still one call, so the second tap added nothing.
        Assert.Single(controller.Calls);
    }

    [Theory]
    [InlineData(true, "Nope", null, "no component of \"c\" has a public operation \"Nope\" without parameters")]
    [InlineData(true, "ToSelection", "x", "no component of \"c\" has a public operation \"ToSelection\" taking one text argument")]
    [InlineData(true, "SelectionBtnPress", null, "no component of \"c\" has a public operation \"SelectionBtnPress\" without parameters")]
    [InlineData(true, "Sum", null, "no component of \"c\" has a public operation \"Sum\" without parameters")]
    [InlineData(false, "ToSelection", null, "button has no target object for operation \"ToSelection\"")]
    public void Binding_to_nothing_fitting_fails_with_a_reason(bool withTarget, string operation, string? argument, string expected)
    {
        var rt = TestWorld.Start();
        var controller = rt.Scenes.Spawn(new SceneObject("c")).AddComponent(new MenuController());
        var (_, button) = UiTestKit.Button(rt, "b", 0, 0);
        // A null argument asks for an operation without parameters, and any text asks for one
        // taking a single text. The right name with the wrong shape therefore fails just as an
        // unknown name does.
        Assert.False(button.Bind(withTarget ? controller.GameObject : null, operation, argument, out var reason));
        Assert.Equal(expected, reason);
        // The reason is also kept on the button, so it can be read later by code that ignored
        // Bind's result.
        Assert.Equal(expected, button.BindProblem);
        Assert.False(button.IsBound);
    }

    [Fact]
    public void A_failing_operation_is_reported_and_the_game_goes_on()
    {
        var rt = TestWorld.Start();
        var controller = rt.Scenes.Spawn(new SceneObject("c")).AddComponent(new MenuController());
        var (_, button) = UiTestKit.Button(rt, "b", 0, 0);
        Assert.True(button.Bind(controller.GameObject, "Fails"));
        rt.Tap(UiTestKit.Screen(0, 0));
        // The exception doesn't come out of Tap, or the test would stop there; the runtime counts
        // it as one error.
        Assert.Equal(1, rt.ErrorCount);
    }

    [Fact]
    public void A_pressed_button_shows_its_pressed_sprite_and_tint()
    {
        var rt = TestWorld.Start();
        var (obj, button) = UiTestKit.Button(rt, "b", 0, 0);
        var image = obj.GetComponent<UiImage>()!;
        image.Sprite = "ui/play";
        image.PressedSprite = "ui/playDown";
        Assert.Equal("ui/play", image.DisplayedSprite);

        rt.Input.SetPointer(UiTestKit.Screen(0, 0), true);
        rt.Step();
        Assert.Equal("ui/playDown", image.DisplayedSprite);
        // The tint is tied to the hold as the sprite is: both change in the step that sees the
        // press and go back in the step that sees the release.
        Assert.Equal(button.PressedTint, image.DisplayedColor);
        rt.Input.SetPointer(UiTestKit.Screen(0, 0), false);
        rt.Step();
        Assert.Equal("ui/play", image.DisplayedSprite);
        Assert.Equal(image.Color, image.DisplayedColor);
    }
}
