namespace CuddleClinic.Platform.Ads;

/// <summary>
/// How the simulated ad network behaves in this build (content/ads/adsettings.json). Every answer
/// follows from these values and the seed, so a test can script any outcome.
/// </summary>
public sealed record AdNetworkSettings
{
    public const float MaxCloseButtonDelaySeconds = 5f;
    public const float MaxLatencySeconds = 60f;
    public const int MaxScriptLength = 1000;

    public static AdNetworkSettings Default { get; } = new();

    /// <summary>Seed of the network's own draws (fill and show failures); the game's draws are not touched.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Deliver answers and ad events on a worker thread, as a real network does; false delivers them on the main thread.</summary>
    public bool DeliverOnWorkerThread { get; set; } = true;

    /// <summary>Game seconds from initialisation to its completion.</summary>
    public float InitLatencySeconds { get; set; } = 0.2f;

    /// <summary>Game seconds a shown full-screen ad waits before its close button works (at most 5).</summary>
    public float CloseButtonDelaySeconds { get; set; } = 1f;

    /// <summary>
    /// Game seconds after which a shown full-screen ad (and the ad inspector) closes by itself when
    /// <see cref="AdNetwork.AutoClose"/> is on, as it is in headless runs.
    /// </summary>
    public float AutoCloseSeconds { get; set; } = 5f;

    /// <summary>Game seconds of watching after which a rewarded ad grants its reward.</summary>
    public float RewardAfterSeconds { get; set; } = 3f;

    /// <summary>When set, the ad inspector fails to open with this message.</summary>
    public string? InspectorErrorMessage { get; set; }

    public AdFormatTable Formats { get; set; } = new();

    /// <summary>Problems with the values, empty when they are fit to run.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        void Range(string name, double value, double min, double max)
        {
            if (double.IsNaN(value) || value < min || value > max)
                problems.Add($"{name} is {value}; it must be between {min} and {max}.");
        }

        Range("initLatencySeconds", InitLatencySeconds, 0, MaxLatencySeconds);
        Range("closeButtonDelaySeconds", CloseButtonDelaySeconds, 0, MaxCloseButtonDelaySeconds);
        Range("autoCloseSeconds", AutoCloseSeconds, 0, 600);
        Range("rewardAfterSeconds", RewardAfterSeconds, 0, 600);
        if (Formats == null) { problems.Add("formats is missing."); return problems; }
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            var f = Formats.For(format);
            var key = "formats." + char.ToLowerInvariant(format.ToString()[0]) + format.ToString()[1..];
            if (f == null) { problems.Add($"{key} is missing."); continue; }
            Range(key + ".fillRate", f.FillRate, 0, 1);
            Range(key + ".showFailRate", f.ShowFailRate, 0, 1);
            Range(key + ".loadLatencySeconds", f.LoadLatencySeconds, 0, MaxLatencySeconds);
            Range(key + ".paidValue", f.PaidValue, 0, 1_000_000_000_000);
            Range(key + ".rewardAmount", f.RewardAmount, 0, 1_000_000);
            if (f.LoadScript == null || f.LoadScript.Count > MaxScriptLength)
                problems.Add($"{key}.loadScript must be a list of at most {MaxScriptLength} answers.");
            if (f.ShowScript == null || f.ShowScript.Count > MaxScriptLength)
                problems.Add($"{key}.showScript must be a list of at most {MaxScriptLength} outcomes.");
            if (f.LoadErrorMessage == null || f.ShowErrorMessage == null || f.PaidCurrency == null || f.RewardKind == null)
                problems.Add($"{key} has a text left empty.");
            if (!Enum.IsDefined(f.Unfilled))
                problems.Add($"{key}.unfilled is not an answer.");
        }
        return problems;
    }
}
