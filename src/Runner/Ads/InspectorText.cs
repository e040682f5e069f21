using System.Globalization;
using CuddleClinic.Platform.Ads;

namespace CuddleClinic.Runner.Ads;

/// <summary>
/// The lines of the ad inspector's panel: what the network is doing in this run. They are built
/// again only when something they report has changed, so an open panel costs no allocation a frame.
/// </summary>
internal sealed class InspectorText
{
    private readonly string[] _lines = new string[7];
    private (bool, bool, bool, int, int, int, int, int, int) _shown;
    private bool _built;

    public string[] Lines(AdNetwork ads)
    {
        var now = (ads.IsInitialized, ads.ServesTestAds, ads.ShowingBanner != null,
            ads.LoadRequests(AdFormat.Banner), ads.LoadRequests(AdFormat.Interstitial), ads.LoadRequests(AdFormat.Rewarded),
            ads.LoadRequests(AdFormat.RewardedInterstitial), ads.LoadRequests(AdFormat.AppOpen), ads.Settings.Seed);
        if (_built && now == _shown) return _lines;
        _built = true;
        _shown = now;
        var f = ads.Settings.Formats;
        var c = CultureInfo.InvariantCulture;
        _lines[0] = "AD INSPECTOR";
        _lines[1] = "NETWORK: " + (now.Item1 ? "READY" : "STARTING") + "   TEST ADS: " + (now.Item2 ? "YES" : "NO");
        _lines[2] = "BANNER: " + (now.Item3 ? "SHOWING" : "NOT SHOWING");
        _lines[3] = string.Format(c, "ASKED: BANNER {0}  INTERSTITIAL {1}  REWARDED {2}", now.Item4, now.Item5, now.Item6);
        _lines[4] = string.Format(c, "ASKED: REWARDED INT. {0}  APP OPEN {1}", now.Item7, now.Item8);
        _lines[5] = string.Format(c, "FILL: INTERSTITIAL {0:0}%  REWARDED {1:0}%", f.Interstitial.FillRate * 100, f.Rewarded.FillRate * 100);
        _lines[6] = "HOUSE ADS ONLY. NOTHING LEAVES THIS DEVICE.";
        return _lines;
    }
}
