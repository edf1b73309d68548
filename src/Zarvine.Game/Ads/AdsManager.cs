using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The ad manager: banner, interstitial and rewarded requests, and the reward each purpose code pays.
/// Found in the loaded scenes on first use and kept alive from then on. The simulated ad networks are
/// not built yet: a rewarded request pays its reward at once through <see cref="GiveReward"/>, as a
/// watched ad will, and interstitials show nothing.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>Purpose of the rewarded ad in flight: 1 song, 2 continue, 3 store coins, 4 double, 5 menu coins.</summary>
    public int rewardNo;

    /// <summary>The reward gate: a reward pays only while it is open; paying closes it for 0.3 s.</summary>
    public bool reward_ready = true;

    public GameObject? msgPanel, loadingAd, noNet, noAd, nec;

    public bool BannerShown { get; private set; }

    /// <summary>The one ad manager: looked up again whenever the stored one is missing or destroyed, then kept alive.</summary>
    public static AdsManager? Instance
    {
        get
        {
            var shared = GameShared.Current;
            if (!shared.adsManager.Alive())
            {
                shared.adsManager = Engine.Current?.FindFirstObjectOfType<AdsManager>();
                if (shared.adsManager is not null) shared.adsManager.Engine.DontDestroyOnLoad(shared.adsManager.gameObject);
            }
            return shared.adsManager;
        }
    }

    public void ShowAdMobBanner() => BannerShown = true;

    public void HideAdMobBanner() => BannerShown = false;

    public void ShowPriorityInterstitial() { }

    public void ShowPriorityRewarded()
    {
        if (!Device.NetworkReachable)
        {
            PopMessage(noNet);
            return;
        }
        GiveReward();
    }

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

    public void NotEnoughCoins() => PopMessage(nec);

    public void ShowLoadAdMsg()
    {
        msgPanel?.SetActive(true);
        loadingAd?.SetActive(true);
        Invoke(nameof(HideLoadAdMsg), 2f);
    }

    public void HideLoadAdMsg()
    {
        loadingAd?.SetActive(false);
        msgPanel?.SetActive(false);
    }

    void PopMessage(GameObject? message)
    {
        msgPanel?.SetActive(true);
        message?.SetActive(true);
    }

    /// <summary>Pays the reward of <see cref="rewardNo"/> once; repeats within 0.3 s are ignored.</summary>
    public void GiveReward()
    {
        if (!reward_ready) return;
        reward_ready = false;
        switch (rewardNo)
        {
            case 1:
                AudioManager.Instance?.UnlockSongAfterWatchingVideo();
                break;
            case 2:
                if (Retry_Next.instance.Alive()) Retry_Next.instance!.ContinueGame();
                break;
            case 3:
                Coins.Earn(PrefStore, 20);
                FindFirstObjectOfType<Store>()?.UpdateCoinsText();
                break;
            case 4:
                if (Retry_Next.instance.Alive()) Retry_Next.instance!.DoubleReward();
                break;
            case 5:
                if (Menu.instance.Alive()) Menu.instance!.AddRewardAfterWatchingVideo();
                break;
        }
        Invoke(nameof(ReadyAgainReward), 0.3f);
    }

    public void ReadyAgainReward() => reward_ready = true;
}
