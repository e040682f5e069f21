using CuddleClinic.Desktop.Art;

namespace CuddleClinic.Desktop.Tests.Art;

public sealed class PageChoiceTests
{
    private const int G = AtlasPacker.Gutter * 2;

    [Fact]
    public void Art_due_after_the_switch_shares_one_page_instead_of_opening_one_each()
    {
        // Two large mouths load now, two more and three smaller ones in the next frames: sized for the
        // two alone the page takes one of them, and every later one opens another half-empty page.
        var choice = new PageChoice();
        choice.Left.Add(692 + G, 490 + G);
        for (var i = 0; i < 2; i++) choice.Coming.Add(692 + G, 490 + G, $"late/mouth{i}");
        for (var i = 0; i < 3; i++) choice.Coming.Add(512 + G, 378 + G, $"late/tongue{i}");
        Assert.Equal((1024, 512), SpriteLibrary.PageFor(692 + G, 490 + G, 2L * (692 + G) * (490 + G)));

        Assert.Equal((2048, 1024), choice.For([], 692 + G, 490 + G, 2L * (692 + G) * (490 + G)));
        // The switch's own batch makes no page for what comes after it (its frame is the one waited
        // for): one page for its two.
        Assert.Equal((1024, 1024), choice.For([], 692 + G, 490 + G, 2L * (692 + G) * (490 + G), withComing: false));
    }

    [Fact]
    public void What_the_pages_there_are_still_take_is_not_room_to_make()
    {
        // The old page has room below its picture for the three sprites after the big one: the new
        // page is sized for the big one alone. Without it they share the new page.
        var old = new AtlasPacker(1024, 1024);
        Assert.True(old.TryPlace(1020, 700, out _, out _));
        var choice = new PageChoice();
        for (var i = 0; i < 3; i++) choice.Left.Add(300 + G, 300 + G);
        const long batch = 404L * 404 + 3 * 304 * 304;

        Assert.Equal((512, 512), choice.For([old], 400 + G, 400 + G, batch));
        Assert.Equal((1024, 512), choice.For([], 400 + G, 400 + G, batch));
        Assert.True(old.UsedArea == 1024 * 704, "a trial leaves the real pages as they were");
    }

    [Theory]
    [InlineData(40 + G, 40 + G, 10_000L, 512, 512)]      // nothing to come: sized for the batch as before
    [InlineData(3000 + G, 900 + G, 3_000_000L, 4096, 4096)] // wider than an ordinary page
    public void Without_sizes_to_come_the_batch_rule_holds(int width, int height, long batchArea, int pageWidth, int pageHeight) =>
        Assert.Equal((pageWidth, pageHeight), new PageChoice().For([], width, height, batchArea));

    [Fact]
    public void Sizes_keep_their_order_and_drop_the_first_of_a_size_or_the_one_of_a_name()
    {
        var sizes = new SpriteSizes();
        for (var i = 0; i < 100; i++) sizes.Add(i, i * 2, i % 10 == 0 ? $"n{i}" : null);
        Assert.True(sizes.Remove(5, 10));
        Assert.False(sizes.Remove(5, 10));
        sizes.Remove("n20");
        Assert.False(sizes.Has("n20"));
        Assert.True(sizes.Has("n90"));
        Assert.Equal(98, sizes.Count);
        Assert.Equal((4, 8), (sizes.W(4), sizes.H(4)));
        Assert.Equal((6, 12), (sizes.W(5), sizes.H(5)));
        Assert.Equal((21, 42), (sizes.W(19), sizes.H(19)));
        sizes.Keep(3);
        Assert.Equal(3, sizes.Count);
        Assert.False(sizes.Has("n90"));
    }
}
