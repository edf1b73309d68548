/*
 * Plays a level to its end with the automatic player and notes the runner's distance after each
 * frame, then relaunches the level and compares the ghost's distances with those notes. It ends by
 * turning the ghost off in the level selection and checking that the level then has none.
 */
using Zarvine.Game.Runs;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class GhostTests
{
    const int Level = 10;

    [Fact]
    public void TheGhostMovesAsTheBestRunMovedStepByStepAndTheSettingTurnsItOff()
    {
        using var game = new GameRun(SceneMap.SceneOfLevel(Level));
        var recorder = game.Engine.GetSystem<RunRecorder>()!;
        // No run has been kept yet, so there is nothing for a ghost to ride.
        Assert.Null(game.Engine.FindFirstObjectOfType<RunGhost>());
        game.Engine.AutoPilot = new GamePilot(new Level.AutoPlayer());
        var runner = new List<float>();
        void Watch(HeadlessHost h)
        {
            // Stops noting once the run is recorded, so the list holds one distance for each step
            // up to EndStep.
            if (recorder.Last is null) runner.Add(h.Engine.FindWithTag("Player")!.GetComponent<PathFollower>()!.distanceTravelled);
        }
        game.Host.FrameEnded += Watch;
        Assert.True(game.Host.RunUntil(() => recorder.Last is not null, 60 * 120));
        game.Host.FrameEnded -= Watch;
        var best = recorder.Last!;

        // The level again, the player not touching it: the ghost rides the kept run.
        game.Relaunch(SceneMap.SceneOfLevel(Level));
        var ghost = game.Engine.FindFirstObjectOfType<RunGhost>();
        Assert.NotNull(ghost);
        var ghostAt = new List<float>();
        game.Host.FrameEnded += h => ghostAt.Add(ghost!.distance);
        game.Host.RunFrames(runner.Count);
        Assert.Equal(best.EndStep, runner.Count);
        // The distances must be exactly equal; a tolerance would hide a ghost that drifts from the
        // run.
        for (int i = 0; i < runner.Count; i++)
            Assert.True(runner[i] == ghostAt[i], $"step {i}: the run was at {runner[i]}, its ghost at {ghostAt[i]}");
        Assert.Equal(0f, game.Engine.FindWithTag("Player")!.GetComponent<PathFollower>()!.distanceTravelled);

        // The level selection's switch turns it off.
        game.Relaunch(SceneMap.LevelSelection);
        game.Host.RunFrames(2);
        game.Engine.FindFirstObjectOfType<GhostSwitch>()!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(0, game.Prefs.GetInt(SavedKeys.Ghost));
        game.Relaunch(SceneMap.SceneOfLevel(Level));
        Assert.Null(game.Engine.FindFirstObjectOfType<RunGhost>());
    }
}
