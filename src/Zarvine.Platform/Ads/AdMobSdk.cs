namespace Zarvine.Platform.Ads;

/// <summary>
/// The AdMob side: request configuration, initialisation, loads of app-open, interstitial and rewarded
/// ads with a callback that receives the ad or an error, and banner views. Load callbacks arrive on the
/// main thread after the profile's delay.
/// </summary>
public sealed class AdMobSdk
{
    /// <summary>Seconds of the interstitial before its close control appears.</summary>
    public const float InterstitialCloseAfter = 5f;
    /// <summary>Length of the rewarded video: the reward is earned when it ends.</summary>
    public const float RewardedLength = 15f;
    /// <summary>How long a loaded interstitial or rewarded ad stays showable; app-open ads keep 4 hours.</summary>
    public static readonly TimeSpan FullScreenValidity = TimeSpan.FromHours(1), AppOpenValidity = TimeSpan.FromHours(4);

    readonly AdPlatform platform;
    int served;

    internal AdMobSdk(AdPlatform platform) => this.platform = platform;

    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>True once an initialisation has completed.</summary>
    public bool Initialized { get; private set; }

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <summary>Starts the SDK; the callback runs shortly after, on the main thread. Loads need not wait for it.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        platform.Note("initialise", AdNetwork.AdMob, AdKind.Banner, "", "");
        platform.After(platform.Reachable ? 0.2 : AdPlatform.OfflineFailSeconds, () =>
        {
            Initialized = true;
            onComplete?.Invoke(new InitializationStatus(true, platform.Reachable ? "ready" : "ready, the network is unreachable"));
        });
    }

    public void LoadAppOpenAd(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback) =>
        Load(adUnitId, request, AdKind.AppOpen, callback, id => new AppOpenAd(this, id, Response()));

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        Load(adUnitId, request, AdKind.Interstitial, callback, id => new InterstitialAd(this, id, Response()));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        Load(adUnitId, request, AdKind.Rewarded, callback, id => new RewardedAd(this, id, Response()));

    void Load<T>(string adUnitId, AdRequest request, AdKind kind, Action<T?, LoadAdError?> callback, Func<string, T> make) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        platform.Note("requested", AdNetwork.AdMob, kind, adUnitId ?? "");
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            platform.After(0, () =>
            {
                platform.Note("failed", AdNetwork.AdMob, kind, "", "no ad unit id");
                callback(null, new LoadAdError(1, "Invalid request: the ad unit id is empty."));
            });
            return;
        }
        platform.After(platform.LoadDelay(), () =>
        {
            // Reachability and fill are decided when the answer arrives, so a switch mid-load counts.
            if (platform.LoadFailure() is { } failure)
            {
                platform.Note("failed", AdNetwork.AdMob, kind, adUnitId, failure.message);
                callback(null, new LoadAdError(failure.code, failure.message));
                return;
            }
            var ad = make(adUnitId);
            platform.Note("loaded", AdNetwork.AdMob, kind, adUnitId);
            callback(ad, null);
        });
    }

    ResponseInfo Response() => new($"sim-{++served:D4}", "simulated AdMob, house ads only");

    /// <summary>The width of the screen in density-independent pixels.</summary>
    public int ScreenWidthDp => Math.Max(1, (int)MathF.Round(platform.Screen.screenWidth * 160f / MathF.Max(1f, platform.Screen.dpi)));

    /// <summary>Creates a banner view; nothing is shown until it has loaded.</summary>
    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new BannerView(platform, adUnitId ?? "", size, position);
        platform.AddBanner(b);
        return b;
    }

    internal AdPlatform Platform => platform;
    internal bool IsTestUnit(string id) => id.StartsWith("test", StringComparison.OrdinalIgnoreCase);
}
