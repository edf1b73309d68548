using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game;

/// <summary>
/// The ad manager: the one object through which the game uses both ad networks (AdMob for app-open,
/// banner, interstitial and rewarded ads; Orvex for interstitial and rewarded placements). Found in the
/// loaded scenes on first use and kept alive from then on; an <see cref="AdsInitializer"/> hands it the
/// ids and starts the networks. This file holds the networks' side; AdsManager.Priority.cs the requests
/// the rest of the game makes, the messages and the rewards.
/// </summary>
public sealed partial class AdsManager : Component, IOrvexInitializationListener, IOrvexLoadListener, IOrvexShowListener
{
    public string bannerId = "", interstitialId = "", rewardedId = "", orvexId = "";
    public bool testMode;

    public BannerView? _bannerView;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;
    public AppOpenAd? appOpenAd;

    public GameObject? msgPanel, noNet, noAd, nec, loadingAd;

    public string orvex_Interstitial_Id = OrvexAds.VideoPlacement;
    public string orvex_Rewarded_Id = OrvexAds.RewardedPlacement;
    public bool isRewardedReady, isInterstitialReady;

    /// <summary>The app-open ad has not yet reached its show step in this run.</summary>
    public bool isFirstLoad = true;
    public string appOpenId = "";
    public DateTime expireTime;

    /// <summary>Purpose of the rewarded ad asked for: 1 song, 2 continue, 3 store coins, 4 double, 5 menu coins.</summary>
    public int rewardNo;

    /// <summary>The reward gate: a reward pays only while it is open; paying closes it for 0.3 s.</summary>
    public bool reward_ready = true;

    // The AdMob ad each format has on screen: a reload must not pull it away from the viewer.
    FullScreenAd? interstitialOnScreen, rewardedOnScreen;

    AdMobSdk AdMob => Engine.Ads.AdMob;
    OrvexAds Orvex => Engine.Ads.Orvex;

    /// <summary>The one ad manager: looked up again whenever the stored one is missing or destroyed, then kept alive.</summary>
    public static AdsManager? Instance
    {
        get
        {
            var shared = AdsState.Current;
            if (!shared.adsManager.Alive())
            {
                shared.adsManager = Engine.Current?.FindFirstObjectOfType<AdsManager>();
                if (shared.adsManager is not null) shared.adsManager.Engine.DontDestroyOnLoad(shared.adsManager.gameObject);
            }
            return shared.adsManager;
        }
    }

    /// <summary>A loaded banner view that is not hidden (it is drawn once it has loaded).</summary>
    public bool BannerShown => _bannerView is { IsDestroyed: false, IsVisible: true };

    public void SetIds(string appOpen, string banner, string interstitial, string rewarded, string orvexGameId, bool orvexTestMode)
    {
        appOpenId = appOpen ?? "";
        bannerId = banner ?? "";
        interstitialId = interstitial ?? "";
        rewardedId = rewarded ?? "";
        orvexId = orvexGameId ?? "";
        testMode = orvexTestMode;
    }

    /// <summary>The start-up sequence: every format is loaded afresh; no step waits for another.</summary>
    public void InitializeSDKandLoadAds()
    {
        AdMob.SetRequestConfiguration(new RequestConfiguration { SameAppKeyEnabled = true });
        AdMob.Initialize(_ => { });
        LoadAppOpenAd();
        RequestInterstitial();
        RequestRewarded();
        RequestBanner();
        InitOrvexAd();
    }

    public AdRequest AdRequestBuild() => new();

    // ---------------------------------------------------------------- app-open

    public void LoadAppOpenAd()
    {
        if (appOpenAd is not null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        AdMob.LoadAppOpenAd(appOpenId, new AdRequest(), (ad, error) =>
        {
            // A failed app-open load is silent and not retried.
            if (ad is null || error is not null || IsDestroyed) return;
            if (appOpenAd is not null && appOpenAd != ad) appOpenAd.Destroy();
            expireTime = Device.LocalNow.AddHours(4);
            appOpenAd = ad;
            RegisterEventHandlers(ad);
            if (isFirstLoad) StartCoroutine(ShowAppOpenAd());
        });
    }

    public IEnumerator<object?> ShowAppOpenAd()
    {
        if (Runs.PracticeRun.HoldsAds(Engine)) yield break;
        if (appOpenAd is null || !appOpenAd.CanShowAd()) yield break;
        ShowLoadAdMsg();
        yield return new WaitForSecondsRealtime(1.5f);
        appOpenAd?.Show();
        isFirstLoad = false;
    }

    public void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.FullScreenClosed += LoadAppOpenAd;
        ad.FullScreenFailed += _ => { if (appOpenAd is not null) RegisterReloadHandler(appOpenAd); };
    }

    public void RegisterReloadHandler(AppOpenAd ad)
    {
        ad.FullScreenClosed += LoadAppOpenAd;
        ad.FullScreenFailed += _ => LoadAppOpenAd();
    }

    /// <summary>An app-open ad is held and still within its four hours.</summary>
    public bool IsAdAvailable => appOpenAd is not null && Device.LocalNow < expireTime;

    /// <summary>Foreground handler: the platform has no app-state notification yet, so nothing attaches it.</summary>
    public void OnAppStateChanged(bool foreground)
    {
        if (foreground && IsAdAvailable) StartCoroutine(ShowAppOpenAd());
    }

    // ---------------------------------------------------------------- banner

    public void RequestBanner()
    {
        if (_bannerView is null || _bannerView.IsDestroyed) CreateBannerView();
        var request = AdRequestBuild();
        Log.Debug("Loading banner ad.");
        _bannerView!.Load(request);
    }

    public void CreateBannerView()
    {
        Log.Debug("Creating banner view");
        _bannerView?.Destroy();
        _bannerView = AdMob.CreateBannerView(bannerId, AdSize.FullWidthAdaptive(AdMob.ScreenWidthDp), AdPosition.Bottom);
    }

    public void ShowAdMobBanner()
    {
        // Practice and replays show no ads.
        if (Runs.PracticeRun.HoldsAds(Engine)) _bannerView?.Hide();
        else _bannerView?.Show();
    }

    public void HideAdMobBanner() => _bannerView?.Hide();

    public void DestroyBannerAd() => _bannerView?.Destroy();

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    // ---------------------------------------------------------------- interstitial

    public void RequestInterstitial()
    {
        if (interstitialAd is not null)
        {
            // The one on screen is replaced when it closes.
            if (interstitialAd == interstitialOnScreen) return;
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        Log.Debug("Loading the interstitial ad.");
        AdMob.LoadInterstitialAd(interstitialId, AdRequestBuild(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            if (IsDestroyed) { ad.Destroy(); return; }
            Log.Debug("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            if (interstitialAd is not null && interstitialAd != interstitialOnScreen) interstitialAd.Destroy();
            interstitialAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    public void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.FullScreenOpened += () => interstitialOnScreen = ad;
        ad.FullScreenClosed += () =>
        {
            if (interstitialOnScreen == ad) interstitialOnScreen = null;
            RequestInterstitial();
            Log.Debug("Interstitial ad full screen content closed.");
        };
        ad.FullScreenFailed += e =>
        {
            if (interstitialOnScreen == ad) interstitialOnScreen = null;
            Log.Error("Interstitial ad failed to open full screen content with error : " + e);
        };
    }

    public void ShowAdMobInterstitial()
    {
        if (Runs.PracticeRun.HoldsAds(Engine)) return;
        if (interstitialAd is not null && interstitialAd.CanShowAd())
        {
            interstitialOnScreen = interstitialAd;
            interstitialAd.Show();
        }
        else RequestInterstitial();
    }

    // ---------------------------------------------------------------- rewarded

    public void RequestRewarded()
    {
        if (rewardedAd is not null)
        {
            if (rewardedAd == rewardedOnScreen) return;
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Log.Debug("Loading the rewarded ad.");
        AdMob.LoadRewardedAd(rewardedId, AdRequestBuild(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            if (IsDestroyed) { ad.Destroy(); return; }
            Log.Debug("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            if (rewardedAd is not null && rewardedAd != rewardedOnScreen) rewardedAd.Destroy();
            rewardedAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    public void RegisterEventHandlers(RewardedAd ad)
    {
        ad.FullScreenOpened += () => rewardedOnScreen = ad;
        ad.FullScreenClosed += () =>
        {
            if (rewardedOnScreen == ad) rewardedOnScreen = null;
            RequestRewarded();
            Log.Debug("Rewarded ad full screen content closed.");
        };
        ad.FullScreenFailed += e =>
        {
            if (rewardedOnScreen == ad) rewardedOnScreen = null;
            Log.Error("Rewarded ad failed to open full screen content with error : " + e);
        };
    }

    public void ShowAdmobRewarded()
    {
        if (Runs.PracticeRun.HoldsAds(Engine)) return;
        if (rewardedAd is null || !rewardedAd.CanShowAd())
        {
            RequestRewarded();
            return;
        }
        rewardedOnScreen = rewardedAd;
        rewardedAd.Show(_ => GiveReward());
    }

    // ---------------------------------------------------------------- Orvex

    public void InitOrvexAd()
    {
        if (!string.IsNullOrEmpty(orvexId)) Orvex.Initialize(orvexId, testMode, this);
    }

    public void OnInitializationComplete()
    {
        Orvex.Load(orvex_Interstitial_Id, this);
        Orvex.Load(orvex_Rewarded_Id, this);
    }

    public void OnInitializationFailed(OrvexInitializationError error, string message) { }

    public void OnOrvexAdsAdLoaded(string placementId)
    {
        if (placementId == orvex_Rewarded_Id) isRewardedReady = true;
        if (placementId == orvex_Interstitial_Id) isInterstitialReady = true;
    }

    public void OnOrvexAdsFailedToLoad(string placementId, OrvexLoadError error, string message) { }

    public void ShowOrvexRewarded()
    {
        if (!Runs.PracticeRun.HoldsAds(Engine)) Orvex.Show(orvex_Rewarded_Id, this);
    }

    public void ShowOrvexInterstitialAd()
    {
        if (!Runs.PracticeRun.HoldsAds(Engine)) Orvex.Show(orvex_Interstitial_Id, this);
    }

    public void OnOrvexAdsShowStart(string placementId)
    {
        if (placementId == orvex_Rewarded_Id)
        {
            isRewardedReady = false;
            Orvex.Load(orvex_Rewarded_Id, this);
        }
        else if (placementId == orvex_Interstitial_Id)
        {
            isInterstitialReady = false;
            Orvex.Load(orvex_Interstitial_Id, this);
        }
    }

    public void OnOrvexAdsShowClick(string placementId) { }

    public void OnOrvexAdsShowComplete(string placementId, OrvexShowCompletionState state)
    {
        if (placementId != orvex_Rewarded_Id || state != OrvexShowCompletionState.Completed) return;
        Log.Debug("Orvex Ads Rewarded Ad Completed");
        GiveReward();
    }

    public void OnOrvexAdsShowFailure(string placementId, OrvexShowError error, string message) { }

    public override void OnDestroy()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
    }
}
