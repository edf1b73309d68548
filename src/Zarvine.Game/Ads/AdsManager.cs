using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The ad manager: banner, interstitial and rewarded requests, and the reward each purpose code pays.
/// Found in the loaded scenes on first use and kept alive from then on. The ad networks themselves are
/// not built yet: requests set their purpose code and show nothing.
/// </summary>
public sealed class AdsManager : Component
{
    static AdsManager? _instance;

    /// <summary>Purpose of the rewarded ad in flight: 1 song, 2 continue, 3 store coins, 4 double, 5 menu coins.</summary>
    public int rewardNo;

    public bool BannerShown { get; private set; }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Engine.RegisterStaticReset(_ => _instance = null);

    /// <summary>The one ad manager: looked up again whenever the stored one is missing or destroyed, then kept alive.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (!_instance.Alive())
            {
                _instance = GameStatics.Engine?.FindFirstObjectOfType<AdsManager>();
                if (_instance is not null) _instance.Engine.DontDestroyOnLoad(_instance.gameObject);
            }
            return _instance;
        }
    }

    public void ShowAdMobBanner() => BannerShown = true;

    public void HideAdMobBanner() => BannerShown = false;

    public void ShowPriorityInterstitial() { }

    public void ShowPriorityRewarded() { }

    public void ShowRewardedVideToUnlockSong()
    {
        rewardNo = 1;
        ShowPriorityRewarded();
    }

    public void ShowRewardedVideToContiGame()
    {
        rewardNo = 2;
        ShowPriorityRewarded();
    }

    public void ShowRewardedVideToCoins()
    {
        rewardNo = 3;
        ShowPriorityRewarded();
    }

    public void ShowRewardedVideToDoubleCoins()
    {
        rewardNo = 4;
        ShowPriorityRewarded();
    }

    public void ShowRewardedVideoToGetCoinsOnMAin()
    {
        rewardNo = 5;
        ShowPriorityRewarded();
    }

    public void NotEnoughCoins() { }

    public void ShowLoadAdMsg() { }

    public void GiveReward() { }
}
