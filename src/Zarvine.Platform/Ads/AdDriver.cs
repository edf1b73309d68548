using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zarvine.Platform.Ads;

/// <summary>Watches the next full-screen ad to its end and closes it, as a patient viewer would.</summary>
public sealed class AdWatcher
{
    readonly AdPlatform platform;
    readonly double giveUpAt;

    public AdWatcher(AdPlatform platform, double waitSeconds)
    {
        this.platform = platform;
        giveUpAt = platform.Now + waitSeconds;
    }

    public bool Done { get; private set; }

    /// <summary>No ad appeared in time.</summary>
    public bool TimedOut { get; private set; }

    public ShownAd? Watched { get; private set; }

    /// <summary>Called once a frame: closes the ad once its content has run out.</summary>
    public void Step()
    {
        if (Done) return;
        var ad = platform.Showing;
        if (ad is null)
        {
            if (platform.Now >= giveUpAt) TimedOut = Done = true;
            return;
        }
        ad.Advance();
        if (ad.Finished && ad.Close())
        {
            Watched = ad;
            Done = true;
        }
    }
}

/// <summary>What tests and the headless host do to the ads: watch, close, skip.</summary>
public static class HeadlessAds
{
    /// <summary>Runs frames until an ad shows (within <paramref name="waitSeconds"/>), to its end, closes it, and runs one more frame for the callbacks.</summary>
    public static ShownAd? WatchAd(this HeadlessHost host, float waitSeconds = 30f)
    {
        var w = new AdWatcher(host.Engine.Ads, waitSeconds);
        for (int guard = 0; guard < 60 * 120 && !host.StopRequested; guard++)
        {
            w.Step();
            if (w.Done) break;
            host.RunFrame();
        }
        if (w.Watched is not null) host.RunFrame();
        return w.Watched;
    }

    /// <summary>Presses the close control of the ad on screen now; false when there is none or it may not be closed yet.</summary>
    public static bool CloseAd(this HeadlessHost host) => host.Engine.Ads.Showing?.Close() ?? false;

    /// <summary>Presses the skip control of the ad on screen now; false when it has none yet.</summary>
    public static bool SkipAd(this HeadlessHost host) => host.Engine.Ads.Showing?.Skip() ?? false;
}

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
                ads.AdMob.LoadRewardedAd(s.admobRewardedVideo, request, (ad, e) => { if (ad is null) Failed(log, format, e); else ad.Show(_ => { }); });
                return true;
            case "orvex-video" or "orvex-rewarded":
                var placement = format == "orvex-video" ? OrvexAds.VideoPlacement : OrvexAds.RewardedPlacement;
                var l = new ShowcaseListener(ads, placement, log);
                if (ads.Orvex.IsInitialized) ads.Orvex.Load(placement, l);
                else ads.Orvex.Initialize(s.orvex_id, s.orvexTestMode, l);
                return true;
            case "banner":
                var b = ads.AdMob.CreateBannerView(s.BannerId, AdSize.FullWidthAdaptive(ads.AdMob.ScreenWidthDp), AdPosition.Bottom);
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
        public void OnOrvexAdsAdLoaded(string placementId) => ads.Orvex.Show(placementId, this);
        public void OnOrvexAdsFailedToLoad(string placementId, OrvexLoadError error, string message) => log.Error($"ad show: '{placementId}' did not load ({error}: {message})");
        public void OnOrvexAdsShowStart(string placementId) { }
        public void OnOrvexAdsShowClick(string placementId) { }
        public void OnOrvexAdsShowComplete(string placementId, OrvexShowCompletionState state) { }
        public void OnOrvexAdsShowFailure(string placementId, OrvexShowError error, string message) => log.Error($"ad show: '{placementId}' did not show ({error}: {message})");
    }
}

/// <summary>The "ads" array of the headless report: the ad history, oldest first.</summary>
public static class AdHistoryJson
{
    public static void Write(StringBuilder sb, IReadOnlyList<AdEvent> history)
    {
        sb.Append('[');
        for (int i = 0; i < history.Count; i++)
        {
            var e = history[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"t\":").Append(e.At.ToString("0.###", CultureInfo.InvariantCulture));
            sb.Append(",\"event\":").Append(JsonSerializer.Serialize(e.What, PlatformJson.Default.String));
            sb.Append(",\"network\":").Append(JsonSerializer.Serialize(e.Network == AdNetwork.AdMob ? "admob" : "orvex", PlatformJson.Default.String));
            sb.Append(",\"format\":").Append(JsonSerializer.Serialize(FormatName(e), PlatformJson.Default.String));
            sb.Append(",\"id\":").Append(JsonSerializer.Serialize(e.Id, PlatformJson.Default.String));
            if (e.Detail.Length > 0) sb.Append(",\"detail\":").Append(JsonSerializer.Serialize(e.Detail, PlatformJson.Default.String));
            sb.Append('}');
        }
        sb.Append(']');
    }

    static string FormatName(in AdEvent e) => e.What == "initialise" ? "sdk" : e.Kind switch
    {
        AdKind.AppOpen => "app-open",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        _ => "banner",
    };
}
