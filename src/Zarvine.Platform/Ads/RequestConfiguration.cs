namespace Zarvine.Platform.Ads;

/// <summary>Options that apply to every AdMob request.</summary>
public sealed class RequestConfiguration
{
    /// <summary>Lets the network use an app-scoped key to limit how often the same ad is served.</summary>
    public bool SameAppKeyEnabled { get; init; }
}
