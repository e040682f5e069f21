using System.Text.Json;
using Rectangle = System.Drawing.Rectangle;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Tests.Window;

namespace CuddleClinic.Desktop.Tests.Ads;

/// <summary>The ads demo in the real window: an interstitial over the game, and its close button.</summary>
[RunsLong]
public sealed class AdOverlayWindowTests
{
    // The window opens at 1280 × 720: the view fills it, 2/3 of a pixel a canvas unit.
    private const float Scale = 720f / 1080f;

    /// <summary>The pixel at a canvas point (from the top left) is near the colour wanted.</summary>
    internal static void AssertNear(RasterImage image, float fromLeft, float fromTop, (int R, int G, int B) want, string what)
    {
        var (x, y) = ((int)(fromLeft * Scale), (int)(fromTop * Scale));
        var (r0, g0, b0, _) = image.StraightAt(x, y);
        Assert.True(Math.Abs(r0 - want.R) <= 16 && Math.Abs(g0 - want.G) <= 16 && Math.Abs(b0 - want.B) <= 16,
            $"{what} at canvas ({fromLeft}, {fromTop}) from the top left = pixel ({x}, {y}): got ({r0}, {g0}, {b0}), want {want}");
    }

    /// <summary>Fails when more than a sliver of <paramref name="area"/> is in bright colours (the game's pets, its buttons).</summary>
    private static void AssertCalm(RasterImage image, Rectangle area, string what)
    {
        var bright = 0;
        for (var y = area.Top; y < area.Bottom; y += 2)
            for (var x = area.Left; x < area.Right; x += 2)
            {
                var (r, g, b, _) = image.StraightAt(x, y);
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                if (max - min > 40) bright++;
            }
        var share = bright / (double)(area.Width * area.Height / 4);
        Assert.True(share < 0.002, $"{what}: {share:P2} of its pixels are in bright colours");
    }

    [SkippableFact]
    public void The_banner_is_a_calm_notice_marked_ad_across_the_top()
    {
        Skip.IfNot(PrivateDesktop.Missing.Length == 0, PrivateDesktop.Missing);
        using var desktop = new PrivateDesktop(1280, 720, windowManager: false);
        using var temp = new TempFolder();
        var script = temp.File("banner.txt");
        File.WriteAllText(script, "wait 1\nclick RequestBanner\nwait 0.5\nclick ShowBanner\nwait 1\n");
        var shot = temp.File("banner.png");
        var r = GameProcess.Run(["--scene", "AdsDemo", "--script", script, "--screenshot", shot, "--at", "2.5",
            "--seconds", "2.6", "--data-dir", temp.File("data")], display: desktop.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");
        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        // The strip across the top edge, 1280 by 60 at this size: its plain ground, its dark "AD" plate.
        AssertNear(image, 960, 10, (233, 235, 237), "the banner's ground");
        AssertNear(image, 15 + 4, 45, (62, 68, 76), "the banner's ad mark");
        AssertCalm(image, new Rectangle(0, 0, image.Width, (int)(80 * Scale)), "the banner");
    }

    [SkippableFact]
    public void An_interstitial_covers_the_demo_with_its_mark_and_close_button_and_the_close_button_closes_it()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var script = temp.File("ads.txt");
        File.WriteAllText(script, """
            wait 2
            click ShowInterstitial
            # too early: the close button does not work yet
            wait 0.3
            click ad:close
            # the demo's button under the ad: the ad hears it, the demo does not; the ad's click
            # asks the grown-up's gate first
            wait 0.3
            click ShowInterstitial
            gate pass
            wait 1.6
            click ad:close
            """);
        var shot = temp.File("ad.png");
        var trace = temp.File("trace.jsonl");
        var r = GameProcess.Run(["--scene", "AdsDemo", "--script", script, "--screenshot", shot, "--at", "3.9",
            "--seconds", "5", "--trace", trace, "--data-dir", temp.File("data")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");

        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        void Near(float fromLeft, float fromTop, (int R, int G, int B) want, string what) => AssertNear(image, fromLeft, fromTop, want, what);
        // The house ad's calm grey over the top of the view, where the demo's banner and title were.
        Near(960, 80, (233, 235, 237), "the notice's ground");
        // The close button, top right: lit red (it works by now) in a milk ring.
        Near(1920 - 100 - 31, 100, (232, 80, 79), "the close button, working");
        Near(1920 - 100, 100 - 70, (255, 250, 242), "the milk ring round the close button");
        // The dark "AD" plate, top left.
        Near(36 + 8, 36 + 8, (62, 68, 76), "the ad mark");
        // A notice for a grown-up: nothing bright anywhere but the close button (no pets, no play buttons).
        AssertCalm(image, new Rectangle(0, 0, image.Width - 120, image.Height), "the full-screen ad");

        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var calls = events.Where(e => e.GetProperty("e").GetString() == "call").Select(e => e.GetProperty("name").GetString()).ToList();
        // The demo's own button once; then the gate's four keys and its tick.
        Assert.Equal(["ShowInterstitialAd", "Key", "Key", "Key", "Key", "Confirm"], calls);
        var logs = events.Where(e => e.GetProperty("e").GetString() == "log")
            .Select(e => (T: e.GetProperty("t").GetDouble(), Text: e.GetProperty("text").GetString()!)).ToList();
        double At(string line) => Assert.Single(logs, l => l.Text == line).T;
        var shown = At("Interstitial ad is shown");
        var clicked = At("Interstitial ad recorded a click.");
        var closed = At("Interstitial ad closed.");
        Assert.True(shown < clicked && clicked < closed, $"shown {shown}, clicked {clicked}, closed {closed}");
        Assert.True(closed > 4.0, $"the ad closed at {closed} s, before its close button was pressed once it worked");
    }

}

/// <summary>The interstitial closed with the keys alone (a class of its own: its seconds in the window run beside the other's).</summary>
[RunsLong]
public sealed class AdOverlayKeysWindowTests
{
    private static void AssertNear(RasterImage image, float fromLeft, float fromTop, (int R, int G, int B) want, string what) =>
        AdOverlayWindowTests.AssertNear(image, fromLeft, fromTop, want, what);

    [SkippableFact]
    public void With_the_keys_the_ring_sits_on_the_close_button_and_only_closes_the_ad_once_it_works()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var script = temp.File("keys.txt");
        // Tab first shows the ring; Enter and the back key before the countdown is over do nothing
        // (not even the exit card); Enter once it works closes the ad.
        File.WriteAllText(script, """
            wait 2
            click ShowInterstitial
            wait 0.3
            key tab
            wait 0.3
            key enter
            wait 0.2
            key escape
            wait 1.4
            key enter
            wait 0.5
            """);
        var shot = temp.File("keys.png");
        var trace = temp.File("trace.jsonl");
        var r = GameProcess.Run(["--scene", "AdsDemo", "--script", script, "--screenshot", shot, "--at", "3.9",
            "--seconds", "5", "--trace", trace, "--data-dir", temp.File("data")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");

        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        void Near(float fromLeft, float fromTop, (int R, int G, int B) want, string what) => AssertNear(image, fromLeft, fromTop, want, what);
        // The ring's yellow at the corner of its square round the button, the button on top of it.
        Near(1920 - 100 - 88, 100 + 88, (255, 210, 63), "the focus ring round the close button");
        Near(1920 - 100 - 31, 100, (232, 80, 79), "the close button, working");

        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var calls = events.Where(e => e.GetProperty("e").GetString() == "call").Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Equal(["ShowInterstitialAd"], calls);
        Assert.DoesNotContain(events, e => e.GetProperty("e").GetString() == "gate");
        var logs = events.Where(e => e.GetProperty("e").GetString() == "log")
            .Select(e => (T: e.GetProperty("t").GetDouble(), Text: e.GetProperty("text").GetString()!)).ToList();
        var shown = Assert.Single(logs, l => l.Text == "Interstitial ad is shown").T;
        var closed = Assert.Single(logs, l => l.Text == "Interstitial ad closed.").T;
        Assert.DoesNotContain(logs, l => l.Text == "Interstitial ad recorded a click.");
        Assert.InRange(closed - shown, 2.0, 2.5);
    }

    [Fact]
    public void Headless_a_script_closes_the_ad_with_its_close_button_long_before_it_would_close_itself()
    {
        using var temp = new TempFolder();
        var script = temp.File("ads.txt");
        File.WriteAllText(script, "wait 2\nclick ShowInterstitial\nwait 1.7\nclick ad:close\n");
        var trace = temp.File("trace.jsonl");
        var r = GameProcess.Run(["--headless", "--scene", "AdsDemo", "--script", script, "--seconds", "5",
            "--trace", trace, "--data-dir", temp.File("data")], content: GameProcess.InlineAdsContent(temp.File("content")));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");
        var logs = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("e").GetString() == "log")
            .Select(e => (T: e.GetProperty("t").GetDouble(), Text: e.GetProperty("text").GetString()!)).ToList();
        var shown = Assert.Single(logs, l => l.Text == "Interstitial ad is shown").T;
        var closed = Assert.Single(logs, l => l.Text == "Interstitial ad closed.").T;
        // Headless ads close themselves after 5 s; this one went at the press, under 2 s after it showed.
        Assert.InRange(closed - shown, 1.5, 2.0);
    }
}
