namespace Zarvine.Platform.Ads;

/// <summary>Why an AdMob load failed.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message);
