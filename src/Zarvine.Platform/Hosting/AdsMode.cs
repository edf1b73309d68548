namespace Zarvine.Platform;

/// <summary>How the simulated ad networks answer a request.</summary>
public enum AdsMode { Fill, NoFill, Slow }
