/*
 * An AdMob full-screen ad closable immediately, with no end action, expiring after
 * AppOpenValidity.
 */
namespace Zarvine.Platform.Ads;

public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdMobSdk sdk, string id, ResponseInfo r) : base(sdk, id, r, AdKind.AppOpen, AdMobSdk.AppOpenValidity) { }

    public void Show() => ShowCore(null);
}
