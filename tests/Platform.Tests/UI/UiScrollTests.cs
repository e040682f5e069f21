/*
 * Checks that a scroll view, its bar and the buttons inside it agree on one position from 0 to 1,
 * and that window pixels convert to canvas units and back. The scroll tests build the same list
 * through List, then move it by setting the bar, dragging the content or pressing the bar. Moving
 * the content right lowers the position, and a drag must not count as a click on the button
 * beneath it.
 */
using System.Numerics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tests.Physics;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Platform.Tests.UI;

public class UiScrollTests
{
    // A view 600 wide on a list of four 300-wide buttons from x = -150 to 1050: 600 to scroll.
    private static (UiScrollView view, UiScrollBar bar, SceneObject content, MenuController controller) List(Platform.Loop.GameRuntime rt)
    {
        // The button centres start at x = -150, 150, 450 and 750, so the list spans -300 to 900.
        // Its left edge meets that of the view, which shows -300 to 300, and 1200 - 600 leaves the
        // 600 to scroll.
        var controller = rt.Scenes.Spawn(new SceneObject("selection1")).AddComponent(new MenuController());
        var viewObj = new SceneObject("ScrollView");
        var content = viewObj.AddChild(new SceneObject("Content") { LocalPosition = new Vector3(-150, 0, 0) });
        var names = new[] { "level1", "level2", "level3", "level4" };
        for (var i = 0; i < names.Length; i++)
        {
            var o = content.AddChild(new SceneObject(names[i]) { LocalPosition = new Vector3(i * 300, 0, 0) });
            o.AddComponent(new UiImage { Size = new Vector2(300, 200) });
            o.AddComponent(new UiButton { Size = new Vector2(300, 200) }).Bind(controller.GameObject, "SelectionBtnPress", names[i]);
        }
        var barObj = new SceneObject("sb") { LocalPosition = new Vector3(0, -200, 0) };
        var bar = barObj.AddComponent(new UiScrollBar { Size = new Vector2(600, 40) });
        var view = viewObj.AddComponent(new UiScrollView { Size = new Vector2(600, 300), Content = content, ScrollBar = bar });
        rt.Scenes.Spawn(barObj);
        rt.Scenes.Spawn(viewObj);
        return (view, bar, content, controller);
    }

    [Fact]
    public void The_scroll_bar_moves_the_list_and_a_drag_moves_both()
    {
        var rt = TestWorld.Start();
        var (view, bar, content, _) = List(rt);
        Assert.Equal(600f, view.ScrollableLength);

        // Setting the bar moves the content at once, without a frame: -150 - 0.5 × 600 = -450.
        bar.Value = 0.5f;
        Assert.Equal(-450f, content.LocalPosition.X, 3);

        // Drag the list 150 canvas units to the right: back a quarter.
        rt.Input.SetPointer(UiTestKit.Screen(0, 0), true);
        // This frame fixes where the drag begins. The next one sees 150 units of movement, so the
        // position becomes 0.5 - 150 / 600 = 0.25.
        rt.Step();
        rt.Input.SetPointer(UiTestKit.Screen(150, 0), true);
        rt.Step();
        Assert.Equal(0.25f, view.NormalizedPosition, 3);
        Assert.Equal(0.25f, bar.Value, 3);
        Assert.Equal(-300f, content.LocalPosition.X, 3);

        // Dragging past the start stops at the start.
        rt.Input.SetPointer(UiTestKit.Screen(900, 0), true);
        // Another 750 units to the right would give 0.25 - 1.25 = -1, which is held at 0.
        rt.Step();
        rt.Input.SetPointer(UiTestKit.Screen(900, 0), false);
        rt.Step();
        Assert.Equal(0f, bar.Value);
        Assert.Equal(-150f, content.LocalPosition.X, 3);
    }

    [Fact]
    public void A_tap_on_a_list_button_clicks_it_but_a_drag_over_it_only_scrolls()
    {
        var rt = TestWorld.Start();
        var (_, bar, _, controller) = List(rt);

        rt.Tap(UiTestKit.Screen(150, 0)); // level2 at x = 150
        Assert.Equal(["SelectionBtnPress(level2) by level2"], controller.Calls);

        // Dragging 150 to the left also carries level2 from x = 150 to 0, so the pointer is still
        // over it on release. The missing second call is thus due to the drag, not to leaving the
        // button.
        rt.Input.SetPointer(UiTestKit.Screen(150, 0), true);
        rt.Step();
        rt.Input.SetPointer(UiTestKit.Screen(0, 0), true);
        rt.Step();
        rt.Input.SetPointer(UiTestKit.Screen(0, 0), false);
        rt.Step();
        Assert.Single(controller.Calls);
        Assert.Equal(0.25f, bar.Value, 3);
    }

    [Fact]
    public void Buttons_scrolled_out_of_the_view_take_no_hits()
    {
        var rt = TestWorld.Start();
        var (_, _, _, controller) = List(rt);
        // level4 sits at x = 750, outside the 600-wide view centred on 0.
        rt.Tap(UiTestKit.Screen(700, 0));
        // The tap is inside level4's own rectangle, 600 to 900, so only the view's edge at x = 300
        // can keep it from being clicked.
        Assert.Empty(controller.Calls);
    }

    [Fact]
    public void Pressing_the_bar_moves_its_handle_to_the_pointer()
    {
        var rt = TestWorld.Start();
        var (view, bar, _, _) = List(rt);
        // Handle 0.2 of 600: it travels 480 units, from x = -240 to 240.
        rt.Input.SetPointer(UiTestKit.Screen(120, -200), true);
        rt.Step();
        // The handle centres on the pointer: (120 + 240) / 480 = 0.75, already on the frame of the
        // press.
        Assert.Equal(0.75f, bar.Value, 3);
        Assert.Equal(0.75f, view.NormalizedPosition, 3);
    }

    /// <summary>
    /// NaN has its own row because an ordinary Math.Clamp would pass it through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Slider_and_bar_values_stay_between_0_and_1(float set, float expected)
    {
        var slider = new UiSlider { Value = set };
        var bar = new UiScrollBar { Value = set };
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected, bar.Value);
    }
}

public class UiCanvasTests
{
    /// <summary>
    /// The canvas has its origin in the middle and y pointing up. At 1024 × 768 the scale is 1024 /
    /// 1920, so the canvas is 576 pixels high and its lower edge falls at 96 + 576 = 672, which
    /// maps to y = -540.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360, 0, 0)]
    [InlineData(1280, 720, 0, 0, -960, 540)]
    [InlineData(1024, 768, 1024, 672, 960, -540)] // 96-pixel bars above and below
    public void Window_pixels_map_onto_the_letterboxed_canvas_and_back(float w, float h, float sx, float sy, float cx, float cy)
    {
        var rt = TestWorld.Start();
        rt.Input.ScreenSize = new Vector2(w, h);
        var canvas = rt.Ui.ScreenToCanvas(new Vector2(sx, sy));
        Assert.Equal(cx, canvas.X, 2);
        Assert.Equal(cy, canvas.Y, 2);
        var back = rt.Ui.CanvasToScreen(canvas);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void Last_clicked_forgets_a_destroyed_object()
    {
        var rt = TestWorld.Start();
        var (obj, _) = UiTestKit.Button(rt, "b", 0, 0);
        rt.Tap(UiTestKit.Screen(0, 0));
        Assert.Equal(obj, rt.Ui.LastClicked);
        obj.Destroy();
        // No frame runs after Destroy, so the reference must read as null immediately.
        Assert.Null(rt.Ui.LastClicked);
    }
}
