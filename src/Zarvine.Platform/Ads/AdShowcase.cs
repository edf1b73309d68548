/*
 * Starts one ad format on request and lets callbacks carry it to the screen. Show picks a branch
 * by name, begins the load and returns before the outcome is known, so true means only that the
 * name was recognised. AdMob full-screen ads are shown from their load callback, while Orvex
 * placements go through ShowcaseListener, which chains initialisation, load and show. Failures to
 * load end as log lines.
 */
namespace Zarvine.Platform.Ads;

/// <summary>Shows one ad format straight from a network, for looking at the ads (screenshots, the script's "ad show").</summary>
public static class AdShowcase
{
    public static readonly string[] Formats = { "app-open", "interstitial", "rewarded", "orvex-video", "orvex-rewarded", "banner" };

    /// <summary>Loads the format with the packaged ids and shows it as soon as it has loaded; false for an unknown format.</summary>
    public static bool Show(AdPlatform ads, string format, Log log)
    {
        var s = ads.Settings;
        var request = new AdRequest();
        switch (format)
        {
            case "app-open":
                ads.AdMob.LoadAppOpenAd(s.appOpenId, request, (ad, e) => { if (ad is null) Failed(log, format, e); else ad.Show(); });
                return true;
            case "interstitial":
                ads.AdMob.LoadInterstitialAd(s.InterstitialId, request, (ad, e) => { if (ad is null) Failed(log, format, e); else ad.Show(); });
                return true;
            case "rewarded":
                // The reward callback is deliberately empty: watching to the end here grants the
                // player nothing.
                ads.AdMob.LoadRewardedAd(s.admobRewardedVideo, request, (ad, e) => { if (ad is null) Failed(log, format, e); else ad.Show(_ => { }); });
                return true;
            case "orvex-video" or "orvex-rewarded":
                var placement = format == "orvex-video" ? OrvexAds.VideoPlacement : OrvexAds.RewardedPlacement;
                var l = new ShowcaseListener(ads, placement, log);
                // Load is refused before initialisation, so a service not yet started goes through
                // Initialize first, and OnInitializationComplete then issues the same Load. A
                // service already running keeps its current game id and mode.
                if (ads.Orvex.IsInitialized) ads.Orvex.Load(placement, l);
                else ads.Orvex.Initialize(s.orvex_id, s.orvexTestMode, l);
                return true;
            case "banner":
                var b = ads.AdMob.CreateBannerView(s.BannerId, AdSize.FullWidthAdaptive(ads.AdMob.ScreenWidthDp), AdPosition.Bottom);
                // Attached before Load, because an empty unit id is reported through this event
                // too. No Show call follows: a new banner is not hidden, so loading alone puts it
                // on screen.
                b.LoadFailed += e => Failed(log, format, e);
                b.Load(request);
                return true;
            default:
                return false;
        }
    }

    static void Failed(Log log, string format, AdError? e) => log.Error($"ad show {format}: the ad did not load ({e})");

    sealed class ShowcaseListener(AdPlatform ads, string placement, Log log) : IOrvexInitializationListener, IOrvexLoadListener, IOrvexShowListener
    {
        public void OnInitializationComplete() => ads.Orvex.Load(placement, this);
        public void OnInitializationFailed(OrvexInitializationError error, string message) => log.Error($"ad show: Orvex did not start ({error}: {message})");
        /// <summary>
        /// The same listener is passed on to Show, so a refusal there is logged by
        /// OnOrvexAdsShowFailure.
        /// </summary>
        public void OnOrvexAdsAdLoaded(string placementId) => ads.Orvex.Show(placementId, this);
        public void OnOrvexAdsFailedToLoad(string placementId, OrvexLoadError error, string message) => log.Error($"ad show: '{placementId}' did not load ({error}: {message})");
        public void OnOrvexAdsShowStart(string placementId) { }
        public void OnOrvexAdsShowClick(string placementId) { }
        public void OnOrvexAdsShowComplete(string placementId, OrvexShowCompletionState state) { }
        public void OnOrvexAdsShowFailure(string placementId, OrvexShowError error, string message) => log.Error($"ad show: '{placementId}' did not show ({error}: {message})");
    }
}
