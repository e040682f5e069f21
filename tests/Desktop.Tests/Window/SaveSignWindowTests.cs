using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Tests.Ads;

namespace CuddleClinic.Desktop.Tests.Window;

/// <summary>A data folder the game cannot write to: the child plays, and the window shows the grown-up a small sign.</summary>
[RunsLong]
public sealed class SaveSignWindowTests
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_data_folder_that_cannot_be_written_shows_its_sign_in_the_window_and_a_good_one_does_not(bool unwritable)
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        if (unwritable)
        {
            File.WriteAllText(temp.File("afile"), "a file where the data folder should be");
            data = temp.File("afile/data");
        }
        var shot = temp.File("corner.png");
        var r = GameProcess.Run(["--scene", "GrownUpsCorner", "--screenshot", shot, "--at", "1", "--seconds", "1.3", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");
        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);

        // The sign's red cross over its disk, near the top right corner below the banner's band (the
        // corner's own red line is at the bottom of its card).
        var red = 0;
        for (var y = image.Height / 9; y < image.Height / 5; y++)
            for (var x = image.Width * 2 / 3; x < image.Width; x++)
            {
                var (pr, pg, pb, _) = image.StraightAt(x, y);
                if (Math.Abs(pr - 214) < 30 && pg < 90 && pb < 90) red++;
            }
        if (unwritable) Assert.True(red > 20, $"no sign: {red} red pixels");
        else Assert.True(red == 0, $"a sign over a folder that is fine: {red} red pixels");
    }
}
