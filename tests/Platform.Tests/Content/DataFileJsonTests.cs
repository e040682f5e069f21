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
        var e = Assert.ThrowsAny<Exception>(() => read(Broken));
        Assert.StartsWith($"{file}:4: ", e.Message);
    }
}
