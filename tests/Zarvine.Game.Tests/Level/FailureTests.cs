/*
 * Drives straight levels into a failure and checks what follows on screen, in physics, in
 * vibration and in the saved stars. FanLevel and BlockLevel each put one hazard on the lane, a fan
 * or an enemy block, because the two kinds fail through different panels. The tests hold a touch
 * until Failed turns true, or skip the drive and call Nothanks on the hazard directly. Each
 * LevelRun is disposed with its test, but obstacleRotator.starCount is static, so a test that
 * depends on it sets it first.
 */
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class FailureTests
{
    static LevelData FanLevel()
    {
        var d = LevelRun.Straight();
        d.rotators.Add(LevelRun.StillFan(12));
        return d;
    }

    static LevelData BlockLevel()
    {
        var d = LevelRun.Straight(kind: LevelData.KindEnemies);
        // A patrol whose two waypoints are both on the lane: a block that stays in the way.
        d.enemies.Add(new EnemyData { at = 12, mover = "playerController", span = 0.05f, start = 0 });
        return d;
    }

    [Fact]
    public void TouchingAFanFailsTheRunOnceAndOpensTheReviveOffer()
    {
        using var l = new LevelRun(FanLevel());
        l.Host.Touch();
        // 300 frames are a ceiling, five seconds at 60 a second: a fan that did not catch would
        // end the wait with false instead of hanging the test.
        Assert.True(l.Host.RunUntil(() => l.Failed, 300));
        Assert.InRange(l.Scene.Player.transform.position.Z, 10f, 12f);
        Assert.True(l.Child(0).activeSelf);
        Assert.False(l.Child(3).activeSelf);
        Assert.False(l.Scene.Player.GetComponent<Collider>()!.enabled);
        Assert.Equal(1, l.Engine.Device.VibrationCount);
        Assert.True(l.Hud.revivepanel!.activeSelf);

        // The distance is compared exactly, with the finger still down, so held input must not
        // creep the runner forward once it has failed.
        float frozen = l.Runner.distanceTravelled;
        l.Host.RunFrames(60);
        Assert.Equal(frozen, l.Runner.distanceTravelled);
        Assert.Equal(1, l.Engine.Device.VibrationCount); // the collider is off: no second contact
    }

    [Fact]
    public void ARevivedRunnerLeftInsideTheArmStaysAliveUntilItDrivesOffAndThenClearsIt()
    {
        using var l = new LevelRun(FanLevel());
        l.Run.LetAdsLoad();
        l.Host.Touch();
        Assert.True(l.Host.RunUntil(() => l.Failed, 300));
        // The finger is lifted before the ad so that no held press drives the revived runner off
        // at once.
        l.Host.Release();
        l.Run.WatchRewarded(l.Hud.RewardcontiGame);
        Assert.False(l.Failed);

        // No input: the runner stands in the arm, untouchable, for as long as the player waits.
        l.Host.RunFrames(60 * 4);
        Assert.False(l.Failed);
        Assert.True(l.Hud.taptext!.activeSelf);
        Assert.False(l.Scene.Player.GetComponent<Collider>()!.enabled);

        // Driving off starts the blink; the arm is behind the runner before it can be hit again.
        l.Host.Touch();
        l.Host.RunFrames(60 * 3);
        Assert.False(l.Failed);
        Assert.True(l.Scene.Player.GetComponent<Collider>()!.enabled);
        Assert.True(l.Scene.Player.transform.position.Z > 13f);
    }

    [Fact]
    public void VibrationFollowsTheSavedSetting()
    {
        using var l = new LevelRun(FanLevel(), p => p.SetInt("Vibrate", 0));
        l.Host.Touch();
        Assert.True(l.Host.RunUntil(() => l.Failed, 300));
        Assert.Equal(0, l.Engine.Device.VibrationCount);
    }

    [Fact]
    public void AContactWhileAlreadyFailedStillPausesAndRestartsTheCountdownWithoutFailingAgain()
    {
        using var l = new LevelRun(FanLevel());
        l.Host.Touch();
        Assert.True(l.Host.RunUntil(() => l.Failed, 300));
        // Time is let pass first so that reading 25 below shows a restart and not a countdown that
        // has hardly begun.
        l.Host.RunFrames(120);
        var fan = l.Engine.FindFirstObjectOfType<obstacleRotator>()!;
        l.Child(0).SetActive(false); // a second Failfunc would switch it on again
        // The handler is called by hand because the failure switched the player's collider off,
        // and physics would report no second contact.
        fan.OnTriggerEnter(l.Scene.Player.GetComponent<Collider>()!);
        Assert.False(l.Child(0).activeSelf);
        Assert.Equal("25", l.Hud.reviveCountText!.text);
        Assert.Equal(2, l.Engine.Device.VibrationCount);
    }

    [Fact]
    public void TouchingAnEnemyBlockShowsTheCrashObjectsInsteadOfTheReviveOffer()
    {
        using var l = new LevelRun(BlockLevel());
        l.Host.Touch();
        Assert.True(l.Host.RunUntil(() => l.Failed, 300));
        Assert.True(l.Engine.FindPath("Canvas/4/1")!.activeInHierarchy);
        Assert.True(l.Engine.FindPath("Canvas/4/2")!.activeInHierarchy);
        Assert.False(l.Hud.revivepanel!.activeSelf);
        Assert.False(l.Scene.Player.GetComponent<Collider>()!.enabled);
        Assert.Equal(1, l.Engine.Device.VibrationCount);
        l.Host.RunFrame();
        // Over the crash the pause button would do nothing: it is hidden; the overlay's button says where it leads.
        Assert.False(l.Hud.pauseButton!.activeInHierarchy);
        Assert.Equal("See results", l.Engine.FindPath("Canvas/4/2/Label")!.GetComponent<Text>()!.text);

        // The crash overlay's button leads to the result panel, whose retry reloads the level.
        l.Host.Press("Canvas/4/2");
        Assert.True(l.Engine.FindPath("Canvas/0")!.activeSelf);
        // Both numbers are taken before the press: one more load at the same index is what tells a
        // retry from a move to another scene.
        int scene = l.Engine.Scenes.activeSceneIndex;
        int loads = l.Engine.Scenes.LoadCount;
        l.Host.Press("Canvas/0/Retry");
        l.Host.RunFrame();
        Assert.Equal(loads + 1, l.Engine.Scenes.LoadCount);
        Assert.Equal(scene, l.Engine.Scenes.activeSceneIndex);
    }

    /// <summary>
    /// The first star falls between 0.30 and 0.36, the second between 0.50 and 0.66, the third
    /// between 0.70 and 0.97. At 0.97 the record gets 3 while the panel stays at 2.
    /// </summary>
    [Theory]
    [InlineData(0.30f, 0, 0)]
    [InlineData(0.36f, 1, 1)]
    [InlineData(0.50f, 1, 1)]
    [InlineData(0.66f, 2, 2)]
    [InlineData(0.70f, 2, 2)]
    [InlineData(0.97f, 2, 3)] // the panel never shows a third star on failure; the record may hold it
    public void StarsOnTheResultPanelsAndTheRecordFollowTheThresholds(float progress, int shown, int record)
    {
        using (var l = new LevelRun(FanLevel()))
        {
            obstacleRotator.starCount = progress;
            l.Engine.FindFirstObjectOfType<obstacleRotator>()!.Nothanks();
            var panel = l.Engine.FindPath("Canvas/4")!;
            Assert.True(panel.activeSelf);
            Assert.True(SceneAt.Path(panel, 4, 1)!.activeSelf);
            Assert.Equal(shown, Filled(panel, 1, 2, 3));
            Assert.Equal(record, l.Prefs.GetInt("Star1"));
            Assert.Equal(1f, l.Engine.Time.timeScale);
        }
        using (var l = new LevelRun(BlockLevel()))
        {
            // The enemy panel takes its progress from the same static field, though its Nothanks
            // belongs to EnemyCube.
            obstacleRotator.starCount = progress;
            l.Engine.FindFirstObjectOfType<EnemyCube>()!.Nothanks();
            var panel = l.Engine.FindPath("Canvas/0")!;
            Assert.True(panel.activeSelf);
            Assert.Equal(shown, Filled(panel, 6, 7, 8));
            Assert.Equal(record, l.Prefs.GetInt("Star1"));
        }
    }

    [Fact]
    public void AFailureOnALevelBelowTheHighestUnlockedSavesNoStars()
    {
        // With 5 as the highest unlocked, a failure on level 1 must leave both keys at 0; the same
        // 0.97 on the highest level would record 3 stars.
        using var l = new LevelRun(FanLevel(), p => p.SetInt("LevelsS", 5));
        obstacleRotator.starCount = 0.97f;
        l.Engine.FindFirstObjectOfType<obstacleRotator>()!.Nothanks();
        Assert.Equal(0, l.Prefs.GetInt("Star1"));
        Assert.Equal(0, l.Prefs.GetInt("Star5"));
    }

    [Fact]
    public void NothanksHidesTheFailureLookTwoSecondsLater()
    {
        using var l = new LevelRun(FanLevel());
        // Nothing has failed here, so the look is switched on by hand. Frame 119 is just short of
        // two seconds at 60 a second, frame 121 just past.
        l.Child(0).SetActive(true);
        l.Engine.FindFirstObjectOfType<obstacleRotator>()!.Nothanks();
        l.Host.RunFrames(119);
        Assert.True(l.Child(0).activeSelf);
        l.Host.RunFrames(2);
        Assert.False(l.Child(0).activeSelf);
    }

    /// <summary>
    /// Counts the slots whose first child is switched on; with 6 and 7 lit and 8 dark it returns 2.
    /// activeSelf ignores the parents, and a count does not say which stars are lit.
    /// </summary>
    static int Filled(GameObject panel, params int[] slots)
    {
        int n = 0;
        foreach (int s in slots)
            if (panel.transform.GetChild(s).GetChild(0).gameObject.activeSelf) n++;
        return n;
    }
}
