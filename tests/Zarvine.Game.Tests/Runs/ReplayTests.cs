/*
 * Checks that a recorded run, played again, ends as it did the first time. ReplayTests lets a
 * pilot play a level, reads the record back through a RunStore, and replays it in a new engine at
 * several frame rates; its last test feeds hand-made records to the store alone. ReplayButtonTests
 * does the same through the results panel's button inside one living game. RunRecorder.Last is the
 * signal throughout: it is null until a run ends, and a replay sets it too, so both ends can be
 * compared.
 */
using Zarvine.Game.Runs;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class ReplayTests
{
    /// <summary>
    /// Rates on either side of 60, so the number of game steps that fall in one frame differs
    /// between replays while the end step must not.
    /// </summary>
    static readonly float[] Rates = { 15f, 60f, 144f };

    /// <summary>Plays a level with <paramref name="pilot"/> on a saved game of its own until the run ends; the run as recorded and kept.</summary>
    static (RunRecord run, RunRecord kept) Record(int level, IAutoPilot pilot)
    {
        using var game = new GameRun(SceneMap.SceneOfLevel(level));
        game.Engine.AutoPilot = pilot;
        var recorder = game.Engine.GetSystem<RunRecorder>()!;
        // The limit of 14,400 turns a run that never ends into a failed assertion instead of a
        // hang.
        Assert.True(game.Host.RunUntil(() => recorder.Last is not null, 60 * 60 * 4), $"the run of level {level} ends");
        // A second store opened on the game's own folder, so the record compared later is what
        // reached the disk, not the recorder's object in memory.
        var kept = new RunStore(Path.Combine(game.DataDir, RunStore.FolderName), new Log()).Best(level);
        Assert.NotNull(kept);
        return (recorder.Last!, kept!);
    }

    /// <summary>Plays <paramref name="run"/> again as --replay does, in a window drawing <paramref name="fps"/> frames a second.</summary>
    static RunRecord Replay(RunRecord run, float fps)
    {
        using var engine = GameBoot.CreateEngine(new GameBootOptions());
        // Prepare has to come before StartAt, so that the engine holds the run by the time the
        // level's scene is loaded.
        Replays.Prepare(engine, run, "test.run");
        GameBoot.StartAt(engine, SceneMap.SceneOfLevel(run.Level));
        var host = new FixedRateHost(engine, fps);
        var recorder = engine.GetSystem<RunRecorder>()!;
        while (recorder.Last is null && host.Steps <= run.EndStep + 4 * GameHost.MaxStepsPerFrame) host.RunFrame();
        // Null here means the loop gave up: the replay went on for more than four full frames'
        // worth of steps past the recorded end, so it had drifted from the record.
        Assert.NotNull(recorder.Last);
        return recorder.Last!;
    }

    static void AssertSameEnd(RunRecord expected, RunRecord actual, string what)
    {
        Assert.True(expected.Outcome == actual.Outcome, $"{what}: {expected.Outcome} recorded, {actual.Outcome} replayed");
        Assert.True(expected.EndStep == actual.EndStep, $"{what}: ended on step {expected.EndStep} recorded, {actual.EndStep} replayed");
        // Progress is a float compared with no tolerance on purpose: the replay has to repeat the
        // same arithmetic, not come close to it.
        Assert.True(expected.Progress == actual.Progress, $"{what}: progress {expected.Progress} recorded, {actual.Progress} replayed");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(91)]
    public void TheBuiltInPlayersRunReplaysToTheSameEndAtEveryFrameRate(int level)
    {
        var (run, kept) = Record(level, new GamePilot(new Level.AutoPlayer()));
        Assert.Equal(RunOutcome.Finished, run.Outcome);
        // Comparing the serialised bytes covers all that a record stores, the holds as well as the
        // result.
        Assert.Equal(run.ToBytes(), kept.ToBytes());
        Assert.True(run.ToBytes().Length < 1024, $"a run takes {run.ToBytes().Length} bytes");
        // The copy read from disk drives the replay and the one from memory is the expectation, so
        // a loss in saving would show here too.
        foreach (float fps in Rates) AssertSameEnd(run, Replay(kept, fps), $"level {level} at {fps} fps");
    }

    [Fact]
    public void AFailedRunReplaysToTheStepItFailedOn()
    {
        // One press held from the start: from level 3 on no level can be passed that way.
        var (run, kept) = Record(10, new RunTapePilot(new RunRecord { Level = 10, EndStep = int.MaxValue, Holds = { 20 } }));
        Assert.Equal(RunOutcome.Failed, run.Outcome);
        // Strictly between the ends, so the run failed on its way and equal progress in the replay
        // is a real match, not two zeros.
        Assert.True(run.Progress is > 0 and < 1);
        foreach (float fps in Rates) AssertSameEnd(run, Replay(kept, fps), $"failed run at {fps} fps");
    }

    [Fact]
    public void RunsKeptAreTheBestOfEachLevelAndTheLastTwenty()
    {
        // A new folder for each test run, so records left by another one cannot count as best or
        // recent.
        string dir = Path.Combine(Path.GetTempPath(), "zarvine-runs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new RunStore(dir, new Log());
            RunRecord Run(int level, RunOutcome outcome, int end, float progress) =>
                new() { Level = level, Outcome = outcome, EndStep = end, Progress = progress, Holds = { 1, end } };
            store.Keep(Run(5, RunOutcome.Failed, 300, 0.4f));
            store.Keep(Run(5, RunOutcome.Failed, 200, 0.3f));
            // Between failed runs progress decides: 0.4 stays the best although 0.3 came later.
            Assert.Equal(0.4f, store.Best(5)!.Progress);
            store.Keep(Run(5, RunOutcome.Finished, 900, 1f));
            store.Keep(Run(5, RunOutcome.Finished, 950, 1f));
            store.Keep(Run(5, RunOutcome.Failed, 100, 0.9f));
            // Step 900 proves two rules at once: the finish at 950 did not replace the quicker
            // one, and neither did the later failure at step 100.
            Assert.Equal(900, store.Best(5)!.EndStep);
            for (int i = 0; i < 30; i++) store.Keep(Run(6, RunOutcome.Failed, 10 + i, 0.1f));
            var recent = store.Recent();
            Assert.Equal(RunStore.RecentKept, recent.Count);
            // The loop's end steps run from 10 to 39, so 39 in the last entry shows that Recent
            // lists the newest last and drops from the old end.
            Assert.Equal(39, RunRecord.FromBytes(File.ReadAllBytes(recent[^1])).EndStep);
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            // The folder may not exist if the test failed before the store wrote anything, and
            // Delete would then throw and hide the first failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

public class ReplayButtonTests
{
    [Fact]
    public void TheResultsPanelsReplayPlaysTheRunAgainAndLeavesTheSavedGameAsItWas()
    {
        using var game = new GameRun(SceneMap.SceneOfLevel(10));
        var recorder = game.Engine.GetSystem<RunRecorder>()!;
        // One press held from step 20 on, which fails the level and so leads to the results panel.
        game.Engine.AutoPilot = new RunTapePilot(new RunRecord { Level = 10, EndStep = int.MaxValue, Holds = { 20 } });
        Assert.True(game.Host.RunUntil(() => recorder.Last is not null, 60 * 60));
        var played = recorder.Last!;
        // With the pilot gone, the input of the second run has to come from the replay itself.
        game.Engine.AutoPilot = null;
        // Looked up again on each call, because the panel shown after the replay need not hold the
        // same button object.
        ReplayButton? Shown() => game.Engine.FindObjectsOfType<ReplayButton>().FirstOrDefault();
        // The results come once the revive offer is declined (fans) or the crash note passed (blocks).
        ReplayButton Decline(string when)
        {
            // The condition also acts: on each check it clicks whichever of the two buttons is
            // there, until the replay button appears.
            Assert.True(game.Host.RunUntil(() =>
            {
                foreach (var b in game.Engine.FindObjectsOfType<Button>())
                    if (b.gameObject.name is "NoThanks" or "SeeResult") b.onClick.Invoke();
                return Shown() is not null;
            }, 60 * 20), $"the results show {when}");
            return Shown()!;
        }
        var button = Decline("after the run");
        // Taken once the results are up, so what the played run itself changed is already in the
        // snapshot and only the replay's changes would differ.
        var saved = PrefsSnapshot.Of(game.Prefs).ToList();
        var kept = Directory.GetFiles(Path.Combine(game.DataDir, RunStore.FolderName)).Length;
        var shown = game.Engine.Ads.History.Count(e => e.What == "shown");

        game.Host.RunFrames(2);
        Assert.True(button.button!.interactable);
        button.button.onClick.Invoke();
        // Last still holds the first run at this point, so the wait is for it to change, not for
        // it to be set.
        Assert.True(game.Host.RunUntil(() => recorder.Last != played, 60 * 60), "the replay ends");
        Assert.Equal((played.Outcome, played.EndStep, played.Progress), (recorder.Last!.Outcome, recorder.Last.EndStep, recorder.Last.Progress));
        Assert.Equal(ReplayRun.Label, game.Engine.FindObjectsOfType<Text>().First(t => t.gameObject.name == "LevelLabel").text);
        Decline("after the replay");
        // The same number as before the button was pressed: neither the replay nor its results put
        // an ad on the screen.
        Assert.Equal(shown, game.Engine.Ads.History.Count(e => e.What == "shown"));

        // Retry: a run of the player's own again, on the saved game as it was before the replay.
        game.Engine.Scenes.LoadScene(game.Engine.Scenes.activeSceneIndex);
        game.Host.RunFrames(1);
        Assert.Null(ReplayRun.Of(game.Engine));
        // IsFail is left out of both sides and checked by itself below, where it must read 0 after
        // one more frame.
        var after = PrefsSnapshot.Of(game.Prefs).Where(kv => kv.Key != SavedKeys.IsFail.Name).ToList();
        Assert.Equal(saved.Where(kv => kv.Key != SavedKeys.IsFail.Name).ToList(), after);
        Assert.Equal(kept, Directory.GetFiles(Path.Combine(game.DataDir, RunStore.FolderName)).Length);
        game.Host.RunFrames(1);
        Assert.Equal(0, game.Prefs.GetInt(SavedKeys.IsFail));
    }
}
