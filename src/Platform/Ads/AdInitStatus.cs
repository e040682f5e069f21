namespace CuddleClinic.Platform.Ads;

/// <summary>What the network reports when it has started: which formats it can serve.</summary>
public sealed record AdInitStatus(IReadOnlyList<AdFormat> ReadyFormats);
