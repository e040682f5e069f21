/*
 * Checks the interstitial's cycle: a request at start-up, a show attempt, and another request 3 s
 * later whether or not an ad was ready. The network is allowed to start here, so the first
 * "Requesting Interstitial ad." line comes from the controller itself and later counts include it.
 * Some tests call the controller directly; others load "level4", whose activity asks for the ad on
 * its first run.
 */
using CuddleClinic.Platform.Ads;
using CuddleClinic.Scripts;

namespace CuddleClinic.Ads.Tests;

public class InterstitialTests
{
    [Fact]
    public void Feeding_started_before_the_interstitial_loaded_says_not_ready_and_asks_again_3_s_later()
    {
        // A 10 s latency keeps the first ad loading for the whole test, so the show attempt finds
        // nothing ready.
        using var game = new AdGame(AdGame.Inline(latency: 10f));
        game.StepUntil(() => game.Count("Requesting Interstitial ad.") == 1);

        game.Runtime.Scenes.Load("level4");
        game.Step(); // the scene loads at the end of this frame
        game.Step(); // its activity starts: first run
        Assert.Equal("level4", game.Runtime.Scenes.ActiveName);
        Assert.Equal(1, game.Count("Interstitial ad is not ready yet."));
        Assert.Null(game.Network.ShowingFullScreen);

        // 3 s is 180 frames of 1/60 s. After 178 of them there is still one request, and the next
        // two frames bring the second.
        game.RunFor(3f - 2 * AdGame.Frame);
        Assert.Equal(1, game.Count("Requesting Interstitial ad."));
        game.Step(2);
        Assert.Equal(2, game.Count("Requesting Interstitial ad."));
        Assert.Equal(2, game.Network.LoadRequests(AdFormat.Interstitial));
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    [Fact]
    public void The_request_3_s_after_a_show_comes_even_when_the_child_has_moved_to_another_scene()
    {
        using var game = new AdGame(AdGame.Inline(latency: 10f));
        game.StepUntil(() => game.Count("Requesting Interstitial ad.") == 1);
        game.Runtime.Scenes.Load("level4");
        game.Step(2);

        // The activity in "level1" asks for no ad, so the second request can only stem from the
        // attempt made in "level4".
        game.Runtime.Scenes.Load("level1");
        game.Step();
        game.RunFor(3f);

        Assert.Equal("level1", game.Runtime.Scenes.ActiveName);
        Assert.Equal(2, game.Count("Requesting Interstitial ad."));
    }

    [Fact]
    public void Feeding_without_a_controller_shows_no_ad_and_raises_no_error()
    {
        using var game = new AdGame(withController: false);
        Assert.Null(AdsController.Instance);

        game.Runtime.Scenes.Load("level4");
        // Runs past the 3 s delay, so a late request would show up as well.
        game.RunFor(5f);

        Assert.Equal("level4", game.Runtime.Scenes.ActiveName);
        Assert.Empty(game.Log);
        Assert.Equal(0, game.Runtime.ErrorCount);
        Assert.Null(game.Network.ShowingFullScreen);
        Assert.Equal(0, game.Network.LoadRequests(AdFormat.Interstitial));
    }

    [Fact]
    public void A_shown_interstitial_stays_on_screen_until_closed_though_the_next_request_releases_it()
    {
        using var game = new AdGame();
        game.StartAndLoad();
        var opened = 0;
        var closed = 0;
        game.Controller.OnAdOpeningEvent += () => opened++;
        game.Controller.OnAdClosedEvent += () => closed++;
        var shown = game.Controller.interstitialAd!;
        var before = game.Log.Count;

        game.Controller.ShowInterstitialAd();
        // The network has the ad on screen as soon as the call returns; the step below lets its
        // events arrive.
        Assert.Same(shown, game.Network.ShowingFullScreen);
        game.Step();
        // Compares order as well as content, so an extra line also fails the test.
        Assert.Equal(new[]
        {
            "Interstitial ad is shown",
            "Interstitial ad opening.",
            "Interstitial ad recorded an impression.",
            "Interstitial ad received a paid event. (currency: USD, value: 1500",
        }, game.Log.Skip(before));
        Assert.Equal(1, opened);

        // 3 s on: the next request destroys the held ad, which is still on screen.
        game.RunFor(3.1f);
        Assert.Equal(2, game.Count("Requesting Interstitial ad."));
        Assert.True(shown.IsDestroyed);
        Assert.Same(shown, game.Network.ShowingFullScreen);
        Assert.Equal(0, closed);

        // Headless: it closes itself 5 s after it was shown.
        game.RunFor(2f);
        // About 5.1 s have now passed since the show.
        Assert.Null(game.Network.ShowingFullScreen);
        Assert.Equal(1, game.Count("Interstitial ad closed."));
        Assert.Equal(1, closed);
        // The request made at 3 s has filled after its 0.5 s latency, so the field holds the
        // replacement and the close has not cleared it.
        Assert.NotSame(shown, game.Controller.interstitialAd);
        Assert.NotNull(game.Controller.interstitialAd);
    }

    [Fact]
    public void The_close_button_works_once_its_delay_is_over_and_a_click_is_only_recorded()
    {
        using var game = new AdGame(AdGame.Inline() with { CloseButtonDelaySeconds = 2f });
        // With automatic closing off, only the Close calls below can end the ad.
        game.Network.AutoClose = false;
        game.StartAndLoad();
        var ad = game.Controller.interstitialAd!;
        game.Controller.ShowInterstitialAd();
        game.Step();

        ad.Click();
        // One frame after the show the 2 s delay is still running, so Close refuses and returns
        // false.
        Assert.False(ad.Close());
        game.RunFor(2f);
        Assert.True(ad.CanClose);
        Assert.True(ad.Close());
        game.Step();

        Assert.Equal(1, game.Count("Interstitial ad recorded a click."));
        Assert.Equal(1, game.Count("Interstitial ad closed."));
        // The click is logged, but no address is opened.
        Assert.Empty(game.Runtime.App.OpenedUrls);
    }

    /// <summary>
    /// After the 1 s run below, a 10 s latency leaves the ad unready and 0.1 s has it loaded.
    /// </summary>
    [Theory]
    [InlineData(10f, "Interstitial ad is not ready yet.")]
    [InlineData(0.1f, "Interstitial ad is shown")]
    public void The_feeding_activity_itself_asks_for_the_interstitial_and_goes_on(float latency, string line)
    {
        using var game = new AdGame(AdGame.Inline(latency));
        game.StepUntil(() => game.Count("Requesting Interstitial ad.") == 1);
        game.RunFor(1f);

        // The activity controller decides by the running scene's name.
        game.Runtime.Scenes.Register("level4", s =>
        {
            var o = new CuddleClinic.Platform.Scene.SceneObject("level1");
            o.AddComponent<level1>();
            s.Add(o);
        });
        game.Runtime.Scenes.Load("level4");
        game.RunFor(4f);

        Assert.Equal(1, game.Count(line));
        // The second request follows in both cases, as the 4 s run outlasts the 3 s delay.
        Assert.Equal(2, game.Count("Requesting Interstitial ad."));
        Assert.Same(game.Runtime.Scenes.Active.Roots[0].GetComponent<level1>(), level1.Instance);
        Assert.Equal(0, game.Runtime.ErrorCount);
    }
}
