/*
 * Pins down which options may accompany --record and --replay. Refused combinations are compared
 * with the whole message, so rewording one in the parser means changing it here too; accepted ones
 * are checked through RecordFile and ReplayFile.
 */
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Runner.Tests.CommandLine;

public sealed class RecordReplayOptionTests
{
    /// <summary>
    /// The last two cases cover a missing value, at the end of the line and before another option:
    /// "--headless" must not be taken as the name of the recording.
    /// </summary>
    [Theory]
    [InlineData("--replay p.rec --scene level2", "--replay takes its start from the recording; leave out --scene")]
    [InlineData("--replay p.rec --seed 4", "--replay takes its start from the recording; leave out --seed")]
    [InlineData("--replay p.rec --set TotalCoins=3", "--replay takes its start from the recording; leave out --set")]
    [InlineData("--replay p.rec --data-dir d", "--replay takes its start from the recording; leave out --data-dir")]
    [InlineData("--replay p.rec --script s.txt", "--replay takes its start from the recording; leave out --script")]
    [InlineData("--replay p.rec --autoplay", "--replay takes its start from the recording; leave out --autoplay")]
    [InlineData("--replay p.rec --record q.rec", "--replay takes its start from the recording; leave out --record")]
    [InlineData("--record q.rec --autoplay", "--autoplay repeats itself from its --seed; --record is for a player or a script")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--replay --headless", "--replay needs a value")]
    public void Options_that_would_contradict_a_recording_are_refused(string line, string error)
    {
        Assert.Null(OptionParser.Parse(line.Split(' '), out var message));
        Assert.Equal(error, message);
    }

    [Theory]
    [InlineData("--record q.rec --scene level2 --seed 4 --set TotalCoins=3 --script s.txt", "q.rec", null)]
    [InlineData("--headless --replay p.rec --seconds 5 --trace t.jsonl", null, "p.rec")]
    public void Recording_and_replaying_go_with_the_options_that_do_not_contradict_them(string line, string? record, string? replay)
    {
        var o = OptionParser.Parse(line.Split(' '), out var message);
        // Passing the parser's message makes a refused line show its reason when the test fails.
        Assert.True(o != null, message);
        // The null half of each pair matters too: asking for one of the two files must leave the
        // other unset.
        Assert.Equal((record, replay), (o.RecordFile, o.ReplayFile));
        Assert.Contains("[--record FILE] [--replay FILE]", OptionParser.Usage);
    }
}
