/*
 * Feeds command lines to OptionParser.Parse and checks both of its results: options with a null
 * error, or null options with a one-line error. The cases sit on the limits themselves, so moving
 * a bound in the parser shows up here.
 */
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Runner.Tests.CommandLine;

public sealed class OptionParserTests
{
    /// <summary>
    /// A null error means the line must parse; otherwise the text is the start of the expected
    /// message, so a bare "--seconds" only pins which option is blamed. The two upper limits agree
    /// at 60 frames a second: 604800 × 60 = 36288000.
    /// </summary>
    [Theory]
    [InlineData("--seconds 1e15", "--seconds wants a number of seconds above 0 and at most 604800")]
    [InlineData("--seconds 604800", null)]
    [InlineData("--seconds 604800.5", "--seconds")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--frames 36288000", null)]
    [InlineData("--frames 36288001", "--frames wants a whole number from 1 to 36288000")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--at 1e300 --screenshot s.png", "--at")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--scene MainScene --scene level2", "--scene is given twice")]
    [InlineData("--set a=1 --set b=2", null)]
    [InlineData("--set =1", "--set wants KEY=VALUE")]
    [InlineData("--monkey --autoplay", "give --monkey, --autoplay or --script, only one")]
    [InlineData("--monkey --frames 10", "the monkey's budget is --seconds S, not --frames")]
    [InlineData("--monkey --seconds 3600 --seed 4", null)]
    public void Every_number_is_bounded_and_every_mistake_is_one_line(string line, string? error)
    {
        var parsed = OptionParser.Parse(line.Split(' '), out var problem);
        if (error == null)
        {
            Assert.NotNull(parsed);
            Assert.Null(problem);
        }
        else
        {
            Assert.Null(parsed);
            Assert.StartsWith(error, problem);
            Assert.DoesNotContain('\n', problem!);
        }
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--data-dir")]
    [InlineData("--scene")]
    [InlineData("--script")]
    public void An_empty_or_control_character_value_is_refused(string option)
    {
        // The arguments are passed as an array because an empty value cannot be written clearly in
        // a line split at spaces.
        Assert.Null(OptionParser.Parse([option, ""], out var empty));
        Assert.Equal($"{option} needs a value, not an empty one", empty);
        Assert.Null(OptionParser.Parse([option, "a\nb"], out var control));
        Assert.Contains("control character", control);
    }

    [Fact]
    public void An_oversized_setting_is_refused_before_it_reaches_the_store()
    {
        // The limit counts the value alone: with "k=" in front, MaxValueLength characters still
        // pass and one more is refused.
        Assert.Null(OptionParser.Parse(["--set", "k=" + new string('v', OptionParser.MaxValueLength + 1)], out var problem));
        Assert.Contains("at most", problem);
        Assert.NotNull(OptionParser.Parse(["--set", "k=" + new string('v', OptionParser.MaxValueLength)], out _));
    }
}
