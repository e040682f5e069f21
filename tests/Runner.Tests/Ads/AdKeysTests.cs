using System.Numerics;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Scripts;

namespace CuddleClinic.Runner.Tests.Ads;

/// <summary>
/// The keys while a full-screen ad covers the game: the focus ring sits on the ad's close button,
/// Space, Enter and the back key close the ad once it may and do nothing before, and no key reaches
/// the ad's picture, the exit card or the game below. Nor does a press that was on a button below
/// when the ad came up, by key or by finger.
/// </summary>
public sealed class AdKeysTests : IDisposable
{
    private const float CloseDelay = 1.5f;

    private readonly GameRuntime _rt = new(new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });
    private readonly AdPointerGate _gate;
    private readonly PointerCounter _game;
    private readonly StubGate _grownUp = new();
    private readonly SceneObject _exitCard;
    private int _buttonClicks;

    public AdKeysTests()
    {
        HouseAds.Configure(_rt, CloseDelay);
        PointerCounter? counter = null;
        SceneObject? card = null;
        _rt.Scenes.Register("Room", s =>
        {
            // A collider over the whole view and a big button in the middle: what a key lets through lands here.
            var floor = new SceneObject("Everything");
            floor.AddComponent(new BoxCollider { Size = new Vector2(40, 20) });
            counter = floor.AddComponent<PointerCounter>();
            s.Add(floor);
            var canvas = s.Add(new SceneObject("Canvas"));
            var play = new SceneObject("playBtn");
            canvas.AddChild(play);
            play.AddComponent(new UiImage { Size = new Vector2(400, 300) });
            play.AddComponent(new UiButton { Size = new Vector2(400, 300) }).Clicked += _ => _buttonClicks++;

            var exit = new SceneObject("ExitPanel");
            exit.AddComponent(new ExitPanel());
            card = new SceneObject("panel") { LocalPosition = new Vector3(1700, 0, 0) };
            exit.AddChild(card);
            card.AddComponent(new UiImage { Size = new Vector2(900, 620) });
            exit.AddChild(new SceneObject("bgSound"));
            s.Add(exit);
        });
        _rt.Scenes.LoadNow("Room");
        _rt.Step();
        _game = counter!;
        _exitCard = card!;
        _gate = new AdPointerGate(_rt);
        _rt.Ui.Gate = _grownUp;
    }

    public void Dispose() => _rt.Dispose();

    private KeyFocus Focus => _rt.Instances.Get<KeyFocus>()!;

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _rt.Step();
    }

    private void Seconds(float s) => Step((int)MathF.Ceiling(s / _rt.FrameDuration));

    private void Tap(Key key)
    {
        _rt.Input.KeyDown(key);
        Step();
        _rt.Input.KeyUp(key);
        Step();
    }

    private bool ExitCardInView => _rt.Instances.Get<ExitPanel>()!.PanelInView;

    private FullScreenAd ShowInterstitial() => HouseAds.ShowInterstitial(_rt);

    /// <summary>Nothing of the keys reached below the ad: no press, no button, no exit card, no click asked for.</summary>
    private void AssertNothingBelowHeard(int adClicks)
    {
        Assert.Equal((0, 0, 0), (_game.Presses, _game.Releases, _buttonClicks));
        Assert.False(ExitCardInView, "the exit card came up under the ad");
        Assert.Equal(0, adClicks);
        Assert.Empty(_grownUp.Asked);
    }

    [Theory]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Space, true)]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Escape, true)]
    public void A_key_closes_the_ad_once_it_may_and_nothing_else_hears_it(Key key, bool countdownOver)
    {
        // A child who plays by keys: the ring is up on the game's button when the ad comes.
        Tap(Key.Tab);
        Assert.Equal("playBtn", Focus.Current?.Name);
        var ad = ShowInterstitial();
        var adClicks = 0;
        var closed = 0;
        ad.Clicked += () => adClicks++;
        ad.Closed += () => closed++;
        Assert.True(Focus.OnAdClose);

        Seconds(countdownOver ? CloseDelay + 0.1f : CloseDelay / 3);
        Assert.Equal(countdownOver, ad.CanClose);
        Tap(key);
        Step(2);

        Assert.Equal(!countdownOver, ad.IsShowing);
        Assert.Equal(countdownOver ? 1 : 0, closed);
        AssertNothingBelowHeard(adClicks);
        if (countdownOver)
        {
            // Back in the game, the ring is where it was and the next key acts there again.
            Assert.False(Focus.OnAdClose);
            Assert.Equal("playBtn", Focus.Current?.Name);
            Tap(Key.Enter);
            Step(2);
            Assert.Equal(1, _buttonClicks);
        }
        else
        {
            // The ad is still up and the same key works once the countdown is over.
            Seconds(CloseDelay);
            Tap(key);
            Step(2);
            Assert.False(ad.IsShowing);
            AssertNothingBelowHeard(adClicks);
        }
    }

    [Fact]
    public void The_first_key_under_an_ad_only_shows_the_ring_and_a_single_switch_stays_on_the_close_button()
    {
        var ad = ShowInterstitial();
        Seconds(CloseDelay + 0.1f);
        Tap(Key.Space);
        Assert.True(ad.IsShowing);
        Assert.True(Focus.OnAdClose);
        Assert.True(Focus.Scanning);

        // The scan has nowhere else to go: the ring stays on the close button, and Space closes the ad.
        Seconds(KeyFocus.ScanSeconds * 3);
        Assert.True(Focus.OnAdClose);
        Tap(Key.Space);
        Assert.False(ad.IsShowing);
        Step(2);
        AssertNothingBelowHeard(0);
    }

    [Fact]
    public void A_key_held_on_the_game_when_an_ad_comes_up_lets_go_there_and_closes_nothing_on_release()
    {
        Tap(Key.Tab);
        _rt.Input.KeyDown(Key.Space);
        Step(2);
        Assert.True(Focus.Pressing);

        var ad = ShowInterstitial();
        Seconds(CloseDelay + 0.1f);
        Assert.False(Focus.Pressing);
        _rt.Input.KeyUp(Key.Space);
        Step(2);
        // The press on the button ended under the ad without a click, and the release was no tap on the close.
        Assert.Equal(0, _buttonClicks);
        Assert.True(ad.IsShowing);

        Tap(Key.Space);
        Assert.False(ad.IsShowing);
        Assert.Equal(0, _buttonClicks);
    }

    [Fact]
    public void A_finger_held_on_a_button_when_an_ad_comes_up_lets_go_there_without_a_click()
    {
        var centre = _rt.Input.ScreenSize / 2;
        _gate.SetPointer(centre, true);
        Step(2);
        ShowInterstitial();
        _gate.SetPointer(centre, true);
        Step(2);
        _gate.SetPointer(centre, false);
        Step(2);
        Assert.Equal(0, _buttonClicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void The_keys_close_the_ad_inspector_as_its_close_button_does(Key key)
    {
        Tap(Key.Tab);
        _rt.Ads.OpenInspector(_ => { });
        Step();
        Assert.True(Focus.OnAdClose);
        Tap(key);
        Assert.False(_rt.Ads.InspectorOpen);
        Step(2);
        AssertNothingBelowHeard(0);
    }
}
