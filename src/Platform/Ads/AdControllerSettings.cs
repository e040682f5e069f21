namespace CuddleClinic.Platform.Ads;

/// <summary>
/// The ad controller's fixed values of the build (content/ads/adcontroller.json): its ad unit
/// identifiers, the devices that get test ads, the request keyword and the consent scene.
/// </summary>
public sealed record AdControllerSettings
{
    public const int MaxTextLength = 200;

    public static AdControllerSettings Default { get; } = new();

    public string BannerAdUnitId { get; set; } = "cuddleclinic/banner/top";
    public string InterstitialAdUnitId { get; set; } = "cuddleclinic/interstitial/activity";
    public string RewardedAdUnitId { get; set; } = "sample/rewarded";
    public string RewardedInterstitialAdUnitId { get; set; } = "sample/rewarded-interstitial";
    public string AppOpenAdUnitId { get; set; } = "sample/app-open";

    public IReadOnlyList<string> TestDeviceIds { get; set; } = new[] { AdTargeting.SimulatorDeviceId, "7D1F5A0C93B24E68A1C6F0D2B8E4973A" };

    public string RequestKeyword { get; set; } = "kids-games";
    public string ConsentSceneName { get; set; } = ConsentForm.SceneName;

    /// <summary>
    /// The settings the game's controller uses in this run: those handed to the network in memory,
    /// else the file in the network's settings folder, else the defaults. A file that cannot be read
    /// is logged and the defaults are used, so a broken file never stops the game.
    /// </summary>
    public static AdControllerSettings For(AdNetwork network, Action<string>? log = null)
    {
        if (network.ControllerSettings != null) return network.ControllerSettings;
        if (network.SettingsFolder == null) return Default;
        var path = Path.Combine(network.SettingsFolder, AdSettingsFile.ControllerFileName);
        try
        {
            return network.ControllerSettings = AdSettingsFile.LoadController(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Ad controller settings not read, using the defaults: {e.Message}");
            return network.ControllerSettings = Default;
        }
    }

    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        void Text(string name, string? value)
        {
            if (string.IsNullOrWhiteSpace(value)) problems.Add($"{name} is empty.");
            else if (value.Length > MaxTextLength) problems.Add($"{name} is longer than {MaxTextLength} characters.");
        }

        Text("bannerAdUnitId", BannerAdUnitId);
        Text("interstitialAdUnitId", InterstitialAdUnitId);
        Text("rewardedAdUnitId", RewardedAdUnitId);
        Text("rewardedInterstitialAdUnitId", RewardedInterstitialAdUnitId);
        Text("appOpenAdUnitId", AppOpenAdUnitId);
        Text("requestKeyword", RequestKeyword);
        Text("consentSceneName", ConsentSceneName);
        if (TestDeviceIds == null || TestDeviceIds.Count > 16) problems.Add("testDeviceIds must be a list of at most 16 identifiers.");
        else for (var i = 0; i < TestDeviceIds.Count; i++) Text($"testDeviceIds[{i}]", TestDeviceIds[i]);
        return problems;
    }
}
