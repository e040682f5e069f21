using System.Text;
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Platform.Tests.Content;

public sealed class LargeFileTests
{
    [Fact]
    public void A_hundred_thousand_keys_and_their_duplicates_are_read_in_one_pass()
    {
        // The duplicate check keeps a set of the keys seen: with a list this file took half a minute.
        var b = new StringBuilder("{\"camera\":{\"height\":10},\"objects\":[],\"extra\":{\n");
        for (var i = 0; i < 100_000; i++) b.Append($"\"k{i}\":{i},\n");
        b.Append("\"k7\":1}}");
        var problems = new ProblemList();
        ContentReader.Read(Encoding.UTF8.GetBytes(b.ToString()), "big.json", ContentLimits.Default, problems);
        Assert.Contains(problems.Lines, l => l.StartsWith("big.json:100002: the key \"k7\" is given twice", StringComparison.Ordinal));
    }
}
