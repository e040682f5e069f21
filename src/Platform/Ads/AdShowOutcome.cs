namespace CuddleClinic.Platform.Ads;

/// <summary>What one show of a full-screen ad comes to.</summary>
public enum AdShowOutcome
{
    Shown,

    /// <summary>The ad fails to show with the format's show error message.</summary>
    Error,
}
