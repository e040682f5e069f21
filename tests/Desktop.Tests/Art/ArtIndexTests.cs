using System.Text;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Tests.Window;

namespace CuddleClinic.Desktop.Tests.Art;

/// <summary>What art loading leans on: the index of checked files (a warm start skips unchanged ones, and nothing else) and page sizes.</summary>
public sealed class ArtIndexTests
{
    private const string Square = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 50 40\"><rect width=\"50\" height=\"40\" fill=\"#f00\"/></svg>";

    public enum Change { None, Rewritten, Touched, IndexDamaged, IndexForeign }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.Rewritten, false)]
    [InlineData(Change.Touched, false)]
    [InlineData(Change.IndexDamaged, false)]
    [InlineData(Change.IndexForeign, false)]
    public void Only_an_unchanged_file_under_a_sound_index_is_known(Change change, bool known)
    {
        using var temp = new TempFolder();
        var cache = temp.File("cache");
        var svg = temp.File("square.svg");
        File.WriteAllText(svg, Square);
        var art = SvgArt.Load(svg, "test/square");
        var first = new ArtIndex(cache);
        first.Remember(art, new FileInfo(svg));
        first.Save();

        var index = Path.Combine(cache, "art-index.tsv");
        switch (change)
        {
            case Change.Rewritten: File.WriteAllText(svg, Square.Replace("#f00", "#00f") + " "); break;
            case Change.Touched: File.SetLastWriteTimeUtc(svg, File.GetLastWriteTimeUtc(svg).AddSeconds(5)); break;
            case Change.IndexDamaged: File.WriteAllText(index, File.ReadAllText(index).Replace("\t50\t", "\tfifty\t")); break;
            case Change.IndexForeign: File.WriteAllText(index, "some other tool's file\n" + File.ReadAllText(index)); break;
        }

        var found = new ArtIndex(cache).TryKnown("test/square", new FileInfo(svg));
        Assert.Equal(known, found != null);
        if (found == null) return;
        // What a warm start learns from the index is what the check found, and nothing is read to get it.
        Assert.Equal((art.Hash, art.ViewX, art.ViewY, art.ViewWidth, art.ViewHeight), (found.Hash, found.ViewX, found.ViewY, found.ViewWidth, found.ViewHeight));
        Assert.False(found.HasText);
    }

    // Art a scene holds but has not drawn never reaches the index through the sprites: the files a scene
    // load had to read are learnt afterwards, so the next start reads none, and a broken one is left out.
    [Fact]
    public void Files_a_scene_load_had_to_read_are_indexed_for_the_next_start()
    {
        using var temp = new TempFolder();
        var cache = temp.File("cache");
        var good = temp.File("square.svg");
        var bad = temp.File("broken.svg");
        File.WriteAllText(good, Square);
        File.WriteAllText(bad, "<svg><script>x</script></svg>");
        var boxes = new KnownArtBoxes(cache);
        Assert.Null(boxes.Box("test/square", new FileInfo(good)));
        Assert.Null(boxes.Box("test/broken", new FileInfo(bad)));

        Assert.Equal(1, boxes.Learn());
        Assert.False(boxes.HasMissed);

        var next = new KnownArtBoxes(Path.Combine(cache, "."));
        Assert.Equal((50f, 40f), next.Box("test/square", new FileInfo(good)));
        var fresh = new ArtIndex(cache);
        Assert.NotNull(fresh.TryKnown("test/square", new FileInfo(good)));
        Assert.Null(fresh.TryKnown("test/broken", new FileInfo(bad)));
    }

    [Theory]
    [InlineData(40, 40, 10_000L, 512, 512)]             // a scene of little art takes a small page
    [InlineData(1285, 65, 84_000L, 2048, 256)]          // a banner alone: a strip, not a square
    [InlineData(40, 40, 700L * 700, 1024, 512)]         // the largest page the batch fills, the rest goes on another
    [InlineData(600, 600, 600L * 600, 1024, 1024)]      // never smaller than the sprite
    [InlineData(1285, 724, 2_200_000L, 2048, 1024)]     // a full-screen picture and its batch: half a square
    [InlineData(40, 1100, 2_200_000L, 2048, 2048)]      // a sprite taller than half a square gets a whole one
    [InlineData(40, 40, 4000L * 4000, 2048, 2048)]      // a big batch fills ordinary pages
    [InlineData(3000, 1000, 3000L * 1000, 4096, 4096)]  // a sprite wider than an ordinary page gets a large one
    public void A_new_atlas_page_is_sized_to_its_batch(int width, int height, long batchArea, int pageWidth, int pageHeight) =>
        Assert.Equal((pageWidth, pageHeight), SpriteLibrary.PageFor(width, height, batchArea));
}
