using CuddleClinic.Desktop.Art;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>The real window on a scene of known content: its screenshot shows each thing where it belongs.</summary>
[RunsLong]
public sealed class WindowSmokeTests
{
    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 700)] // taller than 16:9: bands above and below the view
    public void Screenshot_shows_background_sprites_mask_and_placeholder(int width, int height)
    {
        // The view shows 10 world units vertically, letterboxed to 16:9, the world origin at its centre.
        var (vx, vy, vw, vh) = CuddleClinic.Platform.Rendering.Camera2D.Viewport(width, height);
        (int X, int Y) Px(float wx, float wy) => ((int)(vx + vw / 2 + wx * vh / 10), (int)(vy + vh / 2 - wy * vh / 10));

        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("smoke.png");
        var r = Probe.Run(["smoke", "--screenshot", shot, "--at", "0.2", "--frames", "30", "--art", Probe.AssetsFolder, "--cache", temp.File("cache"), "--size", $"{width}x{height}"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");
        Assert.Contains("no art file for \"test/not_there\"", r.Output);
        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        Assert.Equal((width, height), (image.Width, image.Height));
        if (vy >= 2)
        {
            // No sprite covers this view, so the bands show the camera's background colour, never black.
            Assert.Equal((51, 102, 204, 255), ToInts(image.StraightAt(width / 2, 1)));
            Assert.Equal((51, 102, 204, 255), ToInts(image.StraightAt(width / 2, height - 2)));
        }

        void Near(float wx, float wy, (int R, int G, int B) want, string what)
        {
            var (x, y) = Px(wx, wy);
            var (r0, g0, b0, _) = image.StraightAt(x, y);
            Assert.True(Math.Abs(r0 - want.R) <= 12 && Math.Abs(g0 - want.G) <= 12 && Math.Abs(b0 - want.B) <= 12,
                $"{what} at world ({wx}, {wy}) = pixel ({x}, {y}): got ({r0}, {g0}, {b0}), want {want}");
        }

        var background = (51, 102, 204);
        Near(7, -4, background, "background");
        Near(-4.5f, 2.5f, (255, 0, 0), "red square");
        Near(-4.5f, 1.3f, (0, 0, 255), "bar above the red square (higher sorting order)");
        Near(-3.5f, 1.3f, (255, 255, 0), "bar's right half");
        Near(0, 2, (0, 255, 0), "green inside the round mask");
        Near(1.3f, 3.3f, background, "green square's corner outside the mask");
        Near(4, 2, (153, 51, 102), "half-faded red over the background");

        Near(6, -3.5f, (255, 255, 0), "still particle");

        // The canvas: 1920 × 1080 units over the view, origin at its centre, y up.
        (int X, int Y) Cv(float cx, float cy) => ((int)(vx + vw / 2 + cx * vh / 1080), (int)(vy + vh / 2 - cy * vh / 1080));
        void CanvasNear(float cx, float cy, (int R, int G, int B) want, string what)
        {
            var (x, y) = Cv(cx, cy);
            var (r0, g0, b0, _) = image.StraightAt(x, y);
            Assert.True(Math.Abs(r0 - want.R) <= 12 && Math.Abs(g0 - want.G) <= 12 && Math.Abs(b0 - want.B) <= 12,
                $"{what} at canvas ({cx}, {cy}) = pixel ({x}, {y}): got ({r0}, {g0}, {b0}), want {want}");
        }
        CanvasNear(-760, -400, (0, 255, 0), "canvas image");
        CanvasNear(-150, -450, (0, 153, 0), "slider fill (half full)");
        CanvasNear(150, -450, (255, 255, 255), "slider background");
        CanvasNear(-340, -180, background, "label corner");
        var (lx0, ly0) = Cv(-350, -170);
        var (lx1, ly1) = Cv(350, -330);
        var ink = 0;
        for (var y = ly0; y < ly1; y++)
            for (var x = lx0; x < lx1; x++)
                if (image.StraightAt(x, y) is { R: < 40, G: < 40, B: < 40 }) ink++;
        Assert.True(ink > (lx1 - lx0) * (ly1 - ly0) / 20, $"the digits left only {ink} dark pixels");

        // The placeholder is a calm grey, nothing like magenta.
        var (px, py) = Px(4, -2);
        var (gr, gg, gb, _) = image.StraightAt(px, py);
        Assert.True(Math.Abs(gr - gg) < 20 && Math.Abs(gg - gb) < 24 && gr > 150, $"placeholder pixel ({gr}, {gg}, {gb})");

        var cached = Directory.GetFiles(temp.File("cache"), "*.rgba");
        Assert.Equal(4, cached.Length); // red, green, disc, bar: each rasterised once whichever layers show it; the missing one has nothing to cache
    }

    private static (int, int, int, int) ToInts((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B, c.A);

    [SkippableFact]
    public void A_second_start_with_a_warm_cache_never_loads_the_rasteriser()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        string[] args = ["smoke", "--frames", "5", "--art", Probe.AssetsFolder, "--cache", temp.File("cache")];
        var cold = Probe.Run(args);
        var warm = Probe.Run(args);
        Assert.Contains("skia loaded: yes", cold.Output);
        Assert.Contains("skia loaded: no", warm.Output);
        Assert.Equal((0, 0), (cold.ExitCode, warm.ExitCode));
    }

    [SkippableFact]
    public void The_game_quitting_closes_the_window_with_its_code()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        // The frame limit is far away: only the game's own quit can end this run in time.
        var r = Probe.Run(["quit", "--frames", "100000"], timeoutSeconds: 30);
        Assert.Equal(3, r.ExitCode);
    }

    [Fact]
    public void Without_a_display_the_window_says_so_and_exits_2()
    {
        var r = Probe.Run(["smoke", "--frames", "5"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEODRIVER"] = null,
        });
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
    }
}
