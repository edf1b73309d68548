namespace Zarvine.Platform.Ads;

/// <summary>The reward of a rewarded ad.</summary>
public readonly record struct Reward(string Type, double Amount);
