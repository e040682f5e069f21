namespace CuddleClinic.Platform.Ads;

/// <summary>What an ad earned: a currency code and a value in millionths of that currency.</summary>
public readonly record struct AdPaidValue(string CurrencyCode, long Value);
