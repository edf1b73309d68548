namespace Zarvine.Platform.Ads;

/// <summary>The answer to <see cref="AdMobSdk.Initialize"/>.</summary>
public sealed record InitializationStatus(bool Ready, string Description);
