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
        // `GetValueOrDefault` gives null for a variable left out, just as an unset one reads.
        var found = DisplayCheck.Problem(k => env.GetValueOrDefault(k));
        Assert.Equal(problem, found != null);
    }

    [Fact]
    public void A_display_on_which_no_x_server_answers_is_a_problem_named_in_one_line()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":4999" };
        // The X probe is replaced by one that refuses every display, so the exact message can be
        // compared.
        var found = DisplayCheck.Problem(k => env.GetValueOrDefault(k), _ => false);
        Assert.Equal("no X server answers on DISPLAY=:4999", found);
    }

    [Theory]
    [InlineData("wayland-9", null, "no Wayland compositor answers on WAYLAND_DISPLAY=wayland-9 and DISPLAY is not set")]
    [InlineData("wayland-9", ":4999", "no Wayland compositor answers on WAYLAND_DISPLAY=wayland-9, and no X server answers on DISPLAY=:4999")]
    [InlineData("wayland-9", ":0", null)]
    [InlineData("wayland-0", null, null)]
    [InlineData("/run/elsewhere/wayland-3", null, null)]
    public void Wayland_is_checked_like_x_and_x_is_tried_when_it_does_not_answer(string wayland, string? display, string? problem)
    {
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland, ["DISPLAY"] = display, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        // The bare name wayland-0 matches only once joined to `XDG_RUNTIME_DIR`, while the
        // absolute path must be used as it stands.
        var answering = new[] { "/run/user/1000/wayland-0", "/run/elsewhere/wayland-3" };
        var found = DisplayCheck.Problem(k => env.GetValueOrDefault(k), d => d == ":0", answering.Contains);
        Assert.Equal(problem, found);
    }

    [Fact]
    public void A_wayland_socket_no_compositor_holds_does_not_answer()
    {
        using var dir = new TempFolder();
        Assert.False(DisplayCheck.WaylandAnswers(dir.File("wayland-9")));
        // An ordinary file at the socket's path: existing is not enough to count as answering.
        File.WriteAllText(dir.File("wayland-8"), "");
        Assert.False(DisplayCheck.WaylandAnswers(dir.File("wayland-8")));
    }

    /// <summary>
    /// Malformed names must yield false too, not an exception.
    /// </summary>
    [Theory]
    [InlineData(":4999")]
    [InlineData("unix:4998")]
    [InlineData("nonsense")]
    [InlineData(":x")]
    [InlineData("host.invalid:0")]
    public void Nothing_answers_on_a_display_no_server_holds(string display) => Assert.False(DisplayCheck.XServerAnswers(display));

    [SkippableFact]
    public void The_display_the_tests_run_on_answers()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        Assert.True(DisplayCheck.XServerAnswers(Environment.GetEnvironmentVariable("DISPLAY")!));
    }
}
