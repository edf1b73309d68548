/*
 * Drives the panel at the end of a level. A failure enters through NoThanks, which records it and
 * goes on to GAmeOver; a finish enters through CompletePanel, which offers to double the reward
 * and leads through DoubleReward or CancelDoubleReward to CollectCoin. Two flags then run the
 * coins: Startnow makes UpdateCoinFlight gather the groups and schedule StratCoin, which pays the
 * reward and swaps Startnow for Startcoins, the flight to the counter. The chained SetActive and
 * Needs checks end a step at the first that fails, leaving the rest undone.
 */
namespace Zarvine.Game;

// The results panel: game over, completion, the stage reward and its coins flying to the counter.
public sealed partial class Retry_Next
{
    public const float CoinGatherSpeed = 4000f;

    public void NoThanks()
    {
        if (!SetActive(gamePlayPanel, false) || !SetActive(revivepanel, false) || !SetActive(animPanel, true)
            || !SetActive(failCompletePanel, true)) return;
        // The saved flag also turns CanPause false, so the pause keys cannot pause a failed run.
        PrefStore.SetInt(SavedKeys.IsFail, 1);
        if (!SetActive(audiomanager, true) || !Needs(stageCoinsText)) return;
        stageCoinsText.text = "0";
        GAmeOver();
        AdsManager.Instance?.ShowPriorityInterstitial();
    }

    void GAmeOver()
    {
        // Pausing stops the clock with a scale of 0; time has to run again on this panel.
        Time.timeScale = 1f;
        if (!SetActive(failCompletePanel, true) || !SetActive(Panel(layout.GameOverTitle), true)
            || !SetActive(Panel(layout.RetryButton), true) || !SetActive(Panel(layout.MenuButton), true)) return;
        StarRecord.ShowFailure(this, failCompletePanel, layout.Results, layout.Star1Fill, layout.Star2Fill, layout.Star3Fill);
        StarRecord.SaveFailure(Engine);
    }

    public void CompletePanel()
    {
        if (!SetActive(failCompletePanel, true) || !SetActive(audiomanager, true) || !SetActive(gamePlayPanel, false)
            || !SetActive(animPanel, true) || !SetActive(Panel(layout.Star1Fill), true) || !SetActive(Panel(layout.Star2Fill), true)
            || !SetActive(Panel(layout.Star3Fill), true) || !SetActive(Panel(layout.CompleteTitle), true)
            || !SetActive(Panel(layout.CompletionGroup), true) || !Needs(stageCoinsText)) return;
        stageCoinsText.text = "50";
        Invoke(nameof(ActiveNoThanks), 3f);
        AdsManager.Instance?.ShowAdMobBanner();
    }

    void ActiveNoThanks() => SetActive(Panel(layout.DeclineDoubling), true);

    public void RewardOnComplete() => AdsManager.Instance?.ShowRewardedVideToDoubleCoins();

    /// <summary>
    /// Earns one StageReward at once, before a failed panel check can return; StratCoin pays the
    /// other after collecting, so the label goes from 50 to 100.
    /// </summary>
    public void DoubleReward()
    {
        Coins.Earn(PrefStore, StageReward);
        if (!Needs(stageCoinsText)) return;
        stageCoinsText.text = "100";
        if (!SetActive(get2x, false) || !SetActive(collect, true)) return;
        // Within 3 s of completion this call is still pending and would show the decline control
        // after the doubling.
        CancelInvoke(nameof(ActiveNoThanks));
        SetActive(nothanksbutton2, false);
    }

    public void CancelDoubleReward()
    {
        if (!SetActive(nothanksbutton2, false) || !SetActive(get2x, false)) return;
        SetActive(collect, true);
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
        if (!SetActive(collect, false) || !SetActive(home, true)) return;
        SetActive(next, true);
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
            // Startnow holds over several frames, so the check keeps a single StratCoin pending;
            // StratCoin clears Startnow, which ends the scheduling.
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
                // For k = 0, 1, 2 the speeds are 2900, 2800 and 2700 units a second, so at 60
                // frames a second the first coin moves about 48 units a frame. A group may hold
                // fewer than three coins.
                for (int k = 0; k < 3 && k < group.transform.childCount; k++)
                    UiMove.Toward(group.transform.GetChild(k).gameObject, target, (2900f - 100f * k) * Time.deltaTime);
            }
        }
    }
}
