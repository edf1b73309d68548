using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class RewardDispatchTests
{
    [Fact]
    public void ARewardPaysOnceUntilTheGateReopensAfterThreeTenthsOfASecond()
    {
        using var run = new GameRun(SceneMap.MainMenu);
        var ads = AdsManager.Instance!;
        ads.ShowRewardedVideToCoins();
        ads.GiveReward(); // a second callback for the same ad
        Assert.Equal(20, run.Prefs.GetInt("Coins"));
        run.Host.RunFrames(17);
        ads.GiveReward();
        Assert.Equal(20, run.Prefs.GetInt("Coins"));
        run.Host.RunFrames(2);
        ads.GiveReward(); // the code is kept: a later completed ad pays the same purpose again
        Assert.Equal(40, run.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void WithoutANetworkARewardedRequestOnlySetsItsCode()
    {
        var device = new DeviceServices { NetworkReachable = false };
        var engine = GameBoot.Boot(new GameBootOptions { Device = device }, SceneMap.MainMenu);
        var ads = AdsManager.Instance!;
        ads.ShowRewardedVideToCoins();
        Assert.Equal(3, ads.rewardNo);
        Assert.Equal(0, engine.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void ALevelRewardOutsideALevelChangesNothingButReArmsTheGate()
    {
        using var run = new GameRun(SceneMap.MainMenu);
        var ads = AdsManager.Instance!;
        ads.ShowRewardedVideToDoubleCoins();
        Assert.False(ads.reward_ready);
        Assert.Equal(0, run.Prefs.GetInt("Coins"));
        run.Host.RunFrames(19);
        Assert.True(ads.reward_ready);
    }
}
