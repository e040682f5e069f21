using System.Numerics;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;
using CuddleClinic.Runner.Ads;

namespace CuddleClinic.Runner.Tests.Ads;

/// <summary>
/// The ad gate without a window: while a full-screen ad (or the inspector) is up, no press reaches
/// the game; the close button closes the ad only once it may; a banner takes the presses on it; an
/// ad's click goes through the grown-up's gate.
/// </summary>
public sealed class AdPointerGateTests : IDisposable
{
    private readonly GameRuntime _rt = new(new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });
    private readonly AdPointerGate _gate;
    private readonly PointerCounter _game;
    private readonly StubGate _grownUp = new();

    public AdPointerGateTests()
    {
        HouseAds.Configure(_rt, 1.5f);
        PointerCounter? counter = null;
        _rt.Scenes.Register("Room", s =>
        {
            // A collider over the whole view: any press that gets past the ads lands here.
            var floor = new SceneObject("Everything");
            floor.AddComponent(new BoxCollider { Size = new Vector2(40, 20) });
            counter = floor.AddComponent<PointerCounter>();
            s.Add(floor);
        });
        _rt.Scenes.LoadNow("Room");
        _rt.Step();
        _game = counter!;
        _gate = new AdPointerGate(_rt);
        _rt.Ui.Gate = _grownUp;
    }

    public void Dispose() => _rt.Dispose();

    private Vector2 Centre => _rt.Input.ScreenSize / 2;

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _rt.Step();
    }

    /// <summary>A press on one frame and its release on the next, as a quick tap.</summary>
    private void Tap(Vector2 at)
    {
        _gate.SetPointer(at, true);
        Step();
        _gate.SetPointer(at, false);
        Step();
    }

    private FullScreenAd ShowInterstitial() => HouseAds.ShowInterstitial(_rt);

    [Fact]
    public void Without_ads_a_tap_reaches_the_game()
    {
        Tap(Centre);
        Assert.Equal((1, 1), (_game.Presses, _game.Releases));
    }

    [Fact]
    public void While_an_ad_shows_no_tap_reaches_the_game_and_the_close_works_only_once_it_may()
    {
        var ad = ShowInterstitial();
        var clicks = 0;
        ad.Clicked += () => clicks++;
        var close = _gate.PointOf(AdPointerGate.CloseTarget)!.Value;

        Tap(Centre);      // the ad's body: its click, once the gate is passed
        Tap(close);       // too early: the button does not work yet
        Assert.True(ad.IsShowing);
        Assert.Equal(1, clicks);
        Assert.Equal([AdPointerGate.BodyGuard], _grownUp.Asked);

        Step(90);         // past the close button's delay
        Assert.True(ad.CanClose);
        Tap(close);
        Assert.False(ad.IsShowing);
        Assert.Null(_rt.Ads.ShowingFullScreen);
        Assert.Equal(1, clicks);
        // Neither the taps on the ad nor the one that closed it reached the game below.
        Assert.Equal((0, 0, 0), (_game.Presses, _game.Drags, _game.Releases));

        Tap(Centre);      // the ad is gone: the game hears taps again
        Assert.Equal((1, 1), (_game.Presses, _game.Releases));
    }

    [Fact]
    public void A_press_that_closes_the_ad_stays_the_ads_until_it_is_released()
    {
        var ad = ShowInterstitial();
        Step(95);
        var close = _gate.PointOf(AdPointerGate.CloseTarget)!.Value;
        _gate.SetPointer(close, true);
        Step();
        // Slid off the button: no close, and the press still belongs to the ad.
        _gate.SetPointer(Centre, true);
        Step(3);
        _gate.SetPointer(Centre, false);
        Step();
        Assert.True(ad.IsShowing);
        Assert.Equal(0, _game.Presses);
    }

    [Fact]
    public void A_press_the_game_holds_when_an_ad_comes_up_is_released_at_once()
    {
        _gate.SetPointer(Centre, true);
        Step();
        Assert.Equal(1, _game.Presses);

        ShowInterstitial();
        _gate.SetPointer(Centre + new Vector2(10, 0), true);
        Step();
        Assert.Equal(1, _game.Releases);
        var drags = _game.Drags;
        _gate.SetPointer(Centre + new Vector2(30, 0), true);
        Step(5);
        _gate.SetPointer(Centre, false);
        Step();
        Assert.Equal((1, 1, drags), (_game.Presses, _game.Releases, _game.Drags));
    }

    [Fact]
    public void The_inspector_takes_every_tap_and_its_close_button_closes_it()
    {
        _rt.Ads.OpenInspector(_ => { });
        Assert.True(_rt.Ads.InspectorOpen);
        Tap(Centre);
        Assert.True(_rt.Ads.InspectorOpen);
        Tap(_gate.PointOf(AdPointerGate.InspectorCloseTarget)!.Value);
        Assert.False(_rt.Ads.InspectorOpen);
        Assert.Equal(0, _game.Presses);
    }

    [Theory]
    [InlineData(1024, 768)] // 4:3: the room's art above the view, the banner over it at the very top
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_banner_sits_at_the_top_edge_of_the_window_across_the_middle(int width, int height)
    {
        var layout = new AdLayout(new Vector2(width, height));
        var strip = layout.Banner(BannerSize.AnchoredAdaptive(ScreenOrientation.Landscape, 1920));
        Assert.Equal(0, strip.Y);
        Assert.True(strip.Height > 0 && strip.Width <= layout.View.Width, $"{strip}");
        Assert.Equal(width / 2f, strip.X + strip.Width / 2, 1);
    }

    [Fact]
    public void A_tap_on_the_banner_is_the_banners_and_one_below_it_is_the_games()
    {
        var banner = _rt.Ads.CreateBanner("house/banner", BannerSize.AnchoredAdaptive(ScreenOrientation.Landscape, 1920), BannerAnchor.Top);
        var clicks = 0;
        banner.Clicked += () => clicks++;
        banner.Load(new AdQuery("kids"));
        Step(10);
        Assert.Same(banner, _rt.Ads.ShowingBanner);

        Tap(_gate.PointOf(AdPointerGate.BannerTarget)!.Value);
        Step();
        Assert.Equal((1, 0), (clicks, _game.Presses));
        Assert.Equal([AdPointerGate.BannerGuard], _grownUp.Asked);

        Tap(Centre);
        Assert.Equal(1, _game.Presses);
    }

    [Fact]
    public void With_no_gate_in_the_game_a_tap_on_the_ad_or_the_banner_clicks_nothing()
    {
        _rt.Ui.Gate = null;
        var banner = _rt.Ads.CreateBanner("house/banner", BannerSize.AnchoredAdaptive(ScreenOrientation.Landscape, 1920), BannerAnchor.Top);
        var clicks = 0;
        banner.Clicked += () => clicks++;
        banner.Load(new AdQuery("kids"));
        Step(10);
        Tap(_gate.PointOf(AdPointerGate.BannerTarget)!.Value);
        var ad = ShowInterstitial();
        ad.Clicked += () => clicks++;
        Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.True(ad.IsShowing);
        Assert.Equal(0, _game.Presses);
    }

    [Fact]
    public void While_the_gate_is_up_over_an_ad_every_press_is_the_games_and_the_click_waits_for_the_answer()
    {
        _grownUp.PassAtOnce = false;
        var ad = ShowInterstitial();
        var clicks = 0;
        ad.Clicked += () => clicks++;
        Step(95);
        Tap(Centre);
        Assert.True(_grownUp.IsOpen);
        Assert.Equal(0, clicks);

        // The gate lives in the game's canvas: a tap where the ad's close button is reaches it, not the ad.
        Tap(_gate.PointOf(AdPointerGate.CloseTarget)!.Value);
        Assert.Equal((1, 1), (_game.Presses, _game.Releases));
        Assert.True(ad.IsShowing);

        _grownUp.Pass();
        Step();
        Assert.Equal(1, clicks);
        Tap(_gate.PointOf(AdPointerGate.CloseTarget)!.Value);
        Assert.False(ad.IsShowing);
        Assert.Equal(1, _game.Presses);
    }

    [Fact]
    public void While_the_exit_card_is_in_view_its_dimmed_screen_takes_a_press_on_the_banner_too()
    {
        var banner = _rt.Ads.CreateBanner("house/banner", BannerSize.AnchoredAdaptive(ScreenOrientation.Landscape, 1920), BannerAnchor.Top);
        var clicks = 0;
        banner.Clicked += () => clicks++;
        banner.Load(new AdQuery("kids"));
        var exit = new SceneObject("ExitPanel");
        var panel = new SceneObject("panel") { LocalPosition = new Vector3(1700, 0, 0) };
        panel.AddComponent(new UiImage { Size = new Vector2(1008, 696), SortingOrder = 100 });
        var dim = new SceneObject("dim");
        dim.AddComponent(new UiImage { Size = new Vector2(1920, 1080), SortingOrder = 99 });
        panel.AddChild(dim);
        exit.AddChild(panel);
        exit.AddComponent<Scripts.ExitPanel>();
        _rt.Scenes.Spawn(exit);
        Step(10);
        var onBanner = _gate.PointOf(AdPointerGate.BannerTarget)!.Value;
        Assert.False(_gate.ExitCardUp);

        _rt.Input.KeyDown(Platform.Input.Key.Escape);
        Step();
        Assert.True(_gate.ExitCardUp);
        Tap(onBanner);
        Assert.Equal((0, 0), (clicks, _game.Presses));
        Assert.Empty(_grownUp.Asked);

        exit.GetComponent<Scripts.ExitPanel>()!.No();
        Step();
        Tap(onBanner);
        Assert.Equal(1, clicks);
    }
}
