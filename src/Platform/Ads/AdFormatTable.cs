/*
 * Keeps one set of simulated answers per ad format: the network looks an entry up by format when
 * it draws a load or show, and a changed copy shares the untouched entries with the table it came
 * from.
 */
namespace CuddleClinic.Platform.Ads;

/// <summary>The network's answers for each format, as the settings file lists them.</summary>
public sealed record AdFormatTable
{
    /// <summary>
    /// Error messages are copied into ready-made failures when the network is configured, so a
    /// message edited here afterwards has no effect until the next Configure.
    /// </summary>
    public AdFormatSettings Banner { get; set; } = new();
    public AdFormatSettings Interstitial { get; set; } = new();
    public AdFormatSettings Rewarded { get; set; } = new();
    public AdFormatSettings RewardedInterstitial { get; set; } = new();
    public AdFormatSettings AppOpen { get; set; } = new();

    /// <summary>
    /// The network calls this for every AdFormat value at construction and in Configure, so an enum
    /// member added without an arm here throws there.
    /// </summary>
    public AdFormatSettings For(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.RewardedInterstitial => RewardedInterstitial,
        AdFormat.AppOpen => AppOpen,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>A copy with one format's answers replaced.</summary>
    public AdFormatTable With(AdFormat format, AdFormatSettings settings) => format switch
    {
        AdFormat.Banner => this with { Banner = settings },
        AdFormat.Interstitial => this with { Interstitial = settings },
        AdFormat.Rewarded => this with { Rewarded = settings },
        AdFormat.RewardedInterstitial => this with { RewardedInterstitial = settings },
        AdFormat.AppOpen => this with { AppOpen = settings },
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };
}
