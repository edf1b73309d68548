namespace Zarvine.Platform.Ads;

/// <summary>How an ad left the screen.</summary>
public enum AdEnd { Closed, Skipped, Dismissed }
