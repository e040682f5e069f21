using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Tests.Window;

namespace CuddleClinic.Desktop.Tests.Art;

/// <summary>
/// A cold start draws the first screen's art into the raster cache before the window asks for it:
/// the window must then find exactly what it would have drawn itself, and nothing a start prepares
/// may break it (art that is refused, missing or outside the folder is left for the window to report).
/// </summary>
public sealed class StartArtTests
{
    private const string Square = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 50 40\"><rect width=\"50\" height=\"40\" fill=\"#f00\"/></svg>";
    private const string Disc = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"-30 -30 60 60\"><circle r=\"25\" fill=\"#0a0\" fill-opacity=\"0.5\"/></svg>";
    private const float Scale = 72;

    private static ArtFolder MakeArt(TempFolder temp)
    {
        var root = temp.File("art");
        Directory.CreateDirectory(Path.Combine(root, "test"));
        File.WriteAllText(Path.Combine(root, "test", "square.svg"), Square);
        File.WriteAllText(Path.Combine(root, "test", "disc.svg"), Disc);
        File.WriteAllText(Path.Combine(root, "test", "refused.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><script>x</script></svg>");
        return new ArtFolder(root);
    }

    [Fact]
    public void Prepared_art_is_what_the_window_would_draw_and_is_known_to_the_next_start()
    {
        using var temp = new TempFolder();
        var art = MakeArt(temp);
        var cache = new RasterCache(temp.File("cache"));
        Assert.True(StartArt.LooksCold(cache));

        var drawn = StartArt.Prepare(art, cache, ["test/square", "test/disc", "test/square", "test/refused", "test/missing", "../outside"], Scale);

        Assert.Equal(2, drawn);
        Assert.False(StartArt.LooksCold(cache));
        var index = new ArtIndex(cache.Folder);
        foreach (var name in new[] { "test/square", "test/disc" })
        {
            var file = art.FileFor(name)!;
            var known = index.TryKnown(name, new FileInfo(file));
            Assert.NotNull(known);
            var fresh = SvgArt.Load(file, name);
            var (w, h) = SpriteLibrary.PixelSize(fresh.WorldWidth, fresh.WorldHeight, Scale);
            Assert.Equal(SvgRasteriser.Rasterise(fresh, w, h).Pixels, cache.TryGet(known!.Hash, w, h)!.Pixels);
        }
        Assert.Null(index.TryKnown("test/refused", new FileInfo(art.FileFor("test/refused")!)));
        // A warm cache has nothing left to draw.
        Assert.Equal(0, StartArt.Prepare(art, cache, ["test/square", "test/disc"], Scale));
    }

    [Fact]
    public void A_start_without_a_cache_folder_prepares_nothing()
    {
        using var temp = new TempFolder();
        var cache = new RasterCache(null);
        Assert.False(StartArt.LooksCold(cache));
        Assert.Equal(0, StartArt.Prepare(MakeArt(temp), cache, ["test/square"], Scale));
    }
}
