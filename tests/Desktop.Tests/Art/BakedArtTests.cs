/*
 * Every test starts from MakeBaked, which writes two SVGs to a temp folder and bakes them at one
 * scale; the tests then alter the baked file, its index, an SVG or the scale asked for and look at
 * what ends up in a RasterCache. Expected values come from Fresh, which reads the SVG as it stands
 * on disk at that moment, so it has to be called after an edit to the SVG. The number
 * StartArt.Prepare returns is how many sprites had to be drawn: 0 when baked files covered them, 2
 * when none was usable. Pixels are compared in full with a new run of the rasteriser.
 */
using System.IO.Compression;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Runner.Tests;

namespace CuddleClinic.Desktop.Tests.Art;

/// <summary>
/// A release's baked art fills a cold raster cache with exactly what the rasteriser would have drawn,
/// for the very SVG it was baked from only; whatever is wrong with a baked file (or the index, or the
/// art since) leaves the sprite to the rasteriser, as if nothing were baked.
/// </summary>
public sealed class BakedArtTests
{
    private const string Square = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 50 40\"><rect width=\"50\" height=\"40\" fill=\"#f00\"/></svg>";
    /// <summary>
    /// The negative origin and the half opacity give the tests non-zero ViewX and ViewY values and
    /// pixels that are neither clear nor opaque.
    /// </summary>
    private const string Disc = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"-30 -30 60 60\"><circle r=\"25\" fill=\"#0a0\" fill-opacity=\"0.5\"/></svg>";
    /// <summary>
    /// Baking and asking must use the same scale, because it sets the pixel size a baked file is
    /// looked up by.
    /// </summary>
    private const float Scale = 72;
    private static readonly string[] Names = ["test/square", "test/disc"];

    /// <summary>A content folder with two sprites, baked at <see cref="Scale"/>.</summary>
    private static (ArtFolder Art, BakedArt Baked) MakeBaked(TempFolder temp)
    {
        var root = temp.File("art");
        Directory.CreateDirectory(Path.Combine(root, "test"));
        File.WriteAllText(Path.Combine(root, "test", "square.svg"), Square);
        File.WriteAllText(Path.Combine(root, "test", "disc.svg"), Disc);
        // Two names at one scale make two files. They go in a folder beside the art, under the
        // temp root, and that root is what In, Open and RasterCache take as the release's folder.
        var (files, _) = BakedArt.Bake(root, Path.Combine(temp.Path, BakedArt.FolderName), [(Names, [Scale])]);
        Assert.Equal(2, files);
        Assert.True(BakedArt.In(temp.Path));
        return (new ArtFolder(root), BakedArt.Open(temp.Path)!);
    }

    /// <summary>
    /// Works out the key a raster is stored under: the hash of the SVG's present content and its
    /// pixel size at the scale.
    /// </summary>
    private static (SvgArt Art, int W, int H) Fresh(ArtFolder art, string name, float scale)
    {
        var svg = SvgArt.Load(art.FileFor(name)!, name);
        var (w, h) = SpriteLibrary.PixelSize(svg.WorldWidth, svg.WorldHeight, scale);
        return (svg, w, h);
    }

    [Fact]
    public void Baked_art_fills_a_cold_cache_with_what_the_rasteriser_draws_and_another_scale_is_drawn()
    {
        using var temp = new TempFolder();
        var (art, baked) = MakeBaked(temp);
        var cache = new RasterCache(temp.File("cache"));

        // The cache folder is new, so a result of 0 can only come from copying both sprites. The
        // pixels read back below are therefore the baked ones, not drawn ones.
        Assert.Equal(0, StartArt.Prepare(art, cache, Names, Scale, () => baked));

        var index = new ArtIndex(cache.Folder);
        foreach (var name in Names)
        {
            var (svg, w, h) = Fresh(art, name, Scale);
            Assert.Equal(svg.Hash, index.TryKnown(name, new FileInfo(art.FileFor(name)!))!.Hash);
            Assert.Equal(SvgRasteriser.Rasterise(svg, w, h).Pixels, cache.TryGet(svg.Hash, w, h)!.Pixels);
        }
        // A window of another size finds nothing baked: its art is drawn as without any.
        Assert.Equal(2, StartArt.Prepare(art, cache, Names, 80, () => baked));
        // Drawing ahead copies too.
        var ahead = new RasterCache(temp.File("ahead"));
        Assert.Equal(0, StartArt.PrepareOneByOne(art, ahead, Names, Scale, baked: baked));
        Assert.Equal(2, Directory.GetFiles(ahead.Folder!, "*.rgba").Length);
    }

    [Fact]
    public void A_cache_lacking_a_raster_reads_it_from_the_baked_art_and_a_damaged_one_not_at_all()
    {
        using var temp = new TempFolder();
        var (art, baked) = MakeBaked(temp);
        // The second argument names the release's folder, so this cache falls back to the baked
        // art by itself, with no call to Prepare.
        var cache = new RasterCache(temp.File("cache"), temp.Path);
        var (square, w, h) = Fresh(art, "test/square", Scale);
        var (disc, dw, dh) = Fresh(art, "test/disc", Scale);
        File.WriteAllBytes(baked.PathFor(disc.Hash, dw, dh), [1, 2, 3]);

        using (var reader = cache.TryOpen(square.Hash, w, h)) Assert.NotNull(reader);
        Assert.Equal(SvgRasteriser.Rasterise(square, w, h).Pixels, cache.TryGet(square.Hash, w, h)!.Pixels);
        Assert.Null(cache.TryOpen(disc.Hash, dw, dh));
        // One pixel wider is another key: a raster of nearly the right size is not offered in its
        // place.
        Assert.Null(cache.TryOpen(square.Hash, w + 1, h));
        // Without the release's art, a cache is only itself.
        Assert.Null(new RasterCache(temp.File("other")).TryGet(square.Hash, w, h));
    }

    [Fact]
    public void A_scene_load_knows_the_boxes_of_baked_art_by_content_and_reads_only_the_rest()
    {
        using var temp = new TempFolder();
        var (art, baked) = MakeBaked(temp);
        // Only the colour changes. The disc's box is still what was baked, so a lookup by name or
        // box would wrongly succeed where one by content gives null.
        File.WriteAllText(art.FileFor("test/disc")!, Disc.Replace("#0a0", "#a00"));
        var boxes = new KnownArtBoxes(temp.File("cache"), () => baked);

        Assert.Equal((50f, 40f), boxes.Box("test/square", new FileInfo(art.FileFor("test/square")!)));
        Assert.Null(boxes.Box("test/disc", new FileInfo(art.FileFor("test/disc")!)));
        // Learn reads the files Box had no answer for, here the disc alone, and puts them in the
        // index in the cache folder.
        Assert.Equal(1, boxes.Learn());

        // A new ArtIndex sees only what was saved to disk. It must hold both sprites, the square
        // known from the baked art and the disc just learnt.
        var index = new ArtIndex(temp.File("cache"));
        foreach (var name in Names)
        {
            var (svg, _, _) = Fresh(art, name, Scale);
            var known = index.TryKnown(name, new FileInfo(art.FileFor(name)!))!;
            Assert.Equal((svg.Hash, svg.ViewX, svg.ViewY, svg.ViewWidth, svg.ViewHeight), (known.Hash, known.ViewX, known.ViewY, known.ViewWidth, known.ViewHeight));
        }
    }

    public static TheoryData<string> Damages => new() { "cut short", "a byte flipped", "foreign bytes", "empty", "another size in the header", "more pixels than the size", "a folder" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_baked_file_is_passed_over_and_the_sprite_drawn(string damage)
    {
        using var temp = new TempFolder();
        var (art, baked) = MakeBaked(temp);
        var (svg, w, h) = Fresh(art, "test/square", Scale);
        var file = baked.PathFor(svg.Hash, w, h);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(file, bytes[..^12]); break;
            case "a byte flipped":
                // XOR with a non-zero value is sure to change the byte, whatever it was.
                bytes[bytes.Length / 2] ^= 0x5a;
                File.WriteAllBytes(file, bytes);
                break;
            // The length stays right, so the file cannot be refused for its size alone.
            case "foreign bytes": File.WriteAllBytes(file, Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 37)).ToArray()); break;
            case "empty": File.WriteAllBytes(file, []); break;
            case "another size in the header":
                bytes[8]++;
                File.WriteAllBytes(file, bytes);
                break;
            case "more pixels than the size":
                using (var f = new FileStream(file, FileMode.Create))
                {
                    // Keeps the first 16 bytes as they were and follows them with a sound zlib
                    // stream holding w * h * 4 + 4 bytes, one RGBA pixel too many. The reader has
                    // to notice data left over after the last expected pixel.
                    f.Write(bytes.AsSpan(0, 16));
                    using var z = new ZLibStream(f, CompressionLevel.Fastest);
                    z.Write(new byte[w * h * 4 + 4]);
                }
                break;
            case "a folder":
                // The file must go first, since a folder cannot be created at a path a file holds.
                // Here opening the path fails, before there is any content to check.
                File.Delete(file);
                Directory.CreateDirectory(file);
                break;
        }
        var cache = new RasterCache(temp.File("cache"));

        Assert.False(baked.TryCopyInto(cache, svg.Hash, w, h));
        Assert.Null(cache.TryGet(svg.Hash, w, h));
        // A copy that fails may leave the cache folder unmade, and GetFiles would throw on a
        // missing folder, hence the check before it.
        Assert.True(!Directory.Exists(cache.Folder) || Directory.GetFiles(cache.Folder!, "*.tmp").Length == 0);
        // The start draws the damaged one and copies the other.
        Assert.Equal(1, StartArt.Prepare(art, cache, Names, Scale, () => baked));
        Assert.Equal(SvgRasteriser.Rasterise(svg, w, h).Pixels, cache.TryGet(svg.Hash, w, h)!.Pixels);
    }

    [Fact]
    public void Art_changed_since_the_build_never_meets_its_old_picture()
    {
        using var temp = new TempFolder();
        var (art, baked) = MakeBaked(temp);
        // The same box and size, another colour: only its content tells it from the baked one.
        File.WriteAllText(art.FileFor("test/square")!, Square.Replace("#f00", "#00f"));
        var cache = new RasterCache(temp.File("cache"));

        Assert.Null(baked.TryKnown("test/square", new FileInfo(art.FileFor("test/square")!)));
        // One sprite is drawn, the changed square; the disc still matches its baked file and is
        // copied.
        Assert.Equal(1, StartArt.Prepare(art, cache, Names, Scale, () => baked));
        var (svg, w, h) = Fresh(art, "test/square", Scale);
        var pixels = cache.TryGet(svg.Hash, w, h)!.Pixels;
        Assert.Equal(SvgRasteriser.Rasterise(svg, w, h).Pixels, pixels);
        // Byte 2 is the blue of the first pixel. The rectangle fills the whole viewBox, so the new
        // #00f gives 255 there, where the old #f00 would give 0.
        Assert.Equal(255, pixels[2]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("cuddle-baked-art 1\n")]
    [InlineData("cuddle-baked-art 2\nnot-a-hash\t0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef\t0\t0\t50\t40\n")]
    [InlineData("cuddle-baked-art 2\n0123456789abcdef0123456789abcdef\t0123456789abcdef0123456789abcdef0123456789abcdef\t0\t0\t-5\t40\n")]
    [InlineData("cuddle-baked-art 2\n0123456789abcdef0123456789abcdef\t0123456789abcdef0123456789abcdef0123456789abcdef\t0\t0\t50\n")]
    public void A_damaged_index_means_no_baked_art(string index)
    {
        using var temp = new TempFolder();
        var (art, _) = MakeBaked(temp);
        File.WriteAllText(Path.Combine(temp.Path, BakedArt.FolderName, "index.tsv"), index);

        // Open answers a bad index with null instead of throwing, and Prepare accepts that null
        // from its callback and draws both sprites.
        Assert.Null(BakedArt.Open(temp.Path));
        Assert.Equal(2, StartArt.Prepare(art, new RasterCache(temp.File("cache")), Names, Scale, () => BakedArt.Open(temp.Path)));
    }
}
