namespace Zarvine.Game;

// The results panel: game over, completion, the stage reward and its coins flying to the counter.
public sealed partial class Retry_Next
{
    public const float CoinGatherSpeed = 4000f;

    public void NoThanks()
    {
        gamePlayPanel?.SetActive(false);
        revivepanel?.SetActive(false);
        animPanel?.SetActive(true);
        failCompletePanel?.SetActive(true);
        PrefStore.SetInt(SavedKeys.IsFail, 1);
        audiomanager?.SetActive(true);
        if (stageCoinsText is not null) stageCoinsText.text = "0";
        GAmeOver();
        AdsManager.Instance?.ShowPriorityInterstitial();
    }

    void GAmeOver()
    {
        Time.timeScale = 1f;
        failCompletePanel?.SetActive(true);
        Panel(layout.GameOverTitle)?.SetActive(true);
        Panel(layout.RetryButton)?.SetActive(true);
        Panel(layout.MenuButton)?.SetActive(true);
        StarRecord.ShowFailure(failCompletePanel, layout.Results, layout.Star1Fill, layout.Star2Fill, layout.Star3Fill);
        StarRecord.SaveFailure(Engine);
    }

    public void CompletePanel()
    {
        failCompletePanel?.SetActive(true);
        audiomanager?.SetActive(true);
        gamePlayPanel?.SetActive(false);
        animPanel?.SetActive(true);
        Panel(layout.Star1Fill)?.SetActive(true);
        Panel(layout.Star2Fill)?.SetActive(true);
        Panel(layout.Star3Fill)?.SetActive(true);
        Panel(layout.CompleteTitle)?.SetActive(true);
        Panel(layout.CompletionGroup)?.SetActive(true);
        if (stageCoinsText is not null) stageCoinsText.text = "50";
        Invoke(nameof(ActiveNoThanks), 3f);
        AdsManager.Instance?.ShowAdMobBanner();
    }

    void ActiveNoThanks() => Panel(layout.DeclineDoubling)?.SetActive(true);

    public void RewardOnComplete() => AdsManager.Instance?.ShowRewardedVideToDoubleCoins();

    public void DoubleReward()
    {
        Coins.Earn(PrefStore, StageReward);
        if (stageCoinsText is not null) stageCoinsText.text = "100";
        get2x?.SetActive(false);
        collect?.SetActive(true);
        CancelInvoke(nameof(ActiveNoThanks));
        nothanksbutton2?.SetActive(false);
    }

    public void CancelDoubleReward()
    {
        nothanksbutton2?.SetActive(false);
        get2x?.SetActive(false);
        collect?.SetActive(true);
    }

    public void CollectCoin()
    {
        CoinCollectionSound();
        Startnow = true;
        foreach (var g in layout.CoinGroups)
        {
            var group = Panel(g);
            if (group is null) continue;
            for (int k = 0; k < 3 && k < group.transform.childCount; k++) group.transform.GetChild(k).gameObject.SetActive(true);
        }
        collect?.SetActive(false);
        home?.SetActive(true);
        next?.SetActive(true);
    }

    public void StratCoin()
    {
        Startnow = false;
        Startcoins = true;
        // The owed reward is paid and its note cleared in one write.
        Game.StageReward.Collect(PrefStore, StageReward);
    }

    /// <summary>
    /// How a coin flies: first each group gathers at its point (at most 4000 units a second), then every
    /// coin of every group flies to the counter, the first of a group fastest.
    /// </summary>
    void UpdateCoinFlight()
    {
        if (failCompletePanel is null) return;
        if (Startnow)
        {
            float step = CoinGatherSpeed * Time.deltaTime;
            foreach (var (group, gather) in layout.CoinFlights)
            {
                var g = Panel(group);
                var p = Panel(gather);
                if (g is not null && p is not null) UiMove.Toward(g, p, step);
            }
            if (!IsInvoking(nameof(StratCoin))) Invoke(nameof(StratCoin), 0.01f);
        }

        if (Startcoins)
        {
            var target = Panel(layout.CoinTarget);
            if (target is null) return;
            foreach (var g in layout.CoinGroups)
            {
                var group = Panel(g);
                if (group is null) continue;
                for (int k = 0; k < 3 && k < group.transform.childCount; k++)
                    UiMove.Toward(group.transform.GetChild(k).gameObject, target, (2900f - 100f * k) * Time.deltaTime);
            }
        }
    }
}
