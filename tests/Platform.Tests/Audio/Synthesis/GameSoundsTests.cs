/*
 * Checks the recipes in content/sounds by what comes out of them: they load without problems,
 * render at 44100 Hz to an audible level within 16-bit range, last as long as the library reports
 * and carry the expected loop flags. The tests share one SoundLibrary, so samples it has kept can
 * serve several of them. RecipeFileTests uses SoundsFolder too, to find the same files.
 */
using CuddleClinic.Platform.Audio.Synthesis;

namespace CuddleClinic.Platform.Tests.Audio.Synthesis;

/// <summary>The game's own recipes under content/sounds.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// The folder is searched for and read at the first use of Value. If that fails, Lazy keeps the
    /// exception and throws it again to later tests.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Library = new(() => new SoundLibrary(SoundsFolder()));

    public static string SoundsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var sounds = Path.Combine(dir.FullName, "content", "sounds");
            if (File.Exists(Path.Combine(dir.FullName, "CuddleClinic.slnx")) && Directory.Exists(sounds)) return sounds;
        }
        throw new DirectoryNotFoundException("content/sounds not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A recipe added to the folder is rendered by these tests once its name is listed here.
    /// </summary>
    public static TheoryData<string> Names() => new()
    {
        "click", "completion", "coin", "cheers", "rub", "shower", "dryer", "drink", "eat", "spray", "drop",
        "thermo_beep", "heartbeat", "mask_hiss", "machine", "level_up", "congratz", "bg_tune",
    };

    [Fact]
    public void Every_recipe_of_the_game_reads()
    {
        Assert.Empty(Library.Value.Problems);
        foreach (var name in Names()) Assert.Contains(name, Library.Value.Names);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_sound_renders_audibly_within_full_scale_and_as_long_as_its_length_says(string name)
    {
        var lib = Library.Value;
        Assert.True(lib.TryGetLength(name, out var seconds));
        // Effects are short; the tune is long enough not to come round often in one activity.
        Assert.InRange(seconds, 0.03f, name == "bg_tune" ? 120f : 20f);

        Assert.True(lib.TryGetPcm(name, out var pcm, out var rate));
        Assert.Equal(44100, rate);
        // Four decimals leave room for rounding to whole samples, since one sample lasts about
        // 0.00002 s.
        Assert.Equal(seconds, pcm.Length / (float)rate, 4);

        var peak = 0;
        double sumSquares = 0;
        foreach (var s in pcm)
        {
            // The cast matters: Math.Abs on a short throws for -32768, while as an int it gives
            // 32768, which the range check below then refuses.
            peak = Math.Max(peak, Math.Abs((int)s));
            sumSquares += (double)s * s;
        }
        var rms = Math.Sqrt(sumSquares / pcm.Length) / 32768.0;
        Assert.InRange(peak, 3000, 32767); // audible, never past full scale
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:0.0000})");
    }

    [Theory]
    [InlineData("rub", true)]
    [InlineData("shower", true)]
    [InlineData("dryer", true)]
    [InlineData("machine", true)]
    [InlineData("mask_hiss", true)]
    [InlineData("bg_tune", true)]
    [InlineData("coin", false)]
    [InlineData("heartbeat", false)]
    public void Loops_are_marked_as_loops(string name, bool loop)
    {
        Assert.True(Library.Value.TryGetRecipe(name, out var recipe));
        Assert.Equal(loop, recipe.Loop);
    }

    [Fact]
    public void The_background_tune_is_64_s_and_ends_as_quietly_as_it_starts()
    {
        Assert.True(Library.Value.TryGetPcm("bg_tune", out var pcm, out var rate));
        // The length is measured from the rendered samples, so a change of tempo or notes that
        // moves the end of the tune shows up here.
        Assert.Equal(64f, pcm.Length / (float)rate, 3);
        // The seam of the loop: the first and last few milliseconds are near silence, so it joins without a click.
        Assert.All(pcm.Take(40), s => Assert.InRange(Math.Abs((int)s), 0, 2000));
        Assert.All(pcm.TakeLast(40), s => Assert.InRange(Math.Abs((int)s), 0, 2000));
    }
}
