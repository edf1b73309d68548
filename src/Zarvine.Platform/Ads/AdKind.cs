namespace Zarvine.Platform.Ads;

/// <summary>The kinds of ad either network serves.</summary>
public enum AdKind { AppOpen, Interstitial, Rewarded, Banner }
