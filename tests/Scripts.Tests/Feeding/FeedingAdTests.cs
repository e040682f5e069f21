using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Feeding;

/// <summary>The one full-screen ad of the game: the interstitial asked for as the feeding starts.</summary>
public class FeedingAdTests
{
    private const string Shown = "Interstitial ad is shown";
    private const string NotReady = "Interstitial ad is not ready yet.";
    private const string Requesting = "Requesting Interstitial ad.";

    /// <summary>
    /// Starts the ad controller in a scene of its own, as the menus do, with a network that answers on
    /// the main thread after <paramref name="latency"/> seconds, and runs until the interstitial has
    /// been asked for (and, when <paramref name="waitForLoad"/>, has loaded).
    /// </summary>
    private static void StartAds(GameRuntime rt, float latency, bool waitForLoad)
    {
        var f = new AdFormatSettings { LoadLatencySeconds = latency };
        rt.Ads.Configure(new AdNetworkSettings
        {
            Seed = 5,
            DeliverOnWorkerThread = false,
            InitLatencySeconds = 0.2f,
            Formats = new AdFormatTable { Banner = f, Interstitial = f, Rewarded = f, RewardedInterstitial = f, AppOpen = f },
        });
        rt.Scenes.Register("adStart", s =>
        {
            var holder = new SceneObject("Holder");
            holder.AddChild(new SceneObject("AdsController")).AddComponent<AdsController>();
            s.Add(holder);
        });
        rt.Scenes.LoadNow("adStart");
        for (var i = 0; i < 600 && !(waitForLoad ? AdsController.Instance?.interstitialAd != null : rt.Log.Lines.Contains(Requesting)); i++) rt.Step();
        Assert.True(waitForLoad ? AdsController.Instance?.interstitialAd != null : rt.Log.Lines.Contains(Requesting));
    }

    private static int Count(GameRuntime rt, string line) => rt.Log.Lines.Count(l => l == line);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_feeding_asks_for_the_interstitial_once_before_the_pet_and_the_counter_and_plays_on_either_way(bool loaded)
    {
        var seenAtAsk = new List<string>();
        using var k = new Kitchen(4, rt =>
        {
            StartAds(rt, latency: loaded ? 0.3f : 30f, waitForLoad: loaded);
            rt.Trace.Written += e =>
            {
                if (e.Kind == "log" && e.Text is Shown or NotReady)
                    seenAtAsk.Add($"pet {(level1.Instance?.AnimalSelected == null ? "not chosen" : "chosen")}, counter {(rt.Trace.Events.Any(x => x.Kind == "seq" && x.Name == "toolCome3") ? "started" : "not started")}");
            };
        });
        var rt = k.Rt;
        var start = k.Now;

        Assert.Equal(["pet not chosen, counter not started"], seenAtAsk);
        Assert.Equal(loaded ? 1 : 0, Count(rt, Shown));
        Assert.Equal(loaded ? 0 : 1, Count(rt, NotReady));
        Assert.Equal(loaded, rt.Ads.ShowingFullScreen is { Format: AdFormat.Interstitial });
        var requestsBefore = Count(rt, Requesting);

        // The game does not wait for the ad: the counter comes and the first bowl is offered under it.
        k.WaitReady(k.C.foodBtns![0]);
        Assert.True(k.Now - start < 1.2);
        Assert.Same(k.C.Animals![4], k.C.AnimalSelected);
        k.Seconds(3);
        Assert.Equal(requestsBefore + 1, Count(rt, Requesting));
        Assert.Equal(1, Count(rt, Shown) + Count(rt, NotReady));
        Assert.Equal(0, rt.ErrorCount);
    }

    [Theory]
    [InlineData("level1", 0)]
    [InlineData("level2", 0)]
    [InlineData("level3", 0)]
    [InlineData("level4", 1)]
    public void Only_the_feeding_scene_asks_for_an_ad(string scene, int asks)
    {
        using var f = Fixture.Start(scene, beforeLoad: rt => StartAds(rt, latency: 0.3f, waitForLoad: true));
        try
        {
            f.Frames(240);
            Assert.Equal(asks, Count(f.Rt, Shown) + Count(f.Rt, NotReady));
            Assert.Equal(asks == 1, f.Rt.Ads.ShowingFullScreen != null);
            Assert.Equal(0, f.Rt.ErrorCount);
        }
        finally
        {
            foreach (var kept in f.Rt.Scenes.Persistent.ToArray()) kept.Destroy();
        }
    }
}
