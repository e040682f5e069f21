/*
 * Feeds the same faulty texts to the animation clip, sound recipe and ad network parsers and
 * checks that their messages start with file and line. The Readers table wraps each parser in an
 * action, so a parser added there gets both the syntax test and the lone surrogate test. The last
 * test calls LoneSurrogate directly with texts it must let pass.
 */
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio.Synthesis;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>Every data file that is not a scene reports a broken line the way scenes do: file:line: problem.</summary>
public class DataFileJsonTests
{
    private const string Broken = "{\n  // nothing yet\n\n  : 1\n}";

    public static TheoryData<string, Action<string>> Readers => new()
    {
        { "clip.json", json => AnimationClipFile.Parse(json, "clip.json") },
        { "recipe.json", json => SoundRecipeFile.Parse(json, "recipe.json") },
        { "adsettings.json", json => AdSettingsFile.ParseNetwork(json, "adsettings.json") },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_broken_data_file_names_its_file_and_line(string file, Action<string> read)
    {
        // The parsers need not share one exception type, so any is accepted here and the message
        // is what counts.
        var e = Assert.ThrowsAny<Exception>(() => read(Broken));
        Assert.StartsWith($"{file}:4: ", e.Message);
    }

    [Theory]
    [InlineData("a lone high half in a value", "{\n  \"name\":\n  \"a\\ud800b\"\n}", 3)]
    [InlineData("a lone low half in a name", "{\n\n  \"\\udc00\": 1\n}", 3)]
    [InlineData("a high half at the end of a text", "{ \"name\": \"x\\uD83D\" }", 1)]
    [InlineData("two high halves", "{ \"name\": \"\\ud83d\\ud83d\\ude00\" }", 1)]
    public void A_lone_surrogate_escape_is_a_file_line_report_not_a_crash(string what, string json, int line)
    {
        foreach (var (file, read) in Readers.Select(r => ((string)r[0], (Action<string>)r[1])))
        {
            var e = Assert.ThrowsAny<Exception>(() => read(json));
            Assert.True(e is FormatException or InvalidDataException, $"{what} in {file}: {e.GetType().Name}");
            Assert.StartsWith($"{file}:{line}: a text spells a lone surrogate", e.Message);
        }
    }

    /// <summary>
    /// A complete pair is valid, a backslash that is itself escaped starts no escape, and comments
    /// are not text.
    /// </summary>
    [Theory]
    [InlineData("a pair", "{ \"name\": \"\\ud83d\\ude00\" }")]
    [InlineData("an escaped backslash before u", "{ \"name\": \"a\\\\ud800\" }")]
    [InlineData("an escape in a comment", "// \\ud800\n{ \"name\": \"b\" }")]
    [InlineData("in a block comment", "/* \"\\ud800\" */ { \"name\": \"b\" }")]
    public void Text_that_only_looks_like_a_lone_surrogate_is_not_one(string what, string json) =>
        Assert.True(CuddleClinic.Platform.Storage.DataFileJson.LoneSurrogate(json, "f.json") == null, what);
}
