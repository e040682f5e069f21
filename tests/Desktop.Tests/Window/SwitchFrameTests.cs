namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>A scene switched to is first drawn after its first step, as its scripts set it up.</summary>
public sealed class SwitchFrameTests
{
    [SkippableFact]
    public void The_first_frame_of_a_new_scene_shows_what_its_first_step_hid_as_hidden()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("switch.png");
        // The switch is asked for in the frame at 0.3 s and happens at its end: the shot is asked for there.
        var run = Probe.Run(["switching", "--screenshot", shot, "--at", "0.3", "--frames", "40", "--art", Probe.AssetsFolder, "--cache", temp.File("cache"), "--size", "320x180"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Errors}");
        var image = CuddleClinic.Desktop.Art.PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        var (r, g, b, _) = image.StraightAt(160, 90);
        Assert.True(r < 128 && b > 128, $"the view's middle is ({r}, {g}, {b}): the hidden square was drawn");
    }
}
