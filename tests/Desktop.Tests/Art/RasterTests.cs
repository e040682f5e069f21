/*
 * Follows a sprite's raster through its stages, each tested alone: SvgRasteriser draws parsed art
 * into a RasterImage, RasterCache stores that under a hash and a size and hands it back whole or
 * in bands of rows, and AtlasPacker finds it a place on a page. Keys such as "abc123" are made up,
 * as the cache takes the hash it is given. A missing or damaged cache file shows as null or false,
 * not as an exception, and a RasterCache made with null has no folder and finds nothing. Tests
 * that touch the disk work in a temp folder of their own.
 */
using System.Text;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Rendering;
using CuddleClinic.Desktop.Tests.Window;

namespace CuddleClinic.Desktop.Tests.Art;

/// <summary>Rasterising, the PNG cache, atlas packing and the contact sheet, without a window.</summary>
public sealed class RasterTests
{
    /// <summary>
    /// Opaque red on the left, half-transparent blue on the right, in a viewBox that starts at
    /// (100, 50), so drawing that ignored the origin would put the shapes in the wrong place.
    /// </summary>
    private const string TwoHalves =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"100 50 200 100\">" +
        "<rect x=\"100\" y=\"50\" width=\"100\" height=\"100\" fill=\"#ff0000\"/>" +
        "<rect x=\"200\" y=\"50\" width=\"100\" height=\"100\" fill=\"#0000ff\" fill-opacity=\"0.5\"/></svg>";

    [Fact]
    public void The_viewBox_fills_the_image_whatever_its_origin()
    {
        var art = SvgArt.Parse(Encoding.UTF8.GetBytes(TwoHalves), "test/halves");
        // 200 by 100 units become 80 by 40 pixels, 0.4 pixel a unit. Pixel x = 5 lies near unit
        // 112, in the red half, and x = 75 near unit 288, in the blue half.
        var image = SvgRasteriser.Rasterise(art, 80, 40);
        Assert.Equal((255, 0, 0, 255), ToInts(image.StraightAt(5, 20)));
        var right = image.StraightAt(75, 20);
        Assert.Equal(0, right.R);
        // Half opacity is 127.5 of 255, so alpha gets some room. Blue has to stay near 255:
        // StraightAt gives the colour itself, not the colour darkened by its alpha.
        Assert.InRange(right.B, 250, 255);
        Assert.InRange(right.A, 120, 135);
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_and_refuses_damage()
    {
        var art = SvgArt.Parse(Encoding.UTF8.GetBytes(TwoHalves), "test/halves");
        // An odd width puts the border between the halves at 16.5, so the round trip also meets a
        // column where the two colours mix.
        var image = SvgRasteriser.Rasterise(art, 33, 17);
        using var stream = new MemoryStream();
        PngCodec.Write(stream, image);
        var bytes = stream.ToArray();
        var back = PngCodec.TryRead(bytes)!;
        Assert.Equal((33, 17), (back.Width, back.Height));
        for (var y = 0; y < 17; y++)
            for (var x = 0; x < 33; x++)
            {
                var a = image.StraightAt(x, y);
                var b = back.StraightAt(x, y);
                Assert.True(Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.B - b.B) <= 2 && a.A == b.A, $"pixel {x},{y}");
            }
        // Half the file still starts with a valid PNG signature, so it must be refused for what is
        // missing later; the text below fails at the signature.
        Assert.Null(PngCodec.TryRead(bytes.AsSpan(0, bytes.Length / 2).ToArray()));
        Assert.Null(PngCodec.TryRead(Encoding.ASCII.GetBytes("not a png at all, just text here....")));
    }

    [Fact]
    public void Temp_files_a_closed_game_left_are_removed_and_a_writer_still_at_work_keeps_its_own()
    {
        using var temp = new TempFolder();
        var cache = new RasterCache(temp.File("raster"));
        var image = new RasterImage(4, 3);
        cache.Put("abc123", image);
        var path = cache.PathFor("abc123", 4, 3)!;
        // Both names have the form of a temp file beside the real raster. Only the age differs, an
        // hour against a moment, and the limit of ten minutes falls between them.
        var abandoned = path + ".4242.0123456789abcdef0123456789abcdef.tmp";
        var working = path + ".4343.fedcba9876543210fedcba9876543210.tmp";
        File.WriteAllText(abandoned, "half");
        File.WriteAllText(working, "half");
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddHours(-1));

        Assert.Equal(1, cache.RemoveAbandonedTemps(TimeSpan.FromMinutes(10)));
        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(working));
        Assert.NotNull(cache.TryGet("abc123", 4, 3));
        // An age limit of zero would take in any temp file, but a cache without a folder has none
        // to remove.
        Assert.Equal(0, new RasterCache(null).RemoveAbandonedTemps(TimeSpan.Zero));
    }

    [Fact]
    public void The_cache_finds_an_image_by_content_and_size_only()
    {
        using var temp = new TempFolder();
        var cache = new RasterCache(temp.File("raster"));
        var image = new RasterImage(4, 3);
        image.Pixels[3] = 255;
        cache.Put("abc123", image);
        Assert.NotNull(cache.TryGet("abc123", 4, 3));
        Assert.Null(cache.TryGet("abc123", 5, 3));
        Assert.Null(cache.TryGet("other", 4, 3));
        // The file is still at the right path under the right name, so only a check of its content
        // can turn it down.
        File.WriteAllText(cache.PathFor("abc123", 4, 3)!, "damaged");
        Assert.Null(cache.TryGet("abc123", 4, 3));
        Assert.Null(new RasterCache(null).TryGet("abc123", 4, 3));
    }

    [Fact]
    public void A_cached_raster_reads_by_bands_of_rows_and_a_file_cut_short_says_so()
    {
        using var temp = new TempFolder();
        var cache = new RasterCache(temp.File("raster"));
        var image = new RasterImage(3, 5);
        // 3 by 5 pixels are 60 bytes, so each byte holds a value of its own and a band read from
        // the wrong row cannot match by chance.
        for (var i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)i;
        cache.Put("rows", image);
        using (var raster = cache.TryOpen("rows", 3, 5)!)
        {
            // Room for two rows of 12 bytes. Reading from row 2 gives bytes 24 to 47; from row 4
            // it would need a row 5, which does not exist, so TryRead says false instead of
            // filling half the band.
            var band = new byte[2 * 3 * 4];
            Assert.True(raster.TryRead(2, band));
            Assert.Equal(image.Pixels.AsSpan(2 * 3 * 4, band.Length).ToArray(), band);
            Assert.False(raster.TryRead(4, band));
        }
        // 5 by 3 has the same 60 bytes as 3 by 5, so the size has to match side by side, not just
        // in total.
        Assert.Null(cache.TryOpen("rows", 5, 3));
        var path = cache.PathFor("rows", 3, 5)!;
        // The loss of a single pixel is noticed on opening, before a row is read.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^4]);
        Assert.Null(cache.TryOpen("rows", 3, 5));
    }

    [Fact]
    public void A_raster_read_through_its_spot_reads_its_rows_and_refuses_what_is_not_it()
    {
        using var temp = new TempFolder();
        var cache = new RasterCache(temp.File("raster"));
        var image = new RasterImage(3, 5);
        // The products pass 255 and wrap, but as 7 is odd the 60 values still differ from one
        // another.
        for (var i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 7);
        cache.Put("spot", image);
        var spot = cache.SpotFor("spot", 3, 5)!;
        using var reader = new RasterCache.RasterReader();
        var band = new byte[2 * 3 * 4];
        // Opened twice, as a frame does (that it makes nothing doing so is counted in bench/Steady.Bench).
        Assert.True(reader.TryOpen(spot) && reader.TryRead(1, band));
        reader.Close();
        var opened = reader.TryOpen(spot);
        // Row 3 with a two-row band ends exactly at the last row, bytes 36 to 59. Starting at row
        // 4 runs past it and must fail.
        var read = reader.TryRead(3, band);
        var rows = image.Pixels.AsSpan(3 * 3 * 4, band.Length).SequenceEqual(band);
        var past = reader.TryRead(4, band);
        reader.Close();
        Assert.True(opened && read && rows && !past);

        // Another size, a file cut short, a foreign file, none at all: each is simply not there.
        Assert.False(reader.TryOpen(cache.SpotFor("spot", 5, 3)!));
        Assert.False(reader.TryOpen(cache.SpotFor("gone", 3, 5)!));
        var path = spot.Path;
        var whole = File.ReadAllBytes(path);
        File.WriteAllBytes(path, whole[..^4]);
        Assert.False(reader.TryOpen(spot));
        // The right length but all zeros, so a check of the length alone would let it through.
        File.WriteAllBytes(path, new byte[whole.Length]);
        Assert.False(reader.TryOpen(spot));
        // After a failed TryOpen the reader holds nothing, so a read is refused too and cannot
        // return rows from the file opened earlier.
        Assert.False(reader.TryRead(0, band));
        Assert.Null(new RasterCache(null).SpotFor("spot", 3, 5));
    }

    [Fact]
    public async Task A_fifo_where_a_raster_should_be_is_refused_without_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var cache = new RasterCache(temp.File("raster"));
        // Nothing has been Put in this cache, so the folder is made here for mkfifo to have a
        // place to work in.
        Directory.CreateDirectory(cache.Folder!);
        var spot = cache.SpotFor("fifo", 3, 5)!;
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", spot.Path)) mkfifo.WaitForExit();
        // File.Exists is true for a FIFO, so a check for existence does not keep the reader away
        // from it.
        Assert.True(File.Exists(spot.Path));
        using var reader = new RasterCache.RasterReader();
        // A plain open of a FIFO for reading blocks until something opens it for writing. Running
        // it as a task raced against ten seconds makes that a failed test instead of a test run
        // that hangs.
        var open = Task.Run(() => reader.TryOpen(spot));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening a FIFO waited for a writer");
        Assert.False(await open);
    }

    /// <summary>
    /// An absolute XDG_CACHE_HOME wins, and a relative one is passed over for .cache under HOME.
    /// With no absolute path in either, the result is empty, since a relative one would resolve
    /// against the working folder.
    /// </summary>
    [Theory]
    [InlineData("/var/cache/kid", "/home/kid", "/var/cache/kid/CuddleClinic/raster")]
    [InlineData("relative", "/home/kid", "/home/kid/.cache/CuddleClinic/raster")]
    [InlineData(null, null, "")]
    [InlineData("relative", "also/relative", "")]
    public void The_cache_folder_is_never_under_the_working_folder(string? xdg, string? home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, RasterCache.DefaultFolder(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_cache_write_that_fails_leaves_no_temp_file_behind()
    {
        using var temp = new TempFolder();
        var cache = new RasterCache(temp.File("raster"));
        // Something in the way of the rename stands for a full disk: the write fails after its temp file was made.
        Directory.CreateDirectory(cache.PathFor("abc123", 4, 3)!);
        // Put has to swallow the failure as well: an exception here would fail the test before the
        // folder is looked at.
        cache.Put("abc123", new RasterImage(4, 3));
        Assert.Empty(Directory.GetFiles(cache.Folder!, "*.tmp"));
    }

    [Fact]
    public void Packed_rectangles_never_overlap_and_a_full_page_says_so()
    {
        var packer = new AtlasPacker(256);
        var placed = new List<(int X, int Y, int W, int H)>();
        // The fixed seed repeats the same rectangles on each run, so a failure can be reproduced.
        var random = new Random(3);
        while (true)
        {
            var w = random.Next(5, 70);
            var h = random.Next(5, 70);
            if (!packer.TryPlace(w, h, out var x, out var y)) break;
            placed.Add((x, y, w, h));
        }
        // Guards the checks below, which would pass without testing anything if the packer refused
        // the first rectangles.
        Assert.True(placed.Count > 10);
        foreach (var a in placed)
        {
            Assert.True(a.X >= AtlasPacker.Gutter && a.Y >= AtlasPacker.Gutter && a.X + a.W <= 256 && a.Y + a.H <= 256);
            foreach (var b in placed)
            {
                if (a == b) continue;
                // Two rectangles are apart when a whole gutter lies between them on at least one
                // axis; on the other they may overlap.
                var apart = a.X + a.W + AtlasPacker.Gutter <= b.X || b.X + b.W + AtlasPacker.Gutter <= a.X
                            || a.Y + a.H + AtlasPacker.Gutter <= b.Y || b.Y + b.H + AtlasPacker.Gutter <= a.Y;
                Assert.True(apart, $"{a} and {b} touch");
            }
        }
        // As wide as the page itself leaves no room for the gutters, so even an empty page refuses
        // it.
        Assert.False(new AtlasPacker(64).TryPlace(64, 10, out _, out _));
    }

    [Fact]
    public void A_page_wider_than_tall_fills_its_width_and_stops_at_its_height()
    {
        const int g = AtlasPacker.Gutter;
        var packer = new AtlasPacker(256, 128);
        Assert.False(packer.TryPlace(100, 128, out _, out _));
        // With its gutters this takes the full width of 256 and a height of 64, since 60 + 2g is
        // 64. The next row thus starts at 64, and its sprites at 64 + g.
        Assert.True(packer.TryPlace(256 - 2 * g, 60, out var x, out var y));
        Assert.Equal((g, g), (x, y));
        Assert.True(packer.TryPlace(120, 60, out _, out var y2));
        Assert.Equal(64 + g, y2);
        Assert.True(packer.TryPlace(120, 60, out _, out _));
        // Two cells of 124 by 64 fill the second row down to 128 and leave a strip 8 wide, too
        // narrow for 10 plus its gutters.
        Assert.False(packer.TryPlace(10, 10, out _, out _));
    }

    [Fact]
    public void Short_sprites_stack_in_the_room_beside_a_tall_one()
    {
        // A tall sprite, then two short ones: the second short one sits on the first, beside the tall
        // one, where a packer of rows would call the page full.
        const int g = AtlasPacker.Gutter;
        var packer = new AtlasPacker(128);
        Assert.True(packer.TryPlace(60, 100, out _, out _));
        Assert.True(packer.TryPlace(60, 40, out var x1, out var y1));
        Assert.True(packer.TryPlace(60, 40, out var x2, out var y2));
        Assert.Equal((64 + g, g), (x1, y1));
        Assert.Equal((64 + g, 44 + g), (x2, y2));
        // The tall sprite takes 64 by 104 and the short ones 64 by 44 each, stacked to 88. That
        // leaves 40 rows on the right and 24 on the left, and a third short one needs 44.
        Assert.False(packer.TryPlace(60, 40, out _, out _));
    }

    /// <summary>
    /// By view over raster: 80/72 is 1.11 and 40/72 is 0.56, both kept; 108/72 is 1.5 and 35/72 is
    /// 0.49, both rebuilt. The slack between them spares a redraw on small changes of window size.
    /// </summary>
    [Theory]
    [InlineData(72f, 72f, false)]
    [InlineData(72f, 80f, false)]
    [InlineData(72f, 108f, true)]
    [InlineData(72f, 40f, false)]
    [InlineData(72f, 35f, true)]
    public void Rasters_are_rebuilt_only_when_the_view_grows_markedly_or_halves(float raster, float view, bool rebuild) =>
        Assert.Equal(rebuild, SpriteLibrary.NeedsRebuild(raster, view));

    [Fact]
    public void A_huge_sprite_is_shrunk_to_fit_the_largest_page()
    {
        // At 72 pixels a unit this would be 7200 by 3600. Both sides have to shrink by the same
        // factor, so the ratio stays 2 but for rounding to whole pixels.
        var (w, h) = SpriteLibrary.PixelSize(100f, 50f, 72f);
        Assert.True(w <= SpriteLibrary.LargePageSize - 2 * AtlasPacker.Gutter);
        Assert.InRange(w / (float)h, 1.99f, 2.01f);
    }

    [Fact]
    public void The_placeholder_is_a_grey_rounded_box_with_clear_corners()
    {
        var p = BuiltInImages.Placeholder(64);
        Assert.Equal(0, p.StraightAt(0, 0).A);
        var (r, g, b, a) = p.StraightAt(32, 32);
        Assert.Equal(255, a);
        Assert.True(Math.Abs(r - g) < 10 && Math.Abs(b - g) < 16, $"({r}, {g}, {b}) is not grey");
    }

    [Fact]
    public void The_contact_sheet_draws_every_file_and_lists_the_refused()
    {
        using var temp = new TempFolder();
        var art = temp.File("art");
        Directory.CreateDirectory(Path.Combine(art, "a"));
        File.WriteAllText(Path.Combine(art, "a", "red.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\"><rect width=\"100\" height=\"100\" fill=\"#ff0000\"/></svg>");
        // A DOCTYPE with an entity is refused when parsed. The gallery must name the file among
        // its problems and still draw the other.
        File.WriteAllText(Path.Combine(art, "a", "bad.svg"), "<!DOCTYPE x [<!ENTITY e \"e\">]><svg/>");
        var sheet = temp.File("sheet.png");
        var result = ArtRasteriser.Gallery(art, sheet, 96);
        Assert.Equal(1, result.Drawn);
        Assert.Contains(result.Problems, p => p.Contains("a/bad"));
        var image = PngCodec.TryRead(File.ReadAllBytes(sheet))!;
        var reds = 0;
        // Looks at one pixel in four, so 1000 hits stand for about 4000 red pixels on the sheet.
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
            {
                var c = image.StraightAt(x, y);
                if (c.R > 240 && c.G < 20 && c.B < 20) reds++;
            }
        Assert.True(reds > 1000, $"{reds} red pixels");
    }

    [Fact]
    public void Every_digit_and_letter_has_strokes()
    {
        foreach (var c in "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ")
        {
            var g = VectorFont.GlyphOf(c);
            Assert.NotNull(g);
            // Glyph points keep to a box 4 wide, with y from -1 to 6, so strokes may go a little
            // above the zero line.
            Assert.All(g, stroke => Assert.All(stroke, p => Assert.True(p.X is >= 0 and <= 4 && p.Y is >= -1 and <= 6, $"'{c}' leaves its box")));
        }
        // A space has no strokes and gives null, so callers must expect that. A character the font
        // lacks gets the very glyph of '?'.
        Assert.Null(VectorFont.GlyphOf(' '));
        Assert.Same(VectorFont.GlyphOf('?'), VectorFont.GlyphOf('€'));
    }

    /// <summary>
    /// Widens the bytes so that a pixel compares with a tuple of plain int literals.
    /// </summary>
    private static (int, int, int, int) ToInts((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B, c.A);
}
