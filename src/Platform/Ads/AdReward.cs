namespace CuddleClinic.Platform.Ads;

/// <summary>A reward a viewer earned by watching a rewarded ad.</summary>
public readonly record struct AdReward(string Kind, double Amount);
