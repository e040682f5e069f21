using CuddleClinic.Desktop.Tests.Window;
using CuddleClinic.Runner.Tests;

namespace CuddleClinic.Steady.Bench;

/// <summary>
/// Art that is not on screen when its scene loads (hidden objects, a sprite a script makes a frame
/// later) shows in the middle of play: from a warm raster cache its first frame allocates nothing on
/// the window's thread, and it looks as it does when it was drawn afresh.
/// </summary>
public sealed class LaterArtTests
{
    [SkippableFact]
    public void Art_first_shown_in_play_loads_from_a_warm_cache_without_garbage()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var cache = temp.File("cache");
        Probe.Result Run(string shot)
        {
            var r = Probe.Run(["later", "--frames", "70", "--art", Probe.AssetsFolder, "--cache", cache, "--frame-bytes", "15", "--screenshot", shot, "--at", "1.0"],
                new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "none-here", ["ALSOFT_CONF"] = null });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");
            return r;
        }
        static string[] Allocating(Probe.Result r) =>
            r.Output.Split('\n').Where(l => l.StartsWith("allocated: ", StringComparison.Ordinal) && !l.Contains("(screenshot)")).ToArray();

        // The first run draws the art and learns it: its showings allocate (which shows the listing works).
        // Frames are listed from the 15th on, well after the load's settling frames (the first of which
        // can come late on a busy machine, several steps to a drawn frame).
        var cold = Run(temp.File("cold.png"));
        Assert.NotEmpty(Allocating(cold));
        var warm = Run(temp.File("warm.png"));
        Assert.Contains("skia loaded: no", warm.Output);
        // The game's garbage comes back in every start; a frame that a busy machine's runtime spent on
        // its own first work (a late first wait, code compiled again) does not, so it gets a second start.
        if (Allocating(warm).Length > 0)
        {
            var before = Allocating(warm);
            warm = Run(temp.File("warm.png"));
            Assert.True(Allocating(warm).Length == 0, string.Join("\n", Allocating(warm)) + "\n(in the start before: " + string.Join("; ", before) + ")");
        }
        // The same three sprites in the same places of the atlas: the same pixels.
        Assert.Equal(File.ReadAllBytes(temp.File("cold.png")), File.ReadAllBytes(temp.File("warm.png")));
    }
}
