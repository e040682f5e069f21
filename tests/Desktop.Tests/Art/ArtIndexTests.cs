using System.Text;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Tests.Window;

namespace CuddleClinic.Desktop.Tests.Art;

/// <summary>The index of checked art: a warm start skips unchanged files, and nothing else.</summary>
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
}
