using Zarvine.Platform;

namespace Zarvine.Game;

// What the rest of the game asks of the ad manager: a rewarded or an interstitial ad from the preferred
// network (Orvex first, AdMob second) after a one-second loading message, the messages, and the reward
// each purpose code pays. The delays are named scheduled calls on game time, so a pause holds them.
public sealed partial class AdsManager
{
    public const float ShowDelay = 1f, LoadMsgSeconds = 2f, RewardGateSeconds = 0.3f;
    public const int CoinsForVideo = 20;

    public void ShowPriorityRewarded()
    {
        if (!Device.NetworkReachable)
        {
            PopMessage(noNet);
            return;
        }
        // A second press during the loading second (the message keeps off the button) would queue a second ad.
        if (IsInvoking(nameof(ShowOrvexRewarded)) || IsInvoking(nameof(ShowAdmobRewardedAfterMsg))) return;
        bool admobReady = rewardedAd is not null && rewardedAd.CanShowAd();
        if (isRewardedReady)
        {
            ShowLoadAdMsg();
            Invoke(nameof(ShowOrvexRewarded), ShowDelay);
        }
        else if (admobReady)
        {
            ShowLoadAdMsg();
            Invoke(nameof(ShowAdmobRewardedAfterMsg), ShowDelay);
        }
        else PopMessage(noAd);
        if (!admobReady) RequestRewarded();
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

    /// <summary>The AdMob rewarded ad, if it can still be shown once the loading message has run its second.</summary>
    public void ShowAdmobRewardedAfterMsg()
    {
        if (rewardedAd is null || !rewardedAd.CanShowAd())
        {
            RequestRewarded();
            return;
        }
        rewardedOnScreen = rewardedAd;
        rewardedAd.Show(_ => GiveReward());
    }

    public void ShowPriorityInterstitial()
    {
        if (IsInvoking(nameof(ShowOrvexInterstitialAd)) || IsInvoking(nameof(ShowAdmobInterAfterMsg))) return;
        bool admobReady = interstitialAd is not null && interstitialAd.CanShowAd();
        if (isInterstitialReady)
        {
            ShowLoadAdMsg();
            Invoke(nameof(ShowOrvexInterstitialAd), ShowDelay);
        }
        else if (admobReady)
        {
            ShowLoadAdMsg();
            Invoke(nameof(ShowAdmobInterAfterMsg), ShowDelay);
        }
        if (!admobReady) RequestInterstitial();
    }

    public void ShowAdmobInterAfterMsg() => ShowAdMobInterstitial();

    // ---------------------------------------------------------------- messages

    public void NotEnoughCoins() => PopMessage(nec);

    public void ShowLoadAdMsg()
    {
        if (!SetActive(msgPanel, true) || !SetActive(loadingAd, true)) return;
        Invoke(nameof(HideLoadAdMsg), LoadMsgSeconds);
    }

    public void HideLoadAdMsg()
    {
        if (SetActive(loadingAd, false)) SetActive(msgPanel, false);
    }

    /// <summary>A change of focus either way takes the loading message down.</summary>
    public void OnApplicationFocus(bool focus) => HideLoadAdMsg();

    bool adCovered;

    // A full-screen ad taking the screen and the input, and giving them back, is this game's change of
    // focus: the hosts report no window focus of their own.
    public override void Update()
    {
        bool covered = Engine.Ads.Showing is not null;
        if (covered == adCovered) return;
        adCovered = covered;
        OnApplicationFocus(!covered);
    }

    void PopMessage(GameObject? message)
    {
        if (!SetActive(msgPanel, true) || !SetActive(message, true)) return;
        message.GetComponent<TweenScale>()?.Restart();
    }

    // ---------------------------------------------------------------- rewards

    /// <summary>Pays the reward of <see cref="rewardNo"/> once; repeats within 0.3 s are ignored.</summary>
    public void GiveReward()
    {
        if (!reward_ready) return;
        reward_ready = false;
        switch (rewardNo)
        {
            case 1:
                var songs = AudioManager.Instance;
                if (songs is not null) songs.UnlockSongAfterWatchingVideo();
                else Log.Debug("Reward 1: no song list in this scene; no song unlocked");
                break;
            case 2:
                if (Retry_Next.instance.Alive()) Retry_Next.instance!.ContinueGame();
                else Log.Debug("Reward 2: no level in this scene; nothing to continue");
                break;
            case 3:
                Coins.Earn(PrefStore, CoinsForVideo);
                if (FindFirstObjectOfType<Store>() is null) Log.Debug($"Reward 3: {CoinsForVideo} coins added; no store in this scene to show them");
                break;
            case 4:
                if (Retry_Next.instance.Alive()) Retry_Next.instance!.DoubleReward();
                else Log.Debug("Reward 4: no level in this scene; no reward to double");
                break;
            case 5:
                if (Menu.instance.Alive()) Menu.instance!.AddRewardAfterWatchingVideo();
                else Log.Debug("Reward 5: no main menu in this scene; no coins added");
                break;
        }
        Invoke(nameof(ReadyAgainReward), RewardGateSeconds);
    }

    public void ReadyAgainReward() => reward_ready = true;
}
