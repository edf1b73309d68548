namespace Zarvine.Platform.Ads;

/// <summary>One line of the ad history: when (real seconds), what happened, on which network and format.</summary>
public readonly record struct AdEvent(double At, string What, AdNetwork Network, AdKind Kind, string Id, string Detail);
