/*
 * Plays a level from a tape, opens the results and presses the replay button, then checks that the
 * replay ends as the run did. Counts and copies of the saved values, kept runs and shown ads are
 * taken before the replay and compared later, since a replay must change none of them. Loading the
 * scene again ends the replay.
 */
using Zarvine.Game.Runs;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class ReplayButtonTests
{
    [Fact]
    public void TheResultsPanelsReplayPlaysTheRunAgainAndLeavesTheSavedGameAsItWas()
    {
        using var game = new GameRun(SceneMap.SceneOfLevel(10));
        var recorder = game.Engine.GetSystem<RunRecorder>()!;
        // The tape's end step is out of reach, so the run ends by what happens in the level.
        game.Engine.AutoPilot = new RunTapePilot(new RunRecord { Level = 10, EndStep = int.MaxValue, Holds = { 20 } });
        Assert.True(game.Host.RunUntil(() => recorder.Last is not null, 60 * 60));
        var played = recorder.Last!;
        game.Engine.AutoPilot = null;
        ReplayButton? Shown() => game.Engine.FindObjectsOfType<ReplayButton>().FirstOrDefault();
        // The results come once the revive offer is declined (fans) or the crash note passed (blocks).
        ReplayButton Decline(string when)
        {
            // Tries the buttons again on each check, because the offer or note may appear only
            // some frames after the run.
            Assert.True(game.Host.RunUntil(() =>
            {
                foreach (var b in game.Engine.FindObjectsOfType<Button>())
                    if (b.gameObject.name is "NoThanks" or "SeeResult") b.onClick.Invoke();
                return Shown() is not null;
            }, 60 * 20), $"the results show {when}");
            return Shown()!;
        }
        var button = Decline("after the run");
        var saved = PrefsSnapshot.Of(game.Prefs).ToList();
        var kept = Directory.GetFiles(Path.Combine(game.DataDir, RunStore.FolderName)).Length;
        var shown = game.Engine.Ads.History.Count(e => e.What == "shown");

        game.Host.RunFrames(2);
        Assert.True(button.button!.interactable);
        button.button.onClick.Invoke();
        // Until the replay ends, Last still holds the first run, so a different record marks its
        // end.
        Assert.True(game.Host.RunUntil(() => recorder.Last != played, 60 * 60), "the replay ends");
        Assert.Equal((played.Outcome, played.EndStep, played.Progress), (recorder.Last!.Outcome, recorder.Last.EndStep, recorder.Last.Progress));
        Assert.Equal(ReplayRun.Label, game.Engine.FindObjectsOfType<Text>().First(t => t.gameObject.name == "LevelLabel").text);
        Decline("after the replay");
        Assert.Equal(shown, game.Engine.Ads.History.Count(e => e.What == "shown"));

        // Retry: a run of the player's own again, on the saved game as it was before the replay.
        game.Engine.Scenes.LoadScene(game.Engine.Scenes.activeSceneIndex);
        game.Host.RunFrames(1);
        Assert.Null(ReplayRun.Of(game.Engine));
        // IsFail is left out of both lists because it may differ at this point; it is checked by
        // itself one frame later.
        var after = PrefsSnapshot.Of(game.Prefs).Where(kv => kv.Key != SavedKeys.IsFail.Name).ToList();
        Assert.Equal(saved.Where(kv => kv.Key != SavedKeys.IsFail.Name).ToList(), after);
        Assert.Equal(kept, Directory.GetFiles(Path.Combine(game.DataDir, RunStore.FolderName)).Length);
        game.Host.RunFrames(1);
        Assert.Equal(0, game.Prefs.GetInt(SavedKeys.IsFail));
    }
}
