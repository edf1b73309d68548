namespace Zarvine.Platform.Ads;

/// <summary>
/// The Orvex ads service: initialise with a game id and test mode, then load and show placements, each
/// answering through its listener on the main thread. "video" is a skippable video (skip after 5 s),
/// "rewardedVideo" a rewarded video with a skip control from the start; only one watched to its end
/// completes. A loaded placement holds one ad until it starts showing.
/// </summary>
public sealed class OrvexAds
{
    public const string VideoPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";
    public const float VideoLength = 10f, VideoSkipAfter = 5f, RewardedLength = 15f;
    public const float InitSeconds = 0.3f;

    readonly AdPlatform platform;
    readonly Dictionary<string, AdKind> placements = new(StringComparer.Ordinal)
    {
        [VideoPlacement] = AdKind.Interstitial,
        [RewardedPlacement] = AdKind.Rewarded,
    };
    readonly HashSet<string> ready = new(StringComparer.Ordinal);
    int initSerial;

    internal OrvexAds(AdPlatform platform) => this.platform = platform;

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>The placements the game id has, with their kind.</summary>
    public IReadOnlyDictionary<string, AdKind> Placements => placements;

    /// <summary>Adds a placement to the game id's set (tests of unexpected placements).</summary>
    public void AddPlacement(string placementId, AdKind kind) => placements[placementId] = kind;

    /// <summary>A placement has a loaded ad waiting to be shown.</summary>
    public bool IsReady(string placementId) => ready.Contains(placementId);

    /// <summary>Starts the service. A second call answers again (complete or failed), with the latest id and mode.</summary>
    public void Initialize(string gameId, bool testMode, IOrvexInitializationListener? listener)
    {
        int serial = ++initSerial;
        platform.Note("initialise", AdNetwork.Orvex, AdKind.Banner, gameId ?? "", testMode ? "test mode" : "");
        if (string.IsNullOrWhiteSpace(gameId))
        {
            platform.After(0, () => listener?.OnInitializationFailed(OrvexInitializationError.InvalidArgument, "The game id is empty."));
            return;
        }
        double delay = !platform.Reachable ? AdPlatform.OfflineFailSeconds : platform.Profile == AdsMode.Slow ? AdPlatform.SlowSeconds : InitSeconds;
        platform.After(delay, () =>
        {
            if (serial != initSerial) return;
            if (!platform.Reachable)
            {
                listener?.OnInitializationFailed(OrvexInitializationError.InternalError, "Initialization failed: the network is unreachable.");
                return;
            }
            IsInitialized = true;
            GameId = gameId;
            TestMode = testMode;
            listener?.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IOrvexLoadListener? listener)
    {
        placementId ??= "";
        var kind = placements.TryGetValue(placementId, out var k) ? k : AdKind.Interstitial;
        platform.Note("requested", AdNetwork.Orvex, kind, placementId);
        void Fail(OrvexLoadError error, string message)
        {
            platform.Note("failed", AdNetwork.Orvex, kind, placementId, message);
            listener?.OnOrvexAdsFailedToLoad(placementId, error, message);
        }
        if (!IsInitialized)
        {
            platform.After(0, () => Fail(OrvexLoadError.Initialization, "The service is not initialised."));
            return;
        }
        if (!placements.ContainsKey(placementId))
        {
            platform.After(0, () => Fail(OrvexLoadError.InvalidArgument, $"Placement '{placementId}' does not exist."));
            return;
        }
        platform.After(platform.LoadDelay(), () =>
        {
            if (platform.LoadFailure() is { } f)
            {
                Fail(f.code == 3 ? OrvexLoadError.NoFill : OrvexLoadError.Internal, f.message);
                return;
            }
            ready.Add(placementId);
            platform.Note("loaded", AdNetwork.Orvex, kind, placementId);
            listener?.OnOrvexAdsAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IOrvexShowListener? listener)
    {
        placementId ??= "";
        var kind = placements.TryGetValue(placementId, out var k) ? k : AdKind.Interstitial;
        string? why = !IsInitialized ? "The service is not initialised."
            : !placements.ContainsKey(placementId) ? $"Placement '{placementId}' does not exist."
            : !ready.Contains(placementId) ? $"Placement '{placementId}' is not ready."
            : platform.Showing is not null ? "Another ad is showing." : null;
        if (why is not null)
        {
            var error = !IsInitialized ? OrvexShowError.NotInitialized
                : !placements.ContainsKey(placementId) ? OrvexShowError.InvalidArgument
                : !ready.Contains(placementId) ? OrvexShowError.NotReady : OrvexShowError.AlreadyShowing;
            platform.Note("show failed", AdNetwork.Orvex, kind, placementId, why);
            platform.After(0, () => listener?.OnOrvexAdsShowFailure(placementId, error, why));
            return;
        }
        ready.Remove(placementId);
        bool rewarded = kind == AdKind.Rewarded;
        var ad = new ShownAd(platform, AdNetwork.Orvex, kind, placementId, TestMode,
            rewarded ? RewardedLength : VideoLength, 0, rewarded ? 0f : VideoSkipAfter, closeOnlyAtEnd: true,
            ended: (a, how) =>
            {
                // Watched to the end is complete however it then leaves the screen.
                var state = how == AdEnd.Skipped ? OrvexShowCompletionState.Skipped
                    : a.Finished ? OrvexShowCompletionState.Completed : OrvexShowCompletionState.Unknown;
                platform.After(0, () => listener?.OnOrvexAdsShowComplete(placementId, state));
            },
            reachedEnd: rewarded ? _ => platform.Note("paid", AdNetwork.Orvex, kind, placementId) : null,
            clicked: _ => platform.After(0, () => listener?.OnOrvexAdsShowClick(placementId)));
        platform.Begin(ad);
        platform.After(0, () => listener?.OnOrvexAdsShowStart(placementId));
    }
}
