/*
 * An AdMob full-screen ad without an end action, closable after InterstitialCloseAfter, expiring
 * after FullScreenValidity.
 */
namespace Zarvine.Platform.Ads;

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdMobSdk sdk, string id, ResponseInfo r) : base(sdk, id, r, AdKind.Interstitial, AdMobSdk.FullScreenValidity) { }

    public void Show() => ShowCore(null);
}
