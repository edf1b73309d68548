namespace Zarvine.Platform.Ads;

/// <summary>The value an ad earned, reported by the paid event.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
