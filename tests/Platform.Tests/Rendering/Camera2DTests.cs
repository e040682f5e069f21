/*
 * Checks how the camera maps window pixels to world units and back. The view keeps its 16:9 shape
 * and is centred in the window, so a window of another shape gets bars, and pixels inside them map
 * to points beyond the view.
 */
using System.Numerics;
using CuddleClinic.Platform.Rendering;

namespace CuddleClinic.Platform.Tests.Rendering;

public class Camera2DTests
{
    [Theory]
    // 16:9 window: the view fills it.
    [InlineData(1280, 720, 640, 360, 0, 0)]
    [InlineData(1280, 720, 0, 0, -8.8889, 5)]
    [InlineData(1280, 720, 1280, 720, 8.8889, -5)]
    [InlineData(1280, 720, 712, 288, 1, 1)]
    // 4:3 window, 1024 × 768: the view is 1024 × 576 with 96-pixel bars above and below.
    [InlineData(1024, 768, 512, 384, 0, 0)]
    [InlineData(1024, 768, 0, 96, -8.8889, 5)]
    [InlineData(1024, 768, 1024, 672, 8.8889, -5)]
    [InlineData(1024, 768, 512, 0, 0, 6.6667)] // in the top bar: beyond the view's edge
    // Too wide: bars left and right.
    [InlineData(2000, 720, 360, 360, -8.8889, 0)]
    public void Screen_to_world_letterboxes_the_16_by_9_view(float w, float h, float sx, float sy, float wx, float wy)
    {
        var camera = new Camera2D();
        var world = camera.ScreenToWorld(new Vector2(sx, sy), w, h);
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);

        // The unrounded world point goes back, so each row also proves that the two mappings undo
        // each other, in the bars too.
        var back = camera.WorldToScreen(world, w, h);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void A_moved_and_taller_camera_shifts_and_scales_the_world()
    {
        // The view is 20 high and 20 × 16 / 9 = 35.56 wide, so its right edge is 2 + 17.78 =
        // 19.78. 720 / 20 gives 36 pixels a unit.
        var camera = new Camera2D { Position = new Vector2(2, -1), Height = 20 };
        var world = camera.ScreenToWorld(new Vector2(1280, 360), 1280, 720);
        Assert.Equal(2 + 20 * 16f / 9 / 2, world.X, 3);
        Assert.Equal(-1f, world.Y, 3);
        Assert.Equal(36f, camera.PixelsPerUnit(1280, 720), 3);
    }
}
