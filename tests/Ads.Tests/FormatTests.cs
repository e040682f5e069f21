/*
 * Checks by ad format which log line and events the controller produces when a load or show fails,
 * no ad is ready, or an ad pays or grants a reward. Quiet scripts the format under test and leaves
 * the others at their defaults, while Request and Show turn the format into the matching
 * controller call. Most tests request, run 1 s so the load is answered, show, and then compare
 * log, events and held ads. Lines are matched letter for letter, so spellings such as
 * "intersitial" and "granded" must equal what the controller logs.
 */
using CuddleClinic.Platform.Ads;
using CuddleClinic.Scripts;

namespace CuddleClinic.Ads.Tests;

public class FormatTests
{
    /// <summary>
    /// Quiet hands both messages to the network, and the tests expect them at the end of the
    /// controller's lines, which proves that the network's text is passed on.
    /// </summary>
    private const string LoadError = "Nothing for you today.";
    private const string ShowError = "The screen is busy.";

    /// <summary>A game whose network never finishes starting, so only the test's own calls request ads.</summary>
    private static AdGame Quiet(AdFormat format, AdFormatSettings f) => new(AdGame.Inline(initLatency: 60f) with
    {
        Formats = AdGame.AllFormats(new AdFormatSettings()).With(format, f with
        {
            LoadErrorMessage = LoadError,
            ShowErrorMessage = ShowError,
        }),
    });

    /// <summary>
    /// Only starts the load; the answer comes later, so callers must run frames before looking at
    /// the result.
    /// </summary>
    private static void Request(AdsController c, AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Banner: c.RequestBannerAd(); break;
            case AdFormat.Interstitial: c.RequestAndLoadInterstitialAd(); break;
            case AdFormat.Rewarded: c.RequestAndLoadRewardedAd(); break;
            case AdFormat.RewardedInterstitial: c.RequestAndLoadRewardedInterstitialAd(); break;
            case AdFormat.AppOpen: c.RequestAndLoadAppOpenAd(); break;
        }
    }

    /// <summary>
    /// Banner has no case, so the call does nothing for it. The paid-event test relies on this, as
    /// a loaded banner goes on screen without a show call.
    /// </summary>
    private static void Show(AdsController c, AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Interstitial: c.ShowInterstitialAd(); break;
            case AdFormat.Rewarded: c.ShowRewardedAd(); break;
            case AdFormat.RewardedInterstitial: c.ShowRewardedInterstitialAd(); break;
            case AdFormat.AppOpen: c.ShowAppOpenAd(); break;
        }
    }

    /// <summary>
    /// Error and NoAd give the banner the same line, with the network's message. The other formats
    /// log that message only for Error and end with a plain "failed to load." for NoAd.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner, AdLoadOutcome.Error, "Banner ad failed to load with error: " + LoadError)]
    [InlineData(AdFormat.Banner, AdLoadOutcome.NoAd, "Banner ad failed to load with error: " + LoadError)]
    [InlineData(AdFormat.Interstitial, AdLoadOutcome.Error, "Interstitial ad failed to load with error: " + LoadError)]
    [InlineData(AdFormat.Interstitial, AdLoadOutcome.NoAd, "Interstitial ad failed to load.")]
    [InlineData(AdFormat.Rewarded, AdLoadOutcome.Error, "Rewarded ad failed to load with error: " + LoadError)]
    [InlineData(AdFormat.Rewarded, AdLoadOutcome.NoAd, "Rewarded ad failed to load.")]
    [InlineData(AdFormat.RewardedInterstitial, AdLoadOutcome.Error, "Rewarded intersitial ad failed to load with error: " + LoadError)]
    [InlineData(AdFormat.RewardedInterstitial, AdLoadOutcome.NoAd, "Rewarded intersitial ad failed to load.")]
    [InlineData(AdFormat.AppOpen, AdLoadOutcome.Error, "App open ad failed to load with error: " + LoadError)]
    [InlineData(AdFormat.AppOpen, AdLoadOutcome.NoAd, "App open ad failed to load.")]
    public void A_failed_load_logs_the_formats_text_and_holds_nothing(AdFormat format, AdLoadOutcome outcome, string line)
    {
        // One scripted outcome is enough, because the test makes a single request.
        using var game = Quiet(format, new AdFormatSettings { LoadScript = new[] { outcome } });
        var c = game.Controller;
        var failedEvents = 0;
        var loadedEvents = 0;
        c.OnAdFailedToLoadEvent += () => failedEvents++;
        c.OnAdLoadedEvent += () => loadedEvents++;

        Request(c, format);
        game.RunFor(1f);

        Assert.Equal(1, game.Count(line));
        // All four fields are checked whatever the format, so an ad stored under the wrong one
        // would be caught too. The banner is judged by what is on screen.
        Assert.Null(c.interstitialAd);
        Assert.Null(c.rewardedAd);
        Assert.Null(c.rewardedInterstitialAd);
        Assert.Null(c.appOpenAd);
        Assert.Null(game.Network.ShowingBanner);
        Assert.Equal(format == AdFormat.Banner ? 1 : 0, failedEvents); // only the banner raises it
        Assert.Equal(0, loadedEvents);
        Assert.Equal(1, game.Network.LoadRequests(format)); // nothing is retried
    }

    /// <summary>
    /// Only the show is scripted to fail; the load has to succeed first, or the controller would
    /// log "not ready" instead.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial ad failed to show with error: " + ShowError)]
    [InlineData(AdFormat.Rewarded, "Rewarded ad failed to show with error: " + ShowError)]
    [InlineData(AdFormat.RewardedInterstitial, "Rewarded intersitial ad failed to show with error: " + ShowError)]
    [InlineData(AdFormat.AppOpen, "App open ad failed to show with error: " + ShowError)]
    public void A_failed_show_logs_the_formats_text_and_raises_the_failed_to_show_event(AdFormat format, string line)
    {
        using var game = Quiet(format, new AdFormatSettings { ShowScript = new[] { AdShowOutcome.Error } });
        var c = game.Controller;
        var failedToShow = 0;
        var opened = 0;
        c.OnAdFailedToShowEvent += () => failedToShow++;
        c.OnAdOpeningEvent += () => opened++;

        Request(c, format);
        game.RunFor(1f);
        Show(c, format);
        game.Step();

        Assert.Equal(1, game.Count(line));
        Assert.Equal(1, failedToShow);
        // A failed show must not raise the opening event as well, or listeners would act on an ad
        // that never appeared.
        Assert.Equal(0, opened);
        Assert.Null(game.Network.ShowingFullScreen);
    }

    /// <summary>
    /// Nothing is requested here, so no format holds an ad. A null line stands for app open, which
    /// stays silent.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial ad is not ready yet.")]
    [InlineData(AdFormat.Rewarded, "Rewarded ad is not ready yet.")]
    [InlineData(AdFormat.RewardedInterstitial, "Rewarded Interstitial ad is not ready yet.")]
    [InlineData(AdFormat.AppOpen, null)]
    public void Showing_an_ad_that_is_not_loaded_says_so_except_for_app_open(AdFormat format, string? line)
    {
        using var game = Quiet(format, new AdFormatSettings());
        Show(game.Controller, format);
        game.Step();

        // Both branches look at the whole log, so they also prove that a quiet game writes nothing
        // of its own.
        if (line == null) Assert.Empty(game.Log);
        else Assert.Equal(line, Assert.Single(game.Log));
    }

    /// <summary>
    /// The value is logged as the plain whole number the network reports: 2500 becomes "value:
    /// 2500", with no scaling and nothing after it.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner, "EUR", 1234, "Banner ad received a paid event. (currency: EUR, value: 1234")]
    [InlineData(AdFormat.Interstitial, "USD", 2500, "Interstitial ad received a paid event. (currency: USD, value: 2500")]
    [InlineData(AdFormat.Rewarded, "JPY", 7, "Rewarded ad received a paid event. (currency: JPY, value: 7")]
    [InlineData(AdFormat.RewardedInterstitial, "GBP", 99, "Rewarded intersitial ad received a paid event. (currency: GBP, value: 99")]
    [InlineData(AdFormat.AppOpen, "CHF", 1800, "App open ad received a paid event. (currency: CHF, value: 1800")]
    public void A_paid_event_logs_one_line_without_a_closing_parenthesis(AdFormat format, string currency, long value, string line)
    {
        using var game = Quiet(format, new AdFormatSettings { PaidCurrency = currency, PaidValue = value });
        Request(game.Controller, format);
        game.RunFor(1f);
        // Does nothing for a banner, whose paid event follows from loading alone.
        Show(game.Controller, format);
        game.Step();

        Assert.Equal(1, game.Count(line));
        // The exact count above would miss a second paid line with other text, such as one naming
        // another format; this search finds it.
        Assert.Single(game.Log, l => l.Contains("paid event"));
    }

    /// <summary>
    /// The amount is logged without a trailing zero: 10.0 gives "10", while 2.5 stays "2.5".
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Rewarded, 10.0, "Rewarded ad granted a reward: 10")]
    [InlineData(AdFormat.RewardedInterstitial, 2.5, "Rewarded interstitial granded a reward: 2.5")]
    public void A_watched_rewarded_ad_logs_its_reward_and_stays_held(AdFormat format, double amount, string line)
    {
        using var game = Quiet(format, new AdFormatSettings { RewardAmount = amount });
        var c = game.Controller;
        var earned = 0;
        c.OnUserEarnedRewardEvent += () => earned++;
        Request(c, format);
        game.RunFor(1f);
        // Taken between load and show, so the later comparison proves that the very same ad is
        // still held, not a replacement.
        var held = format == AdFormat.Rewarded ? c.rewardedAd : c.rewardedInterstitialAd;

        Show(c, format);
        // Long enough for the ad to be watched and to close itself.
        game.RunFor(6f);

        Assert.Equal(1, game.Count(line));
        Assert.Equal(1, earned);
        Assert.Same(held, format == AdFormat.Rewarded ? c.rewardedAd : c.rewardedInterstitialAd);
        Assert.Equal(1, game.Network.LoadRequests(format)); // no new request after showing
    }

    [Fact]
    public void The_formats_log_their_own_opened_and_closed_texts()
    {
        // Rewarded only fills the parameter; the two formats used below keep their default
        // settings.
        using var game = Quiet(AdFormat.Rewarded, new AdFormatSettings());
        var c = game.Controller;
        c.RequestAndLoadRewardedInterstitialAd();
        c.RequestAndLoadAppOpenAd();
        game.RunFor(1f);
        Assert.Equal(1, game.Count("Rewarded interstitial ad loaded."));
        Assert.Equal(1, game.Count("App Open ad loaded. Please background the app and return."));

        c.ShowRewardedInterstitialAd();
        // The first ad has to close before the next is shown, since both need the full screen.
        game.RunFor(6f);
        c.ShowAppOpenAd();
        game.RunFor(6f);

        // A count of exactly 1 catches a missing line and a repeated one alike.
        foreach (var line in new[]
                 {
                     "Rewarded intersitial ad opening.", "Rewarded intersitial ad recorded an impression.", "Rewarded intersitial ad closed.",
                     "App open ad opened.", "App open ad recorded an impression.", "App open ad closed.",
                 })
            Assert.Equal(1, game.Count(line));
    }
}
