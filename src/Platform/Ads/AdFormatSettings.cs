namespace CuddleClinic.Platform.Ads;

/// <summary>How the simulated network answers for one ad format.</summary>
public sealed record AdFormatSettings
{
    /// <summary>Share of load requests that get an ad, from 0 to 1; the rest get <see cref="Unfilled"/>.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>What an unfilled request gets: an error, or neither an ad nor an error.</summary>
    public AdLoadOutcome Unfilled { get; set; } = AdLoadOutcome.Error;

    /// <summary>Game seconds from a load request to its answer.</summary>
    public float LoadLatencySeconds { get; set; } = 0.5f;

    public string LoadErrorMessage { get; set; } = "No ad to show.";

    /// <summary>Share of shows that fail, from 0 to 1.</summary>
    public double ShowFailRate { get; set; }

    public string ShowErrorMessage { get; set; } = "The ad could not be shown.";

    /// <summary>Answers for the first load requests, in order; once used up, <see cref="FillRate"/> decides.</summary>
    public IReadOnlyList<AdLoadOutcome> LoadScript { get; set; } = Array.Empty<AdLoadOutcome>();

    /// <summary>Outcomes of the first shows, in order; once used up, <see cref="ShowFailRate"/> decides.</summary>
    public IReadOnlyList<AdShowOutcome> ShowScript { get; set; } = Array.Empty<AdShowOutcome>();

    /// <summary>Currency of the paid event that follows every impression.</summary>
    public string PaidCurrency { get; set; } = "USD";

    /// <summary>Value of the paid event, in millionths of the currency; 0 sends no paid event.</summary>
    public long PaidValue { get; set; } = 1500;

    /// <summary>Reward of the rewarded formats.</summary>
    public string RewardKind { get; set; } = "coins";

    public double RewardAmount { get; set; } = 10;
}
