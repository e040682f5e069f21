/*
 * Checks the ad controller's app-open, banner, inspector, app-state and consent-scene calls. Each
 * test gets its game from Quiet, whose network needs 60 s to start, so the controller's start-up
 * requests stay out of the counts and logs. A test then calls the controller, runs frames until
 * the 0.5 s load latency has passed, and compares the network's state with the log.
 */
using CuddleClinic.Platform.Ads;

namespace CuddleClinic.Ads.Tests;

public class AppOpenAndMiscTests
{
    /// <summary>
    /// Overrides only the start-up latency, so a test's other settings, such as the inspector
    /// error, are kept.
    /// </summary>
    private static AdGame Quiet(AdNetworkSettings? settings = null) =>
        new((settings ?? AdGame.Inline()) with { InitLatencySeconds = 60f });

    /// <summary>
    /// The limit is exclusive: at 239 minutes the ad is still shown, at exactly 240 it is not.
    /// </summary>
    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    [InlineData(9 * 60, false)]
    public void An_app_open_ad_is_shown_only_within_4_hours_of_loading(int minutesOld, bool shown)
    {
        using var game = Quiet();
        var c = game.Controller;
        c.RequestAndLoadAppOpenAd();
        game.RunFor(1f);
        var loaded = c.appOpenAd!;
        Assert.Equal(ScreenOrientation.Portrait, loaded.Orientation);

        // Running frames leaves the device clock alone, so the ad's age is exactly minutesOld.
        game.AdvanceDeviceClock(TimeSpan.FromMinutes(minutesOld));
        Assert.Equal(shown, c.IsAppOpenAdAvailable);
        c.ShowAppOpenAd();

        Assert.Equal(shown ? loaded : null, game.Network.ShowingFullScreen);
        // A successful show requests the next ad at once, which makes two requests; a stale ad
        // triggers none and stays held.
        Assert.Equal(shown ? 2 : 1, game.Count("Requesting App Open ad."));
        Assert.Equal(shown ? 2 : 1, game.Network.LoadRequests(AdFormat.AppOpen));
        if (shown)
        {
            Assert.True(loaded.IsDestroyed); // the new request released it; it stays on screen until closed
            Assert.Null(c.appOpenAd);
        }
        else Assert.Same(loaded, c.appOpenAd);
    }

    [Fact]
    public void Removing_or_showing_the_banner_before_any_exists_changes_nothing()
    {
        using var game = Quiet();
        var c = game.Controller;

        c.RemoveBannerAd();
        c.ShowBannerAd();
        game.Step();

        Assert.Null(c.bannerView);
        Assert.Null(game.Network.ShowingBanner);
        // A single line in the log also proves that RemoveBannerAd was silent.
        Assert.Equal("There is no banner view to show.", Assert.Single(game.Log));
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    [Fact]
    public void The_banner_hides_shows_again_and_is_replaced_by_a_new_request()
    {
        using var game = Quiet();
        var c = game.Controller;
        c.RequestBannerAd();
        game.RunFor(1f);
        var first = c.bannerView!;
        Assert.Same(first, game.Network.ShowingBanner);

        // Removing only hides the banner: the same view comes back on the next show, whereas
        // DestroyBannerAd below also clears the field.
        c.RemoveBannerAd();
        Assert.Null(game.Network.ShowingBanner);
        c.ShowBannerAd();
        Assert.Same(first, game.Network.ShowingBanner);

        c.RequestBannerAd();
        // The old view is destroyed during the call, before its replacement has loaded.
        Assert.True(first.IsDestroyed);
        game.RunFor(1f);
        Assert.NotSame(first, c.bannerView);
        Assert.Same(c.bannerView, game.Network.ShowingBanner);

        c.DestroyBannerAd();
        Assert.Null(c.bannerView);
        Assert.Null(game.Network.ShowingBanner);
    }

    [Fact]
    public void A_tap_on_the_banner_logs_its_opening_and_closing()
    {
        using var game = Quiet();
        var c = game.Controller;
        var events = new List<string>();
        c.OnAdOpeningEvent += () => events.Add("opening");
        c.OnAdClosedEvent += () => events.Add("closed");
        c.RequestBannerAd();
        game.RunFor(1f);

        c.bannerView!.Click();
        game.Step();

        Assert.Equal(new[] { "opening", "closed" }, events);
        // The filter drops other banner lines, such as the one for a paid event.
        Assert.Equal(new[] { "Banner ad opening.", "Banner ad closed." }, game.Log.Where(l => l.StartsWith("Banner ad o") || l.StartsWith("Banner ad c")));
    }

    [Theory]
    [InlineData(null, "Ad inspector opened successfully.")]
    [InlineData("Inspector is switched off.", "Ad inspector failed to open with error: Code 0: Inspector is switched off.")]
    public void The_ad_inspector_logs_how_it_went(string? error, string line)
    {
        using var game = Quiet(AdGame.Inline() with { InspectorErrorMessage = error });
        game.Controller.OpenAdInspector();
        // Neither outcome is logged during the call; the second line arrives only as frames run.
        Assert.Equal("Opening Ad inspector.", Assert.Single(game.Log));
        Assert.Equal(error == null, game.Network.InspectorOpen);

        game.RunFor(6f); // headless: the inspector closes itself
        Assert.False(game.Network.InspectorOpen);
        Assert.Equal(new[] { "Opening Ad inspector.", line }, game.Log);
    }

    [Fact]
    public void App_state_changes_are_logged_and_nothing_else_happens()
    {
        using var game = Quiet();
        game.Controller.RequestAndLoadAppOpenAd();
        game.RunFor(1f);
        // Taken after the load, so that Skip leaves just the app-state lines.
        var before = game.Log.Count;

        game.Runtime.App.SetBackground(true);
        game.Runtime.App.SetBackground(false);
        game.RunFor(1f);

        Assert.Equal(new[] { "App State is Background", "App State is Foreground" }, game.Log.Skip(before));
        // An ad is loaded and ready here, yet returning to the foreground does not show it.
        Assert.Null(game.Network.ShowingFullScreen);
    }

    [Fact]
    public void The_consent_scene_loads_and_the_app_open_flag_is_written_as_0()
    {
        using var game = Quiet();
        // Starts at 7 so that the 0 read below must come from a change, and HasKey then rules out
        // a deleted key.
        game.Runtime.Settings.SetInt("appOpenAd", 7);

        game.Controller.setAdOpenBoolOn();
        game.Controller.LoadConsentScene();
        game.Step();

        Assert.Equal(0, game.Runtime.Settings.GetInt("appOpenAd"));
        Assert.True(game.Runtime.Settings.HasKey("appOpenAd"));
        Assert.Equal(ConsentForm.SceneName, game.Runtime.Scenes.ActiveName);
    }
}
