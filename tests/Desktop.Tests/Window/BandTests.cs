using CuddleClinic.Desktop.Art;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>On a screen that is not 16:9 the bands beside the view carry the room's backdrop on.</summary>
public sealed class BandTests
{
    [SkippableTheory]
    [InlineData(800, 700, "top", 255, 0, 0)] // a 4:3-ish screen: bands above and below
    [InlineData(800, 700, "bottom", 0, 255, 0)]
    [InlineData(1600, 600, "left", 255, 255, 0)] // a wide screen: bands at the sides
    [InlineData(1600, 600, "right", 0, 255, 255)]
    public void A_band_shows_the_backdrops_own_edge_stretched_on(int width, int height, string band, int r, int g, int b)
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("bands.png");
        var run = Probe.Run(["backdrop", "--screenshot", shot, "--at", "0.2", "--frames", "30", "--art", Probe.AssetsFolder, "--cache", temp.File("cache"), "--size", $"{width}x{height}"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Errors}");
        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);

        var (vx, vy, vw, vh) = CuddleClinic.Platform.Rendering.Camera2D.Viewport(width, height);
        var (x, y) = band switch
        {
            "top" => (width / 2, (int)(vy / 2)),
            "bottom" => (width / 2, (int)(vy + vh + vy / 2)),
            "left" => ((int)(vx / 2), height / 2),
            _ => ((int)(vx + vw + vx / 2), height / 2),
        };
        var (r0, g0, b0, _) = image.StraightAt(x, y);
        Assert.True(Math.Abs(r0 - r) <= 16 && Math.Abs(g0 - g) <= 16 && Math.Abs(b0 - b) <= 16,
            $"the {band} band at ({x}, {y}) is ({r0}, {g0}, {b0}), want ({r}, {g}, {b})");

        // The view itself is untouched: the red square in its middle.
        var (cr, cg, cb, _) = image.StraightAt(width / 2, height / 2);
        Assert.True(cr > 230 && cg < 30 && cb < 30, $"the view's centre is ({cr}, {cg}, {cb})");
    }
}
