using CuddleClinic.Desktop.Window;

namespace CuddleClinic.Desktop.Tests.Window;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData("", "", null, true)]
    [InlineData(":99", null, null, false)]
    [InlineData(null, "wayland-0", null, false)]
    [InlineData(null, null, "offscreen", false)]
    public void A_missing_display_is_found_before_the_window_library_starts(string? display, string? wayland, string? driver, bool problem)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        var found = DisplayCheck.Problem(k => env.GetValueOrDefault(k));
        Assert.Equal(problem, found != null);
    }
}
