using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class LevelLoopTests
{
    [Fact]
    public void TheBuiltInPlayerCompletesLevelOneCollectsAndMovesOn()
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1));
        run.Host.AutoPilot = GameBoot.CreateAutoPilot();
        Assert.True(run.Host.RunUntil(() => run.Scene == SceneMap.SceneOfLevel(2), 60 * 90));
        Assert.Equal(2, run.Prefs.GetInt("LevelsS"));
        Assert.Equal(3, run.Prefs.GetInt("Star1"));
        Assert.Equal(50, run.Prefs.GetInt("Coins"));
        Assert.Empty(run.Engine.Log.Errors);
    }

    [Fact]
    public void TheFinishAndChestRunOnTheirOwnClock()
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1));
        run.Host.AutoPilot = new Level.AutoPlayer();
        var chest = run.Engine.Find("RewardChest")!;
        var coins = chest.transform.GetChild(0).GetChild(2).gameObject;
        var lid = chest.transform.GetChild(0).GetChild(1).GetComponent<ChestLid>()!;
        run.Host.RunFrames(2);
        Assert.False(chest.GetComponent<Animator>()!.enabled); // still until the reward trigger
        Assert.True(run.Host.RunUntil(() => chest.GetComponent<Animator>()!.enabled, 60 * 90));
        Assert.True(finishTrigger.isPlayerfree);
        Assert.NotNull(run.Engine.Find("Main Camera")!.GetComponent<CamRotatae>());
        Assert.False(coins.activeSelf);
        Assert.Equal(0f, lid.openness);
        run.Host.RunFrames(50); // 0.83 s
        Assert.False(coins.activeSelf);
        // The lid has swung open on its hinge before the coins fly: its front edge is up above the back.
        Assert.True(lid.openness > 0.95f);
        Assert.True(lid.transform.TransformPoint(new Vector3(0, 0, 0.9f)).Y > lid.transform.position.Y + 0.5f);
        run.Host.RunFrames(2);  // 0.85 s after the chest opened
        Assert.True(coins.activeSelf);
        Assert.False(Retry_Next.instance!.failCompletePanel!.activeSelf);
        run.Host.RunFrames(37); // 1.48 s
        Assert.False(Retry_Next.instance.failCompletePanel.activeSelf);
        Assert.Equal(0, run.Prefs.GetInt("LevelsS"));
        run.Host.RunFrames(2);  // 1.5 s: recorded and the panel opens
        Assert.True(Retry_Next.instance.failCompletePanel.activeSelf);
        Assert.Equal(2, run.Prefs.GetInt("LevelsS"));
        Assert.Equal(3, run.Prefs.GetInt("Star1"));
    }
}
