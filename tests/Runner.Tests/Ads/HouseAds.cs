using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Runner.Tests.Ads;

/// <summary>The ad network of the window-free ad tests: answers on the main thread, nothing closes by itself.</summary>
internal static class HouseAds
{
    public static void Configure(GameRuntime rt, float closeButtonDelay)
    {
        rt.Ads.AutoClose = false;
        rt.Ads.Configure(new AdNetworkSettings
        {
            DeliverOnWorkerThread = false,
            InitLatencySeconds = 0,
            CloseButtonDelaySeconds = closeButtonDelay,
            Formats = new AdFormatTable().With(AdFormat.Interstitial, new AdFormatSettings { LoadLatencySeconds = 0.1f })
                .With(AdFormat.Banner, new AdFormatSettings { LoadLatencySeconds = 0.1f }),
        });
    }

    /// <summary>Loads an interstitial and puts it on screen; its countdown starts now.</summary>
    public static FullScreenAd ShowInterstitial(GameRuntime rt)
    {
        FullScreenAd? loaded = null;
        rt.Ads.Load(AdFormat.Interstitial, "house/interstitial", new AdQuery("kids"), (ad, _) => loaded = ad);
        for (var i = 0; i < 10; i++) rt.Step();
        Assert.NotNull(loaded);
        loaded.Show();
        rt.Step();
        Assert.Same(loaded, rt.Ads.ShowingFullScreen);
        return loaded;
    }
}
