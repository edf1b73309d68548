namespace Zarvine.Platform.Ads;

/// <summary>What the network says about the ad it served.</summary>
public sealed record ResponseInfo(string ResponseId, string Source)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Source: {Source} }}";
}
