/*
 * Checks how SVG art is parsed, loaded and located. Text goes through the Parse helper as UTF-8
 * bytes under one fixed name, and a refusal must be an UnsafeArtException whose message carries
 * both that name and the reason. Accepted art is checked through its view box, world size and
 * hash. The file size limit is tested through SvgArt.Load on a real temporary file, and ArtFolder
 * is tested by whether it returns a file path or null.
 */
using System.Text;
using CuddleClinic.Desktop.Art;

namespace CuddleClinic.Desktop.Tests.Art;

/// <summary>Art files are untrusted: anything reaching outside the file or asking for absurd sizes is refused by name.</summary>
public sealed class SvgArtTests
{
    /// <summary>
    /// The name given here is the one the refusal test looks for in the message.
    /// </summary>
    private static SvgArt Parse(string text) => SvgArt.Parse(Encoding.UTF8.GetBytes(text), "test/thing");

    /// <summary>
    /// Each row pairs a document with a fragment of the expected message, so a refusal for some
    /// other reason fails the row. The viewBox rows cover a size too large, negative and not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE svg [<!ENTITY boom \"x\">]><svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">&boom;</svg>", "DTD")]
    [InlineData("<!DOCTYPE svg SYSTEM \"file:///etc/passwd\"><svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"/>", "DTD")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 10 10\"><image xlink:href=\"file:///etc/passwd\"/></svg>", "refers outside")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><use href=\"other.svg#a\"/></svg>", "refers outside")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect style=\"fill:url(http://x/y)\"/></svg>", "refers outside")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><style>@import url(a.css);</style></svg>", "imports")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><script>alert(1)</script></svg>", "<script>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100000 10\"/>", "viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 -5 10\"/>", "viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 NaN 10\"/>", "viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"/>", "no viewBox")]
    [InlineData("<html/>", "root element")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">", "well-formed")]
    public void Unsafe_or_broken_art_is_refused_with_the_reason(string text, string reason)
    {
        // Assert.Throws wants this exact type, so an XML parser's own exception for the DTD or
        // unclosed rows would fail the test.
        var e = Assert.Throws<UnsafeArtException>(() => Parse(text));
        Assert.Contains("test/thing", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Local_references_and_the_viewBox_are_accepted()
    {
        var art = Parse("<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"-50 -25 250 100\">" +
                        "<defs><linearGradient id=\"g\"/></defs><rect fill=\"url(#g)\" width=\"5\" height=\"5\"/><use xlink:href=\"#g\"/></svg>");
        // The origin stays in viewBox units while the size is divided by 100: a 250 by 100 box
        // becomes 2.5 by 1 in the world.
        Assert.Equal((-50f, -25f, 2.5f, 1f), (art.ViewX, art.ViewY, art.WorldWidth, art.WorldHeight));
        Assert.Equal(64, art.Hash.Length);
    }

    [Fact]
    public void A_file_too_large_is_refused_before_it_is_read()
    {
        // The random part of the name keeps runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "cc-big-" + Guid.NewGuid().ToString("N") + ".svg");
        try
        {
            // SetLength gives the file its size without writing content, one byte past the limit.
            // The using closes it before Load opens it.
            using (var f = File.Create(path)) f.SetLength(SvgArt.MaxFileBytes + 1);
            var e = Assert.Throws<UnsafeArtException>(() => SvgArt.Load(path, "test/big"));
            Assert.Contains("bytes", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("pets/cat/head", true)]
    [InlineData("../secrets", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("pets//head", false)]
    [InlineData("pets/ca t", false)]
    [InlineData("", false)]
    public void Art_paths_from_scene_files_stay_inside_the_art_folder(string artPath, bool usable)
    {
        // This test creates neither the folder nor the file, so a usable answer here does not need
        // the art to exist.
        var folder = new ArtFolder(Path.Combine(Path.GetTempPath(), "art-root"));
        var file = folder.FileFor(artPath);
        Assert.Equal(usable, file != null);
        // The separator is part of the prefix so that a sibling such as art-root2 would not count
        // as inside.
        if (file != null) Assert.StartsWith(folder.Root + Path.DirectorySeparatorChar, file);
    }
}
