using CuddleClinic.Desktop.Art;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>
/// On a screen that is not 16:9 the room carries on past the view with its own art, never with the
/// view's edge stretched (its furniture too, not what stands in front of it), and a shade over the
/// whole canvas shades the whole window.
/// </summary>
public sealed class BandTests(BandTests.Windows windows) : IClassFixture<BandTests.Windows>
{
    /// <summary>One window for each scene and size the cases look at, all started at once; each case reads its picture.</summary>
    public sealed class Windows : IDisposable
    {
        private readonly TempFolder _temp = new();
        private readonly Dictionary<string, Lazy<Task<(Probe.Result Run, string Shot)>>> _runs = new();

        public Windows()
        {
            if (!Probe.HasDisplay) return;
            foreach (var (scene, width, height) in Cases().Select(c => ((string)c[0], (int)c[1], (int)c[2])).Distinct())
            {
                var key = $"{scene} {width}x{height}";
                var shot = _temp.File(key.Replace(' ', '-') + ".png");
                _runs[key] = new(() => Task.Run(() => (Probe.Run([scene, "--screenshot", shot, "--at", "0.2", "--frames", "60", "--art", Probe.AssetsFolder,
                    "--cache", _temp.File("cache-" + key.Replace(' ', '-')), "--size", $"{width}x{height}"]), shot)));
            }
            foreach (var run in _runs.Values) _ = run.Value;
        }

        internal (Probe.Result Run, string Shot) Of(string scene, int width, int height) => _runs[$"{scene} {width}x{height}"].Value.Result;

        public void Dispose()
        {
            foreach (var run in _runs.Values) run.Value.Wait();
            _temp.Dispose();
        }
    }

    public static TheoryData<string, int, int, string, int, int, int> Cases() => new()
    {
        { "wide", 1024, 768, "top", 255, 0, 0 }, // 4:3: the room's art above and below the view
        { "wide", 1024, 768, "bottom", 0, 255, 0 },
        { "wide", 2560, 1080, "left", 255, 255, 0 }, // 21:9: the room's art at the sides
        { "wide", 2560, 1080, "right", 0, 255, 255 },
        { "wide", 800, 700, "top edge", 51, 102, 204 }, // taller than the art: the camera's colour, not a streak
        { "wide", 2560, 1080, "left, up", 255, 0, 0 }, // the room's furniture beside the view is drawn
        { "wide", 2560, 1080, "right, up", 0, 255, 255 }, // a tool waiting there is not: the wall shows
        { "cover", 2560, 1080, "left", 255, 0, 255 },
        { "cover", 1024, 768, "bottom", 255, 0, 255 },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_band_shows_the_rooms_own_art(string scene, int width, int height, string band, int r, int g, int b)
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        var (run, shot) = windows.Of(scene, width, height);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Errors}");
        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);

        var (vx, vy, vw, vh) = CuddleClinic.Platform.Rendering.Camera2D.Viewport(width, height);
        var (x, y) = band switch
        {
            "top" => (width / 2, (int)(vy / 2)),
            "top edge" => (width / 2, 2),
            "bottom" => (width / 2, (int)(vy + vh + vy / 2)),
            "left" => ((int)(vx / 2), height / 2),
            "left, up" => ((int)(vx / 2), (int)(height / 2 - 3 * vh / 10)),
            "right, up" => ((int)(vx + vw + vx / 2), (int)(height / 2 - 3 * vh / 10)),
            _ => ((int)(vx + vw + vx / 2), height / 2),
        };
        var (r0, g0, b0, _) = image.StraightAt(x, y);
        Assert.True(Math.Abs(r0 - r) <= 16 && Math.Abs(g0 - g) <= 16 && Math.Abs(b0 - b) <= 16,
            $"the {band} band at ({x}, {y}) is ({r0}, {g0}, {b0}), want ({r}, {g}, {b})");
        if (scene != "wide") return;

        // The view itself is untouched: the red square in its middle.
        var (cr, cg, cb, _) = image.StraightAt(width / 2, height / 2);
        Assert.True(cr > 230 && cg < 30 && cb < 30, $"the view's centre is ({cr}, {cg}, {cb})");
    }
}
