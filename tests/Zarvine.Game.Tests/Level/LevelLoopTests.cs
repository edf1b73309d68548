/*
 * Plays levels from start to finish in a headless host, with a pilot supplying the input, and
 * checks what the run leaves behind in scenes, preferences and panels. A test boots an engine on
 * one level, attaches a pilot, then polls a condition frame by frame under a frame limit, so a
 * stuck run ends as a failed assertion instead of hanging. Nested hosts replace the frame length
 * to repeat the finish check at other steady rates and at uneven ones.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class LevelLoopTests
{
    [Fact]
    public void TheBuiltInPlayerCompletesLevelOneCollectsAndMovesOn()
    {
        // The limit below is 60 * 90 = 5,400 frames, 90 seconds at 60 frames a second. Reaching
        // level 2's scene ends the wait, so the saved values are read after the move.
        using var run = new GameRun(SceneMap.SceneOfLevel(1));
        GameBoot.AttachAutoPlayer(run.Engine);
        Assert.True(run.Host.RunUntil(() => run.Scene == SceneMap.SceneOfLevel(2), 60 * 90));
        Assert.Equal(2, run.Prefs.GetInt("LevelsS"));
        Assert.Equal(3, run.Prefs.GetInt("Star1"));
        Assert.Equal(50, run.Prefs.GetInt("Coins"));
        Assert.Empty(run.Engine.Log.Errors);
    }

    /// <summary>A finger held down from the first frame and never lifted: from level 3 on it always fails.</summary>
    sealed class HeldFinger : IAutoPilot
    {
        public void BeforeFrame(Engine engine, ref InputFrame input)
        {
            // Set again before each frame, so no frame sees the finger lifted. The point scales
            // with the screen: centred, a quarter of its height along Y.
            input.Touching = input.Primary = true;
            input.TouchPos = input.Pointer = new Vector2(engine.Input.screenWidth * 0.5f, engine.Input.screenHeight * 0.25f);
        }
    }

    [Theory]
    [InlineData(3)] // fans: the revive offer, then the game-over panel
    [InlineData(4)] // blocks: the crash overlay, then its own result panel
    public void TheBuiltInPlayersHandPlaysAFailedLevelAgainAndGoesHomeAfterItsLastTry(int level)
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(level));
        run.Engine.AutoPilot = new GamePilot(new HeldFinger());
        // The count is taken after the first load, so that load is not seen as a change; tries
        // starts at 1 to include it.
        int loads = run.Engine.Scenes.LoadCount, tries = 1;
        bool home = run.Host.RunUntil(() =>
        {
            // A load counts as a try only if it brought the same level back, so the final load of
            // the main menu adds nothing. The old count must be compared before it is overwritten
            // on the next line.
            if (run.Engine.Scenes.LoadCount != loads && run.Scene == SceneMap.SceneOfLevel(level)) tries++;
            loads = run.Engine.Scenes.LoadCount;
            return run.Scene == SceneMap.MainMenu;
        }, 60 * 60 * 4);
        Assert.True(home, $"level {level}: still in scene {run.Scene} after {tries} tries");
        Assert.Equal(1 + ResultsPilot.MaxRetries, tries);
        Assert.Empty(run.Engine.Log.Errors);
    }

    [Fact]
    public void TheFinishAndChestRunOnTheirOwnClock()
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1));
        run.Engine.AutoPilot = new Level.AutoPlayer();
        var chest = run.Engine.Find("RewardChest")!;
        // These lookups go by child order inside the chest: under its first child, index 1 is the
        // lid and index 2 the coins. Reordering those children breaks the test.
        var coins = chest.transform.GetChild(0).GetChild(2).gameObject;
        var lid = chest.transform.GetChild(0).GetChild(1).GetComponent<ChestLid>()!;
        run.Host.RunFrames(2);
        Assert.False(chest.GetComponent<Animator>()!.enabled); // still until the reward trigger
        // The animator switching on is time zero for the frame counts that follow: 50, 52, 89 and
        // 91 frames.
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
        // Still zero two frames before the panel shows, which ties the saving of progress to the
        // panel's opening and not to the crossing of the finish.
        Assert.Equal(0, run.Prefs.GetInt("LevelsS"));
        run.Host.RunFrames(2);  // 1.5 s: recorded and the panel opens
        Assert.True(Retry_Next.instance.failCompletePanel.activeSelf);
        Assert.Equal(2, run.Prefs.GetInt("LevelsS"));
        Assert.Equal(3, run.Prefs.GetInt("Star1"));
    }

    /// <summary>A host whose frames come at a steady rate other than 60 a second.</summary>
    sealed class SteadyHost(Engine engine, float fps) : HeadlessHost(engine)
    {
        protected override float NextFrameDelta() => 1f / fps;
    }

    /// <summary>A host whose frames come unevenly, as a busy machine draws them.</summary>
    sealed class UnevenHost(Engine engine) : HeadlessHost(engine)
    {
        /// <summary>
        /// One cycle of six frames lasts about 0.22 s, so the 9,000-frame limit of the test below
        /// covers roughly 333 s of play.
        /// </summary>
        static readonly float[] Deltas = { 1 / 60f, 1 / 20f, 1 / 35f, 1 / 15f, 1 / 50f, 1 / 25f };
        int next;

        protected override float NextFrameDelta() => Deltas[next++ % Deltas.Length];
    }

    [Theory]
    [InlineData(1)]
    public void TheBuiltInPlayerFinishesWhenFramesComeUnevenly(int level)
    {
        using var engine = GameBoot.CreateEngine(new GameBootOptions());
        engine.Scenes.LoadFirst(SceneMap.SceneOfLevel(level));
        var host = new UnevenHost(engine);
        engine.AutoPilot = new Level.AutoPlayer();
        // Describe may give null, which the pattern treats as not over yet. Failure also ends the
        // wait, so the assertion can report how far the run got.
        bool done = host.RunUntil(() => Level.LevelRunReport.Describe(engine) is { } r && (r.failed || r.finished), 60 * 150);
        var run = Level.LevelRunReport.Describe(engine)!.Value;
        Assert.True(done && run.finished, $"level {level}: failed {run.failed} at {run.progress:P0}");
    }

    [Theory]
    [InlineData(1, 15f)]
    [InlineData(2, 24f)]
    [InlineData(10, 15f)]
    [InlineData(10, 144f)]
    public void TheBuiltInPlayerFinishesAtAnyFrameRate(int level, float fps)
    {
        using var engine = GameBoot.CreateEngine(new GameBootOptions());
        engine.Scenes.LoadFirst(SceneMap.SceneOfLevel(level));
        var host = new SteadyHost(engine, fps);
        engine.AutoPilot = new Level.AutoPlayer();
        // The limit scales with the rate to stay at 120 s of game time: 1,800 frames at 15 fps,
        // 17,280 at 144.
        bool done = host.RunUntil(() => Level.LevelRunReport.Describe(engine) is { } r && (r.failed || r.finished), (int)(fps * 120));
        var run = Level.LevelRunReport.Describe(engine)!.Value;
        Assert.True(done && run.finished, $"level {level} at {fps} fps: failed {run.failed} at {run.progress:P0}");
    }
}
