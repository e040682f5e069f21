/*
 * Checks how content is looked up: the size in an SVG's viewBox, the art folder that turns it into
 * world units, and the catalogue that finds component types by short name. Unfit art is reported
 * through a problem text and a missing size, while the catalogue throws for types it cannot take.
 * The art tests work on files in a TempContent folder of their own.
 */
using System.Text;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Rendering;

namespace CuddleClinic.Platform.Tests.Content;

public class ArtAndCatalogTests
{
    /// <summary>
    /// The four numbers may be separated by spaces, commas or both, and the first two do not affect
    /// the result. NaN counts as no number at all. A refused file reports a size of 0 by 0.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 200 150\"/>", true, 200f, 150f, "")]
    [InlineData("<?xml version=\"1.0\"?>\n<!-- drawn by hand -->\n<svg viewBox=\"-10,-10 ,50 , 40\"></svg>", true, 50f, 40f, "")]
    [InlineData("<svg viewBox=\"0 0 0 10\"/>", false, 0f, 0f, "positive width and height")]
    [InlineData("<svg viewBox=\"0 0 NaN 10\"/>", false, 0f, 0f, "not four numbers")]
    [InlineData("<svg width=\"10\"/>", false, 0f, 0f, "has no viewBox")]
    [InlineData("<html/>", false, 0f, 0f, "root element is <html>")]
    [InlineData("<!DOCTYPE svg SYSTEM \"http://example.invalid/svg.dtd\"><svg viewBox=\"0 0 1 1\"/>", false, 0f, 0f, "DTD is prohibited")]
    [InlineData("<svg viewBox=\"0 0 1 1\"", false, 0f, 0f, "not readable XML")]
    public void The_view_box_reader_reads_the_root_only_and_refuses_dtds(string svg, bool ok, float w, float h, string why)
    {
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(svg));
        Assert.Equal(ok, SvgViewBox.TryRead(stream, out var width, out var height, out var problem));
        Assert.Equal((w, h), (width, height));
        Assert.Contains(why, problem);
    }

    [Fact]
    public void Art_over_a_megabyte_is_refused_and_sizes_are_in_world_units()
    {
        using var content = new TempContent();
        var big = Path.Combine(content.Root, "art", "sample", "big.svg");
        // Over the limit of 1048576 bytes, even though the viewBox stands at the very start. Such
        // a file still exists for the folder, but it has no size.
        File.WriteAllText(big, "<svg viewBox=\"0 0 10 10\">" + new string(' ', 1_100_000) + "</svg>");
        var art = new ArtFolder(Path.Combine(content.Root, "art"));
        Assert.True(art.Exists("sample/big"));
        Assert.Null(art.Size("sample/big"));
        Assert.Contains("more than 1048576", art.ProblemWith("sample/big"));
        // A hundred viewBox units make one world unit, so this is a box of 120 by 80.
        Assert.Equal((1.2f, 0.8f), art.Size("sample/tool"));
        // The path leads back to a real drawing, but names that climb out with ".." are not
        // accepted.
        Assert.False(art.Exists("../art/sample/tool"));
    }

    [Fact]
    public void A_box_known_from_an_earlier_check_is_taken_without_reading_the_file_and_anything_else_is_read()
    {
        using var content = new TempContent();
        var asked = new List<string>();
        // The earlier start knew "sample/tool" (and something that is no longer there): nothing else.
        (float W, float H)? Known(string path, FileInfo file)
        {
            // Records each question put to the earlier check, so the end of the test can tell
            // which paths were asked about and how often.
            asked.Add(path);
            // The box is in viewBox units; null means not known, and the file is then read.
            return path is "sample/tool" or "sample/gone" ? (300f, 50f) : null;
        }
        var broken = Path.Combine(content.Root, "art", "sample", "broken.svg");
        File.WriteAllText(broken, "<svg viewBox=\"0 0 1 1\"");
        var art = new ArtFolder(Path.Combine(content.Root, "art"), Known);

        // 300 by 50 comes from Known. The file itself would give 1.2 by 0.8, so this result shows
        // it was not read.
        Assert.Equal((3f, 0.5f), art.Size("sample/tool"));
        Assert.Null(art.ProblemWith("sample/tool"));
        Assert.Contains("not readable XML", art.ProblemWith("sample/broken"));
        Assert.Contains("no art \"sample/gone\"", art.ProblemWith("sample/gone"));
        // "sample/gone" is missing because a file must exist before the earlier check is asked.
        // "sample/tool" appears once despite two calls, so its answer is remembered.
        Assert.Equal(["sample/tool", "sample/broken"], asked);
    }

    [Fact]
    public void The_catalogue_knows_platform_components_by_short_name_and_refuses_clashes()
    {
        Assert.True(ComponentCatalog.Platform.TryGet("SpriteDisplay", out var sprite));
        Assert.Equal(typeof(SpriteDisplay), sprite);
        Assert.True(ComponentCatalog.Platform.TryGet("SoundSource", out _));
        Assert.False(ComponentCatalog.Platform.TryGet("Collider", out _)); // abstract
        Assert.False(ComponentCatalog.Platform.TryGet("ClinicBoard", out _));
        // The added type is looked up in the catalogue that With returns.
        Assert.True(ComponentCatalog.Platform.With(typeof(ClinicBoard)).TryGet("ClinicBoard", out _));
        // This assembly holds a second SoundSource, so its types cannot join the platform's.
        var clash = Assert.Throws<ArgumentException>(() => ComponentCatalog.FromAssembly(typeof(ClinicBoard).Assembly));
        Assert.Contains("share the name \"SoundSource\"", clash.Message);
        // A clip is data for a SoundSource to play and not a component, so it cannot join.
        Assert.Throws<ArgumentException>(() => ComponentCatalog.Platform.With(typeof(SoundClip)));
    }
}
