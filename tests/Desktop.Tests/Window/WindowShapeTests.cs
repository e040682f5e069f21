using System.Globalization;
using CuddleClinic.Desktop.Art;
using System.Numerics;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.UI;
using CuddleClinic.Runner.Ads;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>
/// Every scene of the game in windows of four shapes, from 4:3 to 21:9: the room reaches the
/// window's edges with its own art (a band beside the 16:9 view is never a streak drawn out of the
/// view's edge), and nothing the child must press is cut off.
/// The pictures stay in the test's output folder (window-shapes/WxH) to be looked at.
/// </summary>
[Collection(nameof(WindowShapeTests))]
[RunsLong]
public sealed class WindowShapeTests(WindowShapeTests.Tours tours) : IClassFixture<WindowShapeTests.Tours>
{
    public static readonly string[] Shapes = ["1024x768", "1280x720", "1440x900", "2560x1080"];

    /// <summary>
    /// The four windows, each a tour of every scene (see the probe's ShapeTour), all at once, each with
    /// a raster cache of its own.
    /// </summary>
    public sealed class Tours
    {
        public string Root { get; } = Path.Combine(AppContext.BaseDirectory, "window-shapes");

        internal Dictionary<string, Task<Probe.Result>> Runs { get; } = new();

        public Tours()
        {
            if (!Probe.HasDisplay) return;
            foreach (var shape in Shapes)
            {
                var folder = Path.Combine(Root, shape);
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                Runs[shape] = Task.Run(() => Probe.Run(["game:MainScene", "--tour", folder,
                    "--size", shape, "--pets", "0,2,5", "--cache", Path.Combine(Root, "cache", shape)], timeoutSeconds: 120));
            }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(ShapeCases))]
    public void Every_scene_fills_the_window_with_its_own_art_and_keeps_its_targets_whole(string shape)
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        var run = tours.Runs[shape].Result;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Errors}");
        var folder = Path.Combine(tours.Root, shape);
        var pictures = Directory.GetFiles(folder, "*.png");
        Assert.True(pictures.Length >= 17, $"{pictures.Length} pictures in {folder}");

        // The banner strip across the top edge is the ad's, not the room's.
        var wh = shape.Split('x');
        var layout = new AdLayout(new Vector2(float.Parse(wh[0], CultureInfo.InvariantCulture), float.Parse(wh[1], CultureInfo.InvariantCulture)));
        var bannerRows = (int)MathF.Ceiling(layout.Banner(BannerSize.AnchoredAdaptive(ScreenOrientation.Landscape, UiControl.CanvasWidth)).Bottom);
        var faults = new List<string>();
        foreach (var file in pictures)
        {
            var image = PngCodec.TryRead(File.ReadAllBytes(file));
            Assert.NotNull(image);
            foreach (var band in StreakedBands(image, bannerRows)) faults.Add($"{Path.GetFileName(file)}: the {band} band is a streak of the view's edge");
        }
        faults.AddRange(CutTargets(folder, shape));
        Assert.True(faults.Count == 0, string.Join('\n', faults) + $"\n(pictures in {folder})");
    }

    public static TheoryData<string> ShapeCases() => new(Shapes);


    [Theory]
    [InlineData(400, 150, "streak", "left,right")] // wider than 16:9, the view's edge columns drawn out
    [InlineData(400, 150, "art", "")] // the room's own art beside the view
    [InlineData(400, 150, "plain", "")] // a plain wall carried on
    [InlineData(200, 150, "streak", "top,bottom")]
    [InlineData(200, 150, "art", "")]
    public void The_band_check_tells_a_streak_from_art(int width, int height, string bands, string want)
    {
        var (vx, vy, vw, vh) = Camera2D.Viewport(width, height);
        var image = new RasterImage(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // The view: a pattern that changes both ways. Outside it: the nearest view pixel, a pattern of its own, or one colour.
                int cx = Math.Clamp(x, (int)MathF.Round(vx), (int)MathF.Round(vx + vw) - 1), cy = Math.Clamp(y, (int)MathF.Round(vy), (int)MathF.Round(vy + vh) - 1);
                var inView = cx == x && cy == y;
                var (r, g) = inView || bands == "streak" ? (cx / 6 % 2 * 200, cy / 6 % 2 * 200) : bands == "art" ? ((x + y) / 5 % 2 * 220, 90) : (120, 120);
                var i = (y * width + x) * 4;
                image.Pixels[i] = (byte)r; image.Pixels[i + 1] = (byte)g; image.Pixels[i + 2] = 60; image.Pixels[i + 3] = 255;
            }
        Assert.Equal(want, string.Join(',', StreakedBands(image)));
    }

    /// <summary>
    /// The bands of a picture outside the 16:9 view that are streaks rather than art: a side band whose
    /// columns are nearly all alike, or (in a third of its width, so the banner over the middle hides
    /// nothing) a top or bottom band whose rows nearly all repeat the view's own last row. A band of
    /// one plain colour (a plain backdrop carried on) is no streak. A top band wholly under the banner's
    /// strip (its first <paramref name="coveredTop"/> rows) shows no room to judge.
    /// </summary>
    internal static IEnumerable<string> StreakedBands(RasterImage image, int coveredTop = 0)
    {
        var (vx, vy, vw, vh) = Camera2D.Viewport(image.Width, image.Height);
        int left = (int)MathF.Round(vx), top = (int)MathF.Round(vy);
        int right = (int)MathF.Round(vx + vw), bottom = (int)MathF.Round(vy + vh);
        // A pixel is left out next to the view, where the view's own last pixels blend in.
        if (left >= 3 && SideStreaked(image, 0, left - 1)) yield return "left";
        if (image.Width - right >= 3 && SideStreaked(image, right + 1, image.Width)) yield return "right";
        if (top >= 3 && coveredTop < top - 1 && RowsRepeat(image, top + 2, 0, top - 1)) yield return "top";
        if (image.Height - bottom >= 3 && RowsRepeat(image, bottom - 3, bottom + 1, image.Height)) yield return "bottom";
    }

    /// <summary>
    /// Two lines of pixels look alike when they differ by less than this on average (red, green and
    /// blue summed, of 765): a line drawn out of another differs by next to nothing, even under a
    /// shade, while a room's own art differs by more.
    /// </summary>
    private const long Alike = 6;

    /// <summary>Nine in ten of the band's columns look like its middle one, and that one is not one colour.</summary>
    private static bool SideStreaked(RasterImage image, int from, int to)
    {
        var middle = (from + to) / 2;
        if (Plain(y => image.StraightAt(middle, y), 0, image.Height)) return false;
        int columns = 0, alike = 0;
        for (var x = from; x < to; x += 2)
        {
            columns++;
            long diff = 0;
            for (var y = 0; y < image.Height; y += 2) diff += Difference(image.StraightAt(x, y), image.StraightAt(middle, y));
            if (diff < Alike * (image.Height / 2)) alike++;
        }
        return alike * 10 >= columns * 9;
    }

    /// <summary>In some third of the width, nine in ten of the band's rows look like the view's row <paramref name="edge"/>, not one colour there.</summary>
    private static bool RowsRepeat(RasterImage image, int edge, int from, int to)
    {
        for (var third = 0; third < 3; third++)
        {
            int x0 = image.Width * third / 3, x1 = image.Width * (third + 1) / 3;
            if (Plain(x => image.StraightAt(x, edge), x0, x1)) continue;
            var alike = 0;
            for (var y = from; y < to; y++)
            {
                long diff = 0;
                for (var x = x0; x < x1; x += 2) diff += Difference(image.StraightAt(x, y), image.StraightAt(x, edge));
                if (diff < Alike * ((x1 - x0) / 2)) alike++;
            }
            if (alike * 10 >= (to - from) * 9) return true;
        }
        return false;
    }

    private static bool Plain(Func<int, (byte R, byte G, byte B, byte A)> at, int from, int to)
    {
        var first = at(from);
        for (var i = from + 1; i < to; i++) if (Difference(at(i), first) > 9) return false;
        return true;
    }

    private static int Difference((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// Targets the tour listed that a child cannot see whole: a button on the canvas or an offered tool
    /// in the world (both drawn in front of the room, inside the view) that reaches past the view's
    /// edge, or a tool offered outside it. A button wholly outside the view is parked (a closed card),
    /// not a target.
    /// </summary>
    private static IEnumerable<string> CutTargets(string folder, string shape)
    {
        var wh = shape.Split('x');
        float w = float.Parse(wh[0], CultureInfo.InvariantCulture), h = float.Parse(wh[1], CultureInfo.InvariantCulture);
        var (vx, vy, vw, vh) = Camera2D.Viewport(w, h);
        foreach (var line in File.ReadLines(Path.Combine(folder, "targets.tsv")))
        {
            var f = line.Split('\t');
            float l = Num(f[3]), t = Num(f[4]), r = Num(f[5]), b = Num(f[6]);
            // Buttons and tools are drawn in front of the room, inside the view (the room alone runs on to the window's edges).
            var (x0, y0, x1, y1) = (vx, vy, vx + vw, vy + vh);
            var inside = l >= x0 - 1 && t >= y0 - 1 && r <= x1 + 1 && b <= y1 + 1;
            var touches = r > x0 && l < x1 && b > y0 && t < y1;
            if (inside || f[1] == "ui" && !touches) continue;
            yield return $"{f[0]}: the {f[1]} \"{f[2]}\" at ({l}, {t})-({r}, {b}) is cut off";
        }
    }

    private static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}

[CollectionDefinition(nameof(WindowShapeTests))]
public sealed class WindowShapeCollection;
