/*
 * Follows the reward for passing a level from the moment it is owed until it is paid or given up.
 * Passing stores the amount under StageReward.DueKey while Coins stays unchanged. Collecting pays
 * it and clears the key, leaving the results clears it unpaid, and a start that still finds an
 * amount there pays it and shows a toast. The tests share CompletedNotCollected to reach the
 * results and use Relaunch to start again on the same save. The last test covers SetInts, which
 * writes several values together.
 */
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class StageRewardTests
{
    /// <summary>Level 1 played to the moment it is recorded as passed, its results panel open, nothing collected.</summary>
    static GameRun CompletedNotCollected()
    {
        // The run gets a named folder so that the save outlives a relaunch; each caller deletes
        // it.
        var run = new GameRun(SceneMap.SceneOfLevel(1), dataDir: Path.Combine(Path.GetTempPath(), "zarvine-test-" + Guid.NewGuid().ToString("N")));
        run.Engine.AutoPilot = new Level.AutoPlayer();
        // The wait ends as soon as three stars are stored for level 1, or fails after 5400 frames,
        // which is 90 seconds of play.
        Assert.True(run.Host.RunUntil(() => run.Prefs.GetInt("Star1") == 3, 60 * 90));
        // The autopilot is removed so that it cannot go on to act on the results panel.
        run.Engine.AutoPilot = null;
        return run;
    }

    [Fact]
    public void A_reward_left_on_the_results_panel_is_paid_at_the_next_start_once_and_the_player_is_told()
    {
        using var run = CompletedNotCollected();
        try
        {
            Assert.Equal(0, run.Prefs.GetInt("Coins"));
            Assert.Equal(50, run.Prefs.GetInt(StageReward.DueKey));

            // Closed on the results panel: the next start pays and says so.
            run.Relaunch();
            Assert.Equal(50, run.Prefs.GetInt("Coins"));
            Assert.Equal(0, run.Prefs.GetInt(StageReward.DueKey));
            Assert.Contains(run.Engine.Device.Toasts, t => t.Contains("50 coins"));

            // A second start pays nothing more.
            run.Relaunch();
            Assert.Equal(50, run.Prefs.GetInt("Coins"));
            Assert.Empty(run.Engine.Device.Toasts);
        }
        finally
        {
            Directory.Delete(run.DataDir, true);
        }
    }

    [Fact]
    public void A_collected_reward_is_not_paid_again_at_the_next_start()
    {
        using var run = CompletedNotCollected();
        try
        {
            run.Host.RunFrames(2);
            // The double-reward offer is cancelled first, so Collect pays the plain 50.
            Retry_Next.instance!.CancelDoubleReward();
            run.Host.Press("Canvas/4/7/Collect");
            run.Host.RunFrames(30);
            Assert.Equal(50, run.Prefs.GetInt("Coins"));
            Assert.Equal(0, run.Prefs.GetInt(StageReward.DueKey));
            run.Relaunch();
            Assert.Equal(50, run.Prefs.GetInt("Coins"));
            Assert.Empty(run.Engine.Device.Toasts);
        }
        finally
        {
            Directory.Delete(run.DataDir, true);
        }
    }

    [Theory]
    [InlineData("next")]
    [InlineData("retry")]
    [InlineData("home")]
    [InlineData("song")]
    public void LeavingTheResultsWithoutCollectingGivesUpTheRewardAndTheNextStartPaysNothing(string way)
    {
        using var run = CompletedNotCollected();
        try
        {
            // The stars are stored before the panel is shown, so up to three more seconds are
            // allowed for it to open.
            Assert.True(run.Host.RunUntil(() => Retry_Next.instance!.failCompletePanel!.activeInHierarchy, 60 * 3));
            run.Host.RunFrames(2);
            var hud = Retry_Next.instance!;
            switch (way)
            {
                case "next": hud.Next(); break;
                case "retry": hud.Retry(); break;
                case "home": hud.Home(); break;
                default:
                    // The results' own song list: song 1 picked to play.
                    var list = hud.audiomanager!.GetComponent<AudioManager>()!;
                    using (run.Engine.Enter()) Scenes.SongListLayout.Instance.Part(list.ButtonOf(1), Scenes.SongListLayout.Instance.Unlocked)!.GetComponent<Button>()!.Press();
                    break;
            }
            run.Host.RunFrames(2);
            // Leaving may destroy the HUD with its scene or only close the panel. Alive is tested
            // first so that the panel of a destroyed HUD is not read.
            Assert.False(Retry_Next.instance.Alive() && Retry_Next.instance!.failCompletePanel!.activeInHierarchy);
            // The due amount must be gone before the relaunch, since a start that found 50 there
            // would pay it.
            Assert.Equal(0, run.Prefs.GetInt(StageReward.DueKey));
            Assert.Equal(0, run.Prefs.GetInt("Coins"));

            run.Relaunch();
            Assert.Equal(0, run.Prefs.GetInt("Coins"));
            Assert.Empty(run.Engine.Device.Toasts);
        }
        finally
        {
            Directory.Delete(run.DataDir, true);
        }
    }

    [Fact]
    public void Several_ints_set_together_all_reach_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("zarvine-ints-").FullName;
        try
        {
            using (var prefs = PrefStore.Open(dir, new Log()))
            {
                // Coins holds text at first, so SetInts also has to replace a value of the other
                // kind.
                prefs.SetString("Coins", "text first");
                prefs.SetInts(("Coins", 70), ("RewardDue", 0), ("Star4", 3));
                Assert.Equal(70, prefs.GetInt("Coins"));
            }
            // The first store is closed by now, so these values can only come from the file.
            using var again = PrefStore.Open(dir, new Log());
            Assert.Equal(70, again.GetInt("Coins"));
            Assert.Equal(3, again.GetInt("Star4"));
            // RewardDue was set to 0, which GetInt could also return for a missing key; HasKey
            // proves that the zero was written.
            Assert.True(again.HasKey("RewardDue"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
