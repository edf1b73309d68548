using Zarvine.Platform;

namespace Zarvine.Game.Runs;

/// <summary>
/// Writes down every level run as its input: each step (from the first after the level loaded) whether
/// the finger held the road and whether the game stood paused, up to the step the run finished or
/// failed. The run is then kept in the data folder (<see cref="RunStore"/>); engines without a data
/// folder (tests) only hold the last one in <see cref="Last"/>.
/// </summary>
public sealed class RunRecorder : IEngineSystem
{
    int loads = -1;
    int step;
    bool recording, held, paused;
    RunRecord? run;

    /// <summary>The last run that ended, kept or not (a replay's own, too).</summary>
    public RunRecord? Last { get; private set; }

    /// <summary>Told of every run that ends, before it is kept.</summary>
    public event Action<RunRecord>? Ended;

    public static RunRecorder Ensure(Engine engine)
    {
        var r = engine.GetSystem<RunRecorder>();
        if (r is null) engine.AddSystem(r = new RunRecorder());
        return r;
    }

    /// <summary>The step counter a replay keeps too: 0 in the first frame after a load, one more each frame after.</summary>
    public static int NextStep(Engine engine, ref int loads, int step)
    {
        if (engine.Scenes.LoadCount == loads) return step + 1;
        loads = engine.Scenes.LoadCount;
        return 0;
    }

    public void BeforeUpdate(Engine engine)
    {
        int before = loads;
        step = NextStep(engine, ref loads, step);
        if (loads != before) Begin(engine);
        if (!recording || run is null) return;
        // What the character's Update reads this step, and whether this step's game time stood still.
        bool h = PathFollower.HeldToDrive(engine.Input);
        if (h != held) { run.Holds.Add(step); held = h; }
        bool p = engine.Time.deltaTime <= 0 && !engine.Time.pausedByAd;
        if (p != paused) { run.Pauses.Add(step); paused = p; }
    }

    void Begin(Engine engine)
    {
        recording = false;
        run = null;
        var tapes = RunTapes.Of(engine);
        if (!SceneMap.IsLevelScene(engine.Scenes.activeSceneIndex) || tapes.Level == 0) return;
        if (engine.FindWithTag("Player")?.GetComponent<PathFollower>() is null) return;
        held = paused = false;
        recording = true;
        run = new RunRecord
        {
            Level = tapes.Level,
            LevelHash = tapes.LevelHash,
            Character = engine.Prefs.GetInt(SavedKeys.Player, 0),
            Song = engine.Prefs.GetInt(SavedKeys.LastSelectedSong, 0),
            GameVersion = GameVersion.Current,
        };
    }

    public void AfterLateUpdate(Engine engine)
    {
        if (!recording || run is null) return;
        if (Level.LevelRunReport.Describe(engine) is not var (progress, failed, finished)) return;
        if (!failed && !finished) return;
        recording = false;
        run.Outcome = failed ? RunOutcome.Failed : RunOutcome.Finished;
        run.EndStep = step;
        run.Progress = Math.Clamp(progress, 0f, 1f);
        Last = run;
        engine.Log.Debug($"Run of level {run.Level} {(failed ? "failed" : "finished")} on step {run.EndStep} at {run.Progress:0.###} of the path ({run.Holds.Count} changes of hold)");
        Ended?.Invoke(run);
        // A replay is played to be watched, not kept again; a practice run is not the player's own.
        if (!RunTapes.Of(engine).Replaying && !RunTapes.Of(engine).EditorPlay && PracticeRun.Of(engine) is null) RunStore.In(engine)?.Keep(run);
        run = null;
    }
}
