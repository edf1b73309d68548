namespace Zarvine.Platform.Ads;

/// <summary>Options that apply to every AdMob request.</summary>
public sealed class RequestConfiguration
{
    /// <summary>Lets the network use an app-scoped key to limit how often the same ad is served.</summary>
    public bool SameAppKeyEnabled { get; init; }
}

/// <summary>An AdMob ad request; the game sends the default one (no keywords, extras or targeting).</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}

/// <summary>The answer to <see cref="AdMobSdk.Initialize"/>.</summary>
public sealed record InitializationStatus(bool Ready, string Description);

/// <summary>An AdMob error: a code, and a text the game writes to its log.</summary>
public class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>Why an AdMob load failed.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message);

/// <summary>What the network says about the ad it served.</summary>
public sealed record ResponseInfo(string ResponseId, string Source)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Source: {Source} }}";
}

/// <summary>The value an ad earned, reported by the paid event.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);

/// <summary>The reward of a rewarded ad.</summary>
public readonly record struct Reward(string Type, double Amount);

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

/// <summary>An AdMob app-open, interstitial or rewarded ad: can it be shown, show it, destroy it, and its events.</summary>
public abstract class FullScreenAd
{
    enum State { Loaded, Showing, Shown, Destroyed }

    readonly AdMobSdk sdk;
    readonly ResponseInfo response;
    readonly DateTime expires;
    State state = State.Loaded;
    ShownAd? onScreen;

    private protected FullScreenAd(AdMobSdk sdk, string adUnitId, ResponseInfo response, AdKind kind, TimeSpan validity)
    {
        this.sdk = sdk;
        this.response = response;
        AdUnitId = adUnitId;
        Kind = kind;
        expires = sdk.Platform.Device.LocalNow + validity;
    }

    public string AdUnitId { get; }
    public AdKind Kind { get; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;

    public bool IsDestroyed => state == State.Destroyed;

    /// <summary>Loaded, not yet shown, not destroyed and not expired.</summary>
    public bool CanShowAd() => state == State.Loaded && sdk.Platform.Device.LocalNow < expires;

    public ResponseInfo GetResponseInfo() => response;

    /// <summary>Releases the ad; one on screen leaves it without a closed event.</summary>
    public void Destroy()
    {
        if (state == State.Destroyed) return;
        state = State.Destroyed;
        onScreen?.Withdraw();
        onScreen = null;
        sdk.Platform.Note("destroyed", AdNetwork.AdMob, Kind, AdUnitId);
    }

    private protected void ShowCore(Action? atEnd)
    {
        var p = sdk.Platform;
        string? why = state switch
        {
            State.Destroyed => "The ad has been destroyed.",
            State.Showing or State.Shown => "The ad has already been shown.",
            _ => !CanShowAd() ? "The ad has expired." : p.Showing is not null ? "Another full-screen ad is showing." : null,
        };
        if (why is not null)
        {
            p.Note("show failed", AdNetwork.AdMob, Kind, AdUnitId, why);
            var error = new AdError(4, why);
            p.After(0, () => FullScreenFailed?.Invoke(error));
            return;
        }
        var (length, closeAfter) = Kind switch
        {
            AdKind.Interstitial => (AdMobSdk.InterstitialCloseAfter, AdMobSdk.InterstitialCloseAfter),
            AdKind.Rewarded => (AdMobSdk.RewardedLength, 0f),
            _ => (0f, 0f),
        };
        var ad = new ShownAd(p, AdNetwork.AdMob, Kind, AdUnitId, sdk.IsTestUnit(AdUnitId), length, closeAfter, null, false,
            ended: (_, _) => Ended(),
            reachedEnd: atEnd is null ? null : _ =>
            {
                p.Note("paid", AdNetwork.AdMob, Kind, AdUnitId);
                p.After(0, atEnd);
            },
            clicked: _ => p.After(0, () => Clicked?.Invoke()));
        if (!p.Begin(ad)) return;
        state = State.Showing;
        onScreen = ad;
        p.After(0, () =>
        {
            FullScreenOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(0, "USD"));
        });
    }

    void Ended()
    {
        if (state == State.Showing) state = State.Shown;
        onScreen = null;
        sdk.Platform.After(0, () => FullScreenClosed?.Invoke());
    }
}

public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdMobSdk sdk, string id, ResponseInfo r) : base(sdk, id, r, AdKind.AppOpen, AdMobSdk.AppOpenValidity) { }

    public void Show() => ShowCore(null);
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdMobSdk sdk, string id, ResponseInfo r) : base(sdk, id, r, AdKind.Interstitial, AdMobSdk.FullScreenValidity) { }

    public void Show() => ShowCore(null);
}

/// <summary>A rewarded ad: the reward is earned when its countdown ends; closing it earlier earns nothing.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdMobSdk sdk, string id, ResponseInfo r) : base(sdk, id, r, AdKind.Rewarded, AdMobSdk.FullScreenValidity) { }

    public void Show(Action<Reward>? onUserEarnedReward) => ShowCore(() => onUserEarnedReward?.Invoke(new Reward("Reward", 1)));
}

public enum AdPosition { Top, Bottom }

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The anchored adaptive size for a portrait screen <paramref name="widthDp"/> wide: the full width, 50 to 90 high.</summary>
    public static AdSize FullWidthAdaptive(int widthDp)
    {
        int w = Math.Max(1, widthDp);
        return new AdSize(w, Math.Clamp((int)MathF.Round(w * 0.15f), 50, 90));
    }
}

/// <summary>The bottom banner: load, show, hide, destroy. A loaded banner is visible unless hidden.</summary>
public sealed class BannerView
{
    readonly AdPlatform platform;
    bool hidden;
    int loadSerial;

    internal BannerView(AdPlatform platform, string adUnitId, AdSize size, AdPosition position)
    {
        this.platform = platform;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => !hidden;

    /// <summary>The house ad on the banner since its last load.</summary>
    public HouseAd? House { get; private set; }

    /// <summary>Loaded, not hidden and not destroyed: drawn at the bottom of the screen.</summary>
    public bool IsOnScreen => IsLoaded && !hidden && !IsDestroyed;

    public event Action? Loaded;
    public event Action<LoadAdError>? LoadFailed;
    public event Action? Clicked;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        int serial = ++loadSerial;
        platform.Note("requested", AdNetwork.AdMob, AdKind.Banner, AdUnitId);
        double delay = string.IsNullOrWhiteSpace(AdUnitId) ? 0 : platform.LoadDelay();
        platform.After(delay, () =>
        {
            if (IsDestroyed || serial != loadSerial) return;
            var failure = string.IsNullOrWhiteSpace(AdUnitId) ? (1, "Invalid request: the ad unit id is empty.") : platform.LoadFailure();
            if (failure is { } f)
            {
                platform.Note("failed", AdNetwork.AdMob, AdKind.Banner, AdUnitId, f.message);
                LoadFailed?.Invoke(new LoadAdError(f.code, f.message));
                return;
            }
            IsLoaded = true;
            House = platform.PickHouseAd(AdKind.Banner);
            platform.Note("loaded", AdNetwork.AdMob, AdKind.Banner, AdUnitId, House.Title);
            Loaded?.Invoke();
        });
    }

    public void Show() => hidden = false;

    public void Hide() => hidden = true;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        platform.RemoveBanner(this);
        platform.Note("destroyed", AdNetwork.AdMob, AdKind.Banner, AdUnitId);
    }

    internal void RaiseClicked()
    {
        platform.Note("clicked", AdNetwork.AdMob, AdKind.Banner, AdUnitId);
        platform.After(0, () => Clicked?.Invoke());
    }
}
