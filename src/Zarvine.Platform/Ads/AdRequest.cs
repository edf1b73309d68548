namespace Zarvine.Platform.Ads;

/// <summary>An AdMob ad request; the game sends the default one (no keywords, extras or targeting).</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}
