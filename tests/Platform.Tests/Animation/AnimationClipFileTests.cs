/*
 * Checks that AnimationClipFile.Parse turns JSON text into a clip and refuses broken input with a
 * FormatException that names the file and the problem. The text and the file name are passed
 * separately, so two tests and the broken cases use literals under invented paths and touch no
 * file. The sample clips are read from content/animations, which RepositoryRoot finds by walking
 * up from the test's output folder.
 */
using CuddleClinic.Platform.Animation;

namespace CuddleClinic.Platform.Tests.Animation;

public class AnimationClipFileTests
{
    [Fact]
    public void A_clip_file_reads_into_a_clip()
    {
        var clip = AnimationClipFile.Parse("""
            // comments and trailing commas are allowed
            {
              "length": 2,
              "loop": true,
              "tracks": [
                { "path": "/body/", "property": "position.y", "keys": [[0, 0], [1, 0.5]] },
                { "property": "active", "keys": [[0, true], [1.5, false], [2, 1]], },
              ],
            }
            """, "animations/wave.json");

        // No name is given in the JSON, so it comes from the path without its folder and
        // extension.
        Assert.Equal("wave", clip.Name);
        Assert.Equal(2f, clip.Length);
        Assert.True(clip.Loop);
        Assert.Equal(2, clip.Tracks.Count);
        // The slashes around the path are trimmed, and a track without a path gets an empty
        // string, as checked below.
        Assert.Equal("body", clip.Tracks[0].Path);
        Assert.Equal(AnimatedProperty.PositionY, clip.Tracks[0].Property);
        // Halfway between the keys (0, 0) and (1, 0.5), linear interpolation gives 0.25.
        Assert.Equal(0.25f, clip.Tracks[0].Sample(0.5f));
        Assert.Equal("", clip.Tracks[1].Path);
        // Keys of the active property take true and false, stored as 1 and 0, or a plain number.
        Assert.Equal(new[] { 1f, 0f, 1f }, clip.Tracks[1].Keys.Select(k => k.Value));
    }

    [Fact]
    public void Name_and_length_default_to_the_file_name_and_the_last_key()
    {
        var clip = AnimationClipFile.Parse("""{ "tracks": [ { "property": "scale.x", "keys": [[0, 1], [0.7, 2]] } ] }""", "content/animations/grow.json");
        Assert.Equal("grow", clip.Name);
        // The last key lies at 0.7 s, which becomes the length when none is given.
        Assert.Equal(0.7f, clip.Length, 5);
        Assert.False(clip.Loop);
    }

    /// <summary>
    /// Tracks and keys are counted from 1 in the messages. An empty track list passes only with a
    /// length, as there is no last key to take one from. True is refused as a value for scale.x,
    /// and key times must rise strictly, so a second key at 0.5 s fails.
    /// </summary>
    [Theory]
    [InlineData("{ \"tracks\": [", "not valid JSON")]
    [InlineData("[]", "one object")]
    [InlineData("{ \"length\": 1 }", "\"tracks\" is missing")]
    [InlineData("{ \"lenght\": 1, \"tracks\": [] }", "unknown field \"lenght\"")]
    [InlineData("{ \"length\": 0, \"tracks\": [] }", "\"length\" must be more than 0")]
    [InlineData("{ \"loop\": \"yes\", \"tracks\": [] }", "\"loop\" must be true or false")]
    [InlineData("{ \"tracks\": [] }", "\"length\" is missing")]
    [InlineData("{ \"tracks\": [ { \"property\": \"scale.z\", \"keys\": [[0, 1]] } ] }", "track 1: unknown property \"scale.z\"")]
    [InlineData("{ \"tracks\": [ { \"keys\": [[0, 1]] } ] }", "track 1: \"property\" is missing")]
    [InlineData("{ \"tracks\": [ { \"property\": \"scale.x\" } ] }", "\"keys\" is missing")]
    [InlineData("{ \"tracks\": [ { \"property\": \"scale.x\", \"keys\": [] } ] }", "non-empty list")]
    [InlineData("{ \"tracks\": [ { \"property\": \"scale.x\", \"keys\": [[0, 1, 2]] } ] }", "key 1 must be a [time, value] pair")]
    [InlineData("{ \"tracks\": [ { \"property\": \"scale.x\", \"keys\": [[0, \"big\"]] } ] }", "value of key 1 must be a number")]
    [InlineData("{ \"tracks\": [ { \"property\": \"scale.x\", \"keys\": [[0, true]] } ] }", "value of key 1 must be a number")]
    [InlineData("{ \"tracks\": [ { \"property\": \"scale.x\", \"keys\": [[0.5, 1], [0.5, 2]] } ] }", "key 2 at 0.5 s does not come after")]
    [InlineData("{ \"tracks\": [ { \"property\": \"scale.x\", \"keys\": [[-1, 1]] } ] }", "negative time")]
    [InlineData("{ \"length\": 0.5, \"tracks\": [ { \"path\": \"coin\", \"property\": \"scale.x\", \"keys\": [[0, 1], [0.8, 2]] } ] }", "key at 0.8 s lies beyond the clip's length 0.5 s")]
    [InlineData("{ \"tracks\": [ { \"path\": \"body\", \"property\": \"color.a\", \"keys\": [[0, 1]], \"ease\": 1 } ] }", "track 1: unknown field \"ease\"")]
    public void A_broken_clip_file_names_the_file_and_the_problem(string json, string problem)
    {
        var e = Assert.Throws<FormatException>(() => AnimationClipFile.Parse(json, "animations/broken.json"));
        // A line that is not JSON at all is named too, as the scene loader names it.
        Assert.Matches(@"^animations/broken\.json(:\d+)?: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("petAni", 1.2f, 0.3f, 0.4f)]
    [InlineData("coinPop", 0.5f, 0.25f, 1.3f)]
    public void The_sample_clips_parse(string name, float length, float peakTime, float peak)
    {
        var file = Path.Combine(RepositoryRoot(), "content", "animations", name + ".json");
        var clip = AnimationClipFile.Parse(File.ReadAllText(file), file);
        Assert.Equal(name, clip.Name);
        Assert.Equal(length, clip.Length, 5);
        Assert.False(clip.Loop);
        // Only the first track is checked at its peak, so reordering the tracks in a sample file
        // can fail this test.
        Assert.Equal(peak, clip.Tracks[0].Sample(peakTime), 5);
        foreach (var track in clip.Tracks)
        {
            Assert.Equal(track.Keys[0].Value, track.Sample(clip.Length), 5); // every track ends where it began
            // Every track must also have its last key at the clip's end, so none stops early and
            // holds its value.
            Assert.Equal(clip.Length, track.EndTime, 5);
        }
    }

    /// <summary>
    /// The solution file marks the root. Running the tests from a folder outside the repository
    /// ends in the exception below.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CuddleClinic.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("CuddleClinic.slnx not found above " + AppContext.BaseDirectory);
    }
}
