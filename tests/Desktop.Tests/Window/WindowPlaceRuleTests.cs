using CuddleClinic.Desktop.Window;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Desktop.Tests.Window;

public sealed class WindowPlaceRuleTests
{
    private static readonly (int X, int Y, int W, int H)[] TwoScreens = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, true)]      // on the first screen
    [InlineData(2000, 300, true)]     // on the second
    [InlineData(1880, 300, true)]     // across the seam, its top on both
    [InlineData(3300, 100, false)]    // on a third screen, unplugged since
    [InlineData(-1200, 100, false)]   // left of every screen
    [InlineData(100, -30, false)]     // its title bar above the top
    [InlineData(2000, 1040, false)]   // its top below the second screen's bottom
    public void A_place_is_used_only_when_its_top_edge_is_on_a_screen(int x, int y, bool used)
    {
        Assert.Equal(used, new WindowPlace(x, y, 800, 600, false).OnAScreen(TwoScreens));
        // Screens not known: the place is taken on trust.
        Assert.True(new WindowPlace(x, y, 800, 600, false).OnAScreen([]));
    }

    [Fact]
    public void A_place_goes_into_the_settings_and_comes_back_and_a_damaged_one_reads_as_none()
    {
        using var folder = new TempFolder();
        var settings = new SettingsStore(folder.Path);
        Assert.Null(WindowPlace.Read(settings));
        var place = new WindowPlace(-40, 25, 1024, 700, true);
        place.Store(settings);
        settings.Flush();
        Assert.Equal(place, WindowPlace.Read(settings));
        Assert.Equal(place, WindowPlace.ReadFolder(folder.Path));
        foreach (var (key, bad) in new[] { (WindowPlace.WidthKey, 20), (WindowPlace.HeightKey, 100_000) })
        {
            settings.SetInt(key, bad);
            Assert.Null(WindowPlace.Read(settings));
            place.Store(settings);
        }
        settings.SetString(WindowPlace.XKey, "left");
        Assert.Null(WindowPlace.Read(settings));
    }
}
