using CuddleClinic.Platform.Ads;

namespace CuddleClinic.Platform.Tests.Ads;

public class AdSettingsFileTests
{
    private static string ContentAds()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var ads = Path.Combine(dir.FullName, "content", "ads");
            if (File.Exists(Path.Combine(dir.FullName, "CuddleClinic.slnx")) && Directory.Exists(ads)) return ads;
        }
        throw new DirectoryNotFoundException("content/ads not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_builds_settings_files_read_cleanly()
    {
        var network = AdSettingsFile.LoadNetwork(Path.Combine(ContentAds(), AdSettingsFile.NetworkFileName));
        var controller = AdSettingsFile.LoadController(Path.Combine(ContentAds(), AdSettingsFile.ControllerFileName));

        Assert.True(network.DeliverOnWorkerThread);
        Assert.Equal(5f, network.AutoCloseSeconds);
        Assert.InRange(network.CloseButtonDelaySeconds, 0f, 5f);
        Assert.Equal(0.9, network.Formats.Interstitial.FillRate);
        Assert.Equal(2, controller.TestDeviceIds.Count);
        Assert.Equal(AdTargeting.SimulatorDeviceId, controller.TestDeviceIds[0]);
        Assert.Equal(ConsentForm.SceneName, controller.ConsentSceneName);
    }

    [Theory]
    [InlineData("""{ "seed": 1, "fillRate": 1 }""", "fillRate")]
    [InlineData("""{ "closeButtonDelaySeconds": 6 }""", "closeButtonDelaySeconds is 6")]
    [InlineData("""{ "formats": { "interstitial": { "fillRate": 1.5 } } }""", "formats.interstitial.fillRate is 1.5")]
    [InlineData("""{ "formats": { "appOpen": { "loadLatencySeconds": -1 } } }""", "formats.appOpen.loadLatencySeconds is -1")]
    [InlineData("""{ "formats": { "banner": { "loadScript": ["ad", "maybe"] } } }""", "loadScript")]
    [InlineData("""{ "formats": { "banner": { "unfilled": 2 } } }""", "unfilled")]
    [InlineData("""{ "seed": """, "adsettings.json")]
    public void Unfit_network_settings_are_refused_naming_the_file_and_the_key(string json, string fragment)
    {
        var folder = Directory.CreateTempSubdirectory("adsettings-").FullName;
        try
        {
            var path = Path.Combine(folder, AdSettingsFile.NetworkFileName);
            File.WriteAllText(path, json);
            var e = Assert.Throws<InvalidDataException>(() => AdSettingsFile.LoadNetwork(path));
            Assert.StartsWith(path, e.Message);
            Assert.Contains(fragment, e.Message);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void An_oversized_or_missing_file_is_refused_before_it_is_read()
    {
        var folder = Directory.CreateTempSubdirectory("adsettings-").FullName;
        try
        {
            var path = Path.Combine(folder, AdSettingsFile.ControllerFileName);
            Assert.Contains("missing", Assert.Throws<InvalidDataException>(() => AdSettingsFile.LoadController(path)).Message);
            File.WriteAllText(path, "{" + new string(' ', (int)AdSettingsFile.MaxFileBytes) + "}");
            Assert.Contains("bytes", Assert.Throws<InvalidDataException>(() => AdSettingsFile.LoadController(path)).Message);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_broken_network_file_is_logged_and_the_game_runs_on_the_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("adsettings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, AdSettingsFile.NetworkFileName), """{ "formats": { "banner": { "fillRate": 3 } } }""");
            var rt = new Loop.GameRuntime(new Loop.RuntimeOptions { LogOutput = TextWriter.Null, AdsFolder = folder });
            Assert.Same(AdNetworkSettings.Default, rt.Ads.Settings);
            Assert.Contains(rt.Log.Lines, l => l.Contains("formats.banner.fillRate is 3"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData(ScreenOrientation.Landscape, 1920f, 90f)]
    [InlineData(ScreenOrientation.Landscape, 800f, 80f)]
    [InlineData(ScreenOrientation.Landscape, 320f, 50f)]
    [InlineData(ScreenOrientation.Portrait, 360f, 60f)]
    [InlineData(ScreenOrientation.Portrait, 1080f, 90f)]
    public void An_anchored_adaptive_banner_spans_the_width_at_a_height_from_50_to_90(ScreenOrientation o, float width, float height)
    {
        Assert.Equal(new BannerSize(width, height), BannerSize.AnchoredAdaptive(o, width));
    }
}
