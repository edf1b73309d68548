using System.Numerics;
using Zarvine.Game.Runs;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class PracticeTests
{
    const int Level = 10;

    /// <summary>A finger that lets go for a while from the checkpoint, then never again: some wait drives it into a hazard.</summary>
    sealed class HoldAfter(int wait) : IAutoPilot
    {
        int steps;

        public void BeforeFrame(Engine engine, ref InputFrame input)
        {
            bool on = steps++ >= wait;
            var p = new Vector2(engine.Input.screenWidth * 0.5f, engine.Input.screenHeight * 0.25f);
            input = new InputFrame { Touching = on, Primary = on, TouchPos = p, Pointer = p };
        }
    }

    /// <summary>Where every hazard stands and how it is turned, with the character's distance along the path.</summary>
    static (string hazards, float distance) Pose(Engine engine)
    {
        var parts = new List<string>();
        foreach (var c in engine.FindObjectsOfType<Collider>())
            if (!c.CompareTag("Player")) parts.Add($"{c.gameObject.name}@{c.transform.position}/{c.transform.rotation}");
        parts.Sort(StringComparer.Ordinal);
        return (string.Join(";", parts), engine.FindWithTag("Player")!.GetComponent<PathFollower>()!.distanceTravelled);
    }

    [Fact]
    public void PracticeAtThreeQuartersStartsWhereTheKeptRunWasRestartsThereAfterAFailureAndKeepsNothing()
    {
        using var game = new GameRun(SceneMap.SceneOfLevel(Level));
        var recorder = game.Engine.GetSystem<RunRecorder>()!;
        game.Engine.AutoPilot = new GamePilot(new Level.AutoPlayer());
        var poses = new List<(string hazards, float distance)>();
        void Watch(HeadlessHost h)
        {
            if (recorder.Last is null) poses.Add(Pose(h.Engine));
        }
        game.Host.FrameEnded += Watch;
        Assert.True(game.Host.RunUntil(() => recorder.Last is not null, 60 * 120));
        game.Host.FrameEnded -= Watch;
        Assert.Equal(RunOutcome.Finished, recorder.Last!.Outcome);
        game.Engine.AutoPilot = null;

        game.Relaunch(SceneMap.LevelSelection);
        var before = PrefsSnapshot.Of(game.Prefs).ToList();
        var runsBefore = Directory.GetFiles(Path.Combine(game.DataDir, RunStore.FolderName)).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
        var shown = game.Engine.Ads.History.Count(e => e.What == "shown");
        Assert.Equal([0.25f, 0.5f, 0.75f], PracticeRun.Checkpoints(game.Engine, Level));
        PracticeRun? practice = null;
        int at = 0;
        for (int wait = 0; wait < 600 && practice?.Starts != 2; wait += 20)
        {
            PracticeRun.End(game.Engine);
            game.Engine.AutoPilot = new HoldAfter(wait);
            Assert.True(PracticeRun.Begin(game.Engine, Level, 0.75f));
            game.Engine.Scenes.LoadScene(SceneMap.SceneOfLevel(Level));
            game.Host.RunFrames(2);

            // One drawn frame later the catch-up is over: everything stands as in the kept run at that step.
            practice = PracticeRun.Of(game.Engine)!;
            at = practice.Checkpoint;
            Assert.InRange(at, 100, poses.Count - 1);
            var path = game.Engine.FindFirstObjectOfType<BezierPath>()!;
            Assert.True(poses[at - 1].distance >= 0.75f * path.Length && poses[at - 2].distance < 0.75f * path.Length);
            Assert.Equal(poses[at - 1], Pose(game.Engine));
            Assert.Equal(PracticeRun.Label, game.Engine.FindObjectsOfType<Text>().First(t => t.gameObject.name == "LevelLabel").text);

            // Driven on, the character may meet a hazard: the checkpoint then starts again at once, the same way.
            game.Host.RunUntil(() => practice.Starts == 2 || Zarvine.Game.Level.LevelRunReport.Describe(game.Engine) is (_, _, true), 60 * 30);
        }
        Assert.True(practice!.Starts == 2, "some wait after the checkpoint meets a hazard");
        Assert.Equal(at, practice.Checkpoint);
        Assert.Equal(poses[at - 1], Pose(game.Engine));
        Assert.Equal(shown, game.Engine.Ads.History.Count(e => e.What == "shown"));

        // Back to the selection: the saved game and the kept runs are as before the practice.
        game.Engine.Scenes.LoadScene(SceneMap.LevelSelection);
        game.Host.RunFrames(3);
        Assert.Null(PracticeRun.Of(game.Engine));
        Assert.Equal(before, PrefsSnapshot.Of(game.Prefs).ToList());
        Assert.Equal(runsBefore, Directory.GetFiles(Path.Combine(game.DataDir, RunStore.FolderName)).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList());
    }
}
