/*
 * Checks, against an in-memory StringWriter, that HeaderFirstWriter holds written lines back until
 * the header has gone out, and that disposing it without a header still delivers them.
 */
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Runner.Tests.CommandLine;

public sealed class HeaderFirstWriterTests
{
    [Fact]
    public void Lines_written_before_the_header_follow_it_and_later_lines_pass_straight_through()
    {
        var file = new StringWriter();
        using var w = new HeaderFirstWriter(file);
        w.WriteLine("early log");
        w.Flush(); // nothing goes out before the header, not even on a flush
        Assert.Equal("", file.ToString());

        w.HeaderNext();
        w.WriteLine("header");
        w.WriteLine("scene");
        w.Flush();

        // The final empty string comes from the newline after "scene", so the array also proves
        // that nothing follows it.
        Assert.Equal(new[] { "header", "early log", "scene", "" }, file.ToString().Split(Environment.NewLine));
    }

    [Fact]
    public void Without_a_header_what_was_written_is_still_kept()
    {
        var file = new StringWriter();
        var w = new HeaderFirstWriter(file);
        w.WriteLine("error: the game stopped");
        w.Dispose();
        Assert.Equal("error: the game stopped" + Environment.NewLine, file.ToString());
    }
}
