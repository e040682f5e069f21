namespace CuddleClinic.Platform.Ads;

/// <summary>What one load request comes back with.</summary>
public enum AdLoadOutcome
{
    /// <summary>An ad.</summary>
    Ad,

    /// <summary>An error with the format's load error message.</summary>
    Error,

    /// <summary>Neither an ad nor an error.</summary>
    NoAd,
}
