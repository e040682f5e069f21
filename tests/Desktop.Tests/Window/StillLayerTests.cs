using CuddleClinic.Desktop.Art;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>What stood still is drawn once into a picture of the window; the frames stay the same.</summary>
public sealed class StillLayerTests
{
    [SkippableTheory]
    [InlineData("640x360")] // the view is the window
    [InlineData("840x360")] // the room's bands beside the view
    public void Frames_over_the_still_layers_match_frames_drawn_item_by_item(string size)
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        // Each frame is drawn twice, over the still layers and item by item, and the two compared: a
        // glider moves between still sprites from the start, a bar that stood still among them sets
        // off after 0.6 s, controls stand over them.
        var run = Probe.Run(["stills", "--check-still", "--frames", "66", "--art", Probe.AssetsFolder, "--cache", temp.File("cache"), "--size", size]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Errors}");
        var line = run.Output.Split('\n').Single(l => l.StartsWith("still layers:", StringComparison.Ordinal)).Trim();
        var words = line.Split(' ');
        var served = int.Parse(words[4]);
        var worst = int.Parse(words[^1]);
        // the room, the red square, the turned one and the corner disc at least
        Assert.True(served >= 4, line);
        Assert.True(worst == 0, line);
    }

    [SkippableFact]
    public void A_frame_that_shows_nothing_new_is_not_presented_but_a_screenshot_still_is_drawn()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("still.png");
        // Nothing in the smoke scene moves: after the first frames the window keeps its picture.
        var run = Probe.Run(["smoke", "--screenshot", shot, "--at", "0.8", "--frames", "60", "--art", Probe.AssetsFolder, "--cache", temp.File("cache"), "--size", "640x360"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Errors}");
        var line = run.Output.Split('\n').Single(l => l.StartsWith("frames presented:", StringComparison.Ordinal)).Trim();
        var presented = int.Parse(line.Split(' ')[2]);
        Assert.True(presented is >= 2 and <= 10, line);
        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        // The red square at world (-4.5, 2.5): the shot is of the scene, not of an empty buffer.
        var (r, g, b, _) = image.StraightAt((int)(320 - 4.5f * 36), (int)(180 - 2.5f * 36));
        Assert.True(r > 200 && g < 60 && b < 60, $"({r}, {g}, {b})");
    }
}
