/*
 * Checks the drawing of art into the raster cache ahead of the window, both in one batch (Prepare)
 * and sprite by sprite (PrepareOneByOne). Each test writes a small art folder, runs one of them on
 * a list of names, and then reads the cache and a newly opened index as a later start would. The
 * expected pixels come from loading and rasterising the same file directly, at the size
 * SpriteLibrary.PixelSize gives. Scale has to be the same on both sides, as the size is part of
 * what a raster is found by.
 */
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
    /// <summary>
    /// Its viewBox starts below zero and its fill is half transparent, so the comparison covers a
    /// shifted origin and blended pixels too.
    /// </summary>
    private const string Disc = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"-30 -30 60 60\"><circle r=\"25\" fill=\"#0a0\" fill-opacity=\"0.5\"/></svg>";
    /// <summary>
    /// Pixels a world unit, with 100 SVG units to a world unit: the square's 50 units come out 0.5
    /// × 72 = 36 pixels wide.
    /// </summary>
    private const float Scale = 72;

    /// <summary>
    /// Writes two good files and one that is refused for its script. The tests also ask for names
    /// that have no file here.
    /// </summary>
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

        // Six names give two drawings: the repeated square counts once, and the refused, missing
        // and outside names are passed over without an exception.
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
        // The refused file does exist, so it is missing from the index because it failed the
        // check, not because it was not found.
        Assert.Null(index.TryKnown("test/refused", new FileInfo(art.FileFor("test/refused")!)));
        // A warm cache has nothing left to draw.
        Assert.Equal(0, StartArt.Prepare(art, cache, ["test/square", "test/disc"], Scale));
    }

    [Fact]
    public void Art_drawn_ahead_one_by_one_is_what_the_window_would_draw_and_large_art_waits()
    {
        using var temp = new TempFolder();
        var art = MakeArt(temp);
        // A room-sized sprite: 1 000 × 600 pixels at this scale, some 2.4 MB.
        File.WriteAllText(Path.Combine(art.Root, "test", "room.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1389 834\"><rect width=\"1389\" height=\"834\" fill=\"#8cf\"/><circle cx=\"700\" cy=\"400\" r=\"300\" fill=\"#fc4\"/></svg>");
        var cache = new RasterCache(temp.File("cache"));
        var larger = new List<string>();

        // The limit is 1 048 576 bytes: the room needs about 1000 × 600 × 4 = 2.4 million and goes
        // on the larger list, while the square needs only some 4 thousand.
        var drawn = StartArt.PrepareOneByOne(art, cache, ["test/square", "test/room", "test/disc", "test/square", "test/refused", "test/missing", "../outside"],
            Scale, largestBytes: 1 << 20, larger: larger);

        Assert.Equal(2, drawn);
        Assert.Equal(["test/room"], larger);
        var index = new ArtIndex(cache.Folder);
        string[] all = ["test/square", "test/disc", "test/room"];
        foreach (var name in all)
        {
            var fresh = SvgArt.Load(art.FileFor(name)!, name);
            var (w, h) = SpriteLibrary.PixelSize(fresh.WorldWidth, fresh.WorldHeight, Scale);
            Assert.NotNull(index.TryKnown(name, new FileInfo(art.FileFor(name)!)));
            // The room is already in the index although it has no raster yet: being checked and
            // being drawn are separate steps.
            if (name == "test/room") { Assert.Null(cache.TryGet(fresh.Hash, w, h)); continue; }
            Assert.Equal(SvgRasteriser.Rasterise(fresh, w, h).Pixels, cache.TryGet(fresh.Hash, w, h)!.Pixels);
        }

        // Later, with no limit, the large one; then nothing is left to draw.
        Assert.Equal(1, StartArt.PrepareOneByOne(art, cache, larger, Scale));
        var room = SvgArt.Load(art.FileFor("test/room")!, "test/room");
        var (rw, rh) = SpriteLibrary.PixelSize(room.WorldWidth, room.WorldHeight, Scale);
        Assert.Equal(SvgRasteriser.Rasterise(room, rw, rh).Pixels, cache.TryGet(room.Hash, rw, rh)!.Pixels);
        Assert.Equal(0, StartArt.PrepareOneByOne(art, cache, all, Scale));
    }

    [Fact]
    public void Drawing_ahead_stops_when_asked_and_leaves_the_rest_to_the_window()
    {
        using var temp = new TempFolder();
        var art = MakeArt(temp);
        var cache = new RasterCache(temp.File("cache"));
        var asked = 0;
        // The scene is reached after the first sprite: the second is left for its own load.
        Assert.Equal(1, StartArt.PrepareOneByOne(art, cache, ["test/square", "test/disc"], Scale, stop: () => asked++ > 0));
        Assert.Single(Directory.GetFiles(cache.Folder!, "*.rgba"));
    }

    [Fact]
    public void A_start_without_a_cache_folder_prepares_nothing()
    {
        using var temp = new TempFolder();
        var cache = new RasterCache(null);
        // With no folder to fill, the cache must not look cold, or a start would set about
        // preparing art it has nowhere to keep.
        Assert.False(StartArt.LooksCold(cache));
        Assert.Equal(0, StartArt.Prepare(MakeArt(temp), cache, ["test/square"], Scale));
        Assert.Equal(0, StartArt.PrepareOneByOne(MakeArt(temp), cache, ["test/square"], Scale));
    }
}
