/*
 * Feeds SvgCheck with SVG text made in memory and looks for the expected words in the problem it
 * returns. Nested and FanOut generate the deep and the widely expanding documents, for both the
 * refused and the accepted cases. A last test runs the same check over the art in the repository,
 * found by walking up from the test binaries.
 */
using System.Text;
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>Small art files built to blow up a renderer: each is refused by the one check every reader of art uses.</summary>
public sealed class SvgCheckTests
{
    /// <summary>
    /// Leaves the svg element open, so whoever uses it must append the closing tag. The xlink
    /// prefix is declared here for the cases that write xlink:href.
    /// </summary>
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 10 10\">";

    private static string Nested(int depth) => Open + string.Concat(Enumerable.Repeat("<g>", depth)) + string.Concat(Enumerable.Repeat("</g>", depth)) + "</svg>";

    /// <summary>Level k holds ten uses of level k−1: <paramref name="levels"/> levels stand for 10^levels rectangles.</summary>
    private static string FanOut(int levels, string href = "href")
    {
        var b = new StringBuilder(Open).Append("<defs><g id=\"l0\"><rect width=\"1\" height=\"1\"/></g>");
        // Level k points only to level k−1, so there is no cycle. The text grows by ten uses a
        // level while the expansion grows tenfold: FanOut(3) writes 31 uses for 1000 rectangles.
        for (var k = 1; k <= levels; k++)
        {
            b.Append($"<g id=\"l{k}\">");
            for (var i = 0; i < 10; i++) b.Append($"<use {href}=\"#l{k - 1}\"/>");
            b.Append("</g>");
        }
        return b.Append($"</defs><use {href}=\"#l{levels}\"/></svg>").ToString();
    }

    /// <summary>
    /// Each row holds a label, the SVG and a fragment of the expected problem. In the row at the
    /// element limit, the root svg counts too, so MaxElements rectangles make one element too many.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "groups nested 10 000 deep", Nested(10_000), "nested more than 64 deep" },
        { "groups nested 65 deep", Nested(65), "nested more than 64 deep" },
        { "a use fan-out of a million", FanOut(6), "once every <use> is expanded" },
        { "a use fan-out of a billion, by xlink", FanOut(9, "xlink:href"), "once every <use> is expanded" },
        { "a use of itself", Open + "<g id=\"a\"><use href=\"#a\"/></g></svg>", "refers to itself" },
        { "two uses of each other", Open + "<g id=\"a\"><use href=\"#b\"/></g><g id=\"b\"><use href=\"#a\"/></g></svg>", "refers to itself" },
        { "more elements than the limit", Open + string.Concat(Enumerable.Repeat("<rect/>", SvgCheck.MaxElements)) + "</svg>", "more than 20000 elements" },
        { "invalid UTF-8", Open + "<text>caf\u00e9</text></svg>", "not readable XML" },
        { "a script deep inside", Open + "<g><g><script>x</script></g></g></svg>", "<script>" },
        { "a reference outside deep inside", Open + "<g><g><image href=\"file:///etc/passwd\"/></g></g></svg>", "refers outside" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Art_that_would_overflow_hang_or_reach_outside_is_refused_from_the_whole_file(string what, string svg, string why)
    {
        // The label chooses the encoding, so it must match the row's text exactly. Latin-1 writes
        // é as the single byte E9, and the "<" after it cannot continue a UTF-8 sequence.
        var bytes = what == "invalid UTF-8" ? Encoding.Latin1.GetBytes(svg) : Encoding.UTF8.GetBytes(svg);
        var result = SvgCheck.Check(bytes);
        Assert.False(result.Ok, what);
        Assert.Contains(why, result.Problem);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Honest_use_and_nesting_within_the_limits_pass(int levels)
    {
        Assert.True(SvgCheck.Check(Encoding.UTF8.GetBytes(FanOut(levels))).Ok);
        Assert.True(SvgCheck.Check(Encoding.UTF8.GetBytes(Nested(60))).Ok);
    }

    [Fact]
    public void Every_art_file_of_the_game_passes()
    {
        var art = Path.Combine(RepoRoot(), "content", "art");
        // Gathers the failures before asserting, so one run names every refused file with its
        // problem.
        var failures = Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories)
            .Select(f => (f, r: SvgCheck.CheckFile(f))).Where(x => !x.r.Ok).Select(x => $"{x.f}: {x.r.Problem}").ToList();
        Assert.Empty(failures);
    }

    private static string RepoRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file; the parent of
        // a drive's root is null, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CuddleClinic.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no CuddleClinic.slnx above the tests");
    }
}
