using System.Text.RegularExpressions;

namespace CuddleClinic.EndToEnd.Tests;

/// <summary>
/// The first start after install draws the activities' art into the raster cache while the child is
/// still in the menus, so the first switch into an activity reads its art instead of drawing it.
/// </summary>
[RunsLong]
public partial class ArtAheadTests
{
    [GeneratedRegex(@"art: (\d+) sprites at [\d.]+ px a unit \((\d+) from the cache\)")]
    private static partial Regex Batch();

    private static (int ExitCode, string Output) Windowed(TempFolder dir, string cache, string switchTo, int frames, string figures)
    {
        // The bot drives it, so another test's window taking the focus does not pause this game. Both
        // starts in one small window: the art is drawn for its size, and a small one draws quickly.
        var (code, output, errors) = GameProcess.RunRaw(["--autoplay", "--frames", frames.ToString(), "--data-dir", Path.Combine(dir.Path, "data-" + figures), "--size", "640x360"],
            new Dictionary<string, string?>
            {
                ["XDG_CACHE_HOME"] = cache,
                ["CUDDLE_METRICS"] = Path.Combine(dir.Path, figures + ".json"),
                ["CUDDLE_METRICS_SWITCH"] = switchTo,
                ["ALSOFT_DRIVERS"] = "none-here",
            });
        return (code, output + errors);
    }

    [SkippableFact]
    public void After_a_first_start_that_left_the_title_the_check_up_finds_all_its_art_in_the_cache()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (set DISPLAY to an X server, e.g. Xvfb)");
        using var dir = new TempFolder();
        var cache = Path.Combine(dir.Path, "cache");
        // A first start on an empty cache: the title for a second, then the pet choice, for as long as
        // the art drawn ahead (on a worker, beside the frames) takes on a loaded machine.
        var first = Windowed(dir, cache, "Selection2", 600, "first");
        Assert.True(first.ExitCode == 0, first.Output);

        // The next start goes from the title straight into the check-up (at its 60th frame), and plays
        // on long enough for the check-up's art to be in place on a loaded machine too.
        var second = Windowed(dir, cache, "level2", 240, "second");
        Assert.True(second.ExitCode == 0, second.Output);
        var batches = Batch().Matches(second.Output).Select(m => (Sprites: int.Parse(m.Groups[1].Value), Cached: int.Parse(m.Groups[2].Value))).ToList();
        var checkup = batches.MaxBy(b => b.Sprites);
        // The chosen pet's art and the room's: the pets not chosen are hidden before the scene is drawn.
        Assert.True(checkup.Sprites > 30, second.Output);
        Assert.Equal(checkup.Sprites, checkup.Cached);
    }
}
