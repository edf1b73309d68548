using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game;

/// <summary>
/// Hiding the banner when a screen that shows none starts. A run that starts at that screen starts the ad
/// networks in the same first frame, after the screen's own start, and the banner view they create is
/// shown once it has loaded unless it is hidden: so that one is hidden too, a frame later.
/// </summary>
public static class BannerOnStart
{
    /// <summary>Hides the banner now, and the view created meanwhile a frame later while <paramref name="stillBare"/> holds.</summary>
    public static void Hide(Component screen, Func<bool> stillBare)
    {
        var ads = AdsManager.Instance;
        ads?.HideAdMobBanner();
        screen.StartCoroutine(HideCreatedMeanwhile(ads?._bannerView, stillBare));
    }

    static IEnumerator<object?> HideCreatedMeanwhile(BannerView? hidden, Func<bool> stillBare)
    {
        yield return null;
        var ads = AdsManager.Instance;
        if (ads is not null && ads._bannerView != hidden && stillBare()) ads.HideAdMobBanner();
    }
}
