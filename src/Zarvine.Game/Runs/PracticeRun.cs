using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Runs;

/// <summary>
/// Practice from a checkpoint. The level loads as usual and is at once played forward, in one go and
/// without drawing, by the kept run that got to the checkpoint, so every hazard stands where it stood
/// when that run was there; the player takes over from that step. A failure starts the checkpoint
/// again at once. The whole practice plays on a copy of the saved game in memory, so it pays no coins,
/// records no stars, unlocks nothing and keeps no run; and it shows no ads.
/// </summary>
public sealed class PracticeRun : IEngineSystem, IAutoPilot
{
    /// <summary>What the level's label says while practising.</summary>
    public const string Label = "Practice";
    /// <summary>Checkpoints short of a failed run's end by at least this, so a start is never the crash itself.</summary>
    public const int FailureMargin = 60;

    readonly Engine engine;
    readonly RunRecord tape;
    readonly float fraction;
    readonly IAutoPilot? hand;
    int loads, beganAt;
    int step;
    bool labelled;

    PracticeRun(Engine engine, RunRecord tape, float fraction, IAutoPilot? hand)
    {
        this.tape = tape;
        this.fraction = fraction;
        this.hand = hand;
        this.engine = engine;
        loads = beganAt = engine.Scenes.LoadCount;
    }

    public int Level => tape.Level;
    public float Fraction => fraction;

    /// <summary>The step the player takes over at; unknown (the largest int) until the level has loaded.</summary>
    public int Checkpoint { get; private set; } = int.MaxValue;

    /// <summary>Times the checkpoint was started (1 at first, one more after each failure).</summary>
    public int Starts { get; private set; }

    /// <summary>The practice under way in <paramref name="engine"/>, or null.</summary>
    public static PracticeRun? Of(Engine engine) => engine.GetSystem<PracticeRun>() is { Active: true } p ? p : null;

    /// <summary>Whether ads are held back (a practice, a replay or the editor's test play plays).</summary>
    public static bool HoldsAds(Engine? engine) => engine is not null && (Of(engine) is not null || RunTapes.Of(engine).Replaying || RunTapes.Of(engine).EditorPlay);

    /// <summary>The run to replay from the results panel: the one that just ended in this level.</summary>
    public static RunRecord? LastRun(Engine engine) =>
        engine.GetSystem<RunRecorder>()?.Last is { } last && SceneMap.IsLevelScene(engine.Scenes.activeSceneIndex)
            && last.Level == SceneMap.LevelOfScene(engine.Scenes.activeSceneIndex) ? last : null;

    bool Active { get; set; }

    /// <summary>
    /// The checkpoints of a level: each quarter of the path its kept run passed, then the furthest point
    /// it reached; fractions of the path, empty without a kept run of this level's data.
    /// </summary>
    public static IReadOnlyList<float> Checkpoints(Engine engine, int level)
    {
        var best = KeptRun(engine, level);
        if (best is null) return [];
        float reach = best.Outcome == RunOutcome.Finished ? 1f : best.Progress;
        var list = new List<float>();
        foreach (float q in new[] { 0.25f, 0.5f, 0.75f })
            if (q < reach - 0.02f) list.Add(q);
        if (best.Outcome == RunOutcome.Failed && reach > 0.05f) list.Add(reach);
        return list;
    }

    static RunRecord? KeptRun(Engine engine, int level)
    {
        var best = RunStore.In(engine)?.Best(level);
        if (best is null) return null;
        var data = LevelFiles.Load(engine, level);
        data.level = level;
        return best.LevelHash.AsSpan().SequenceEqual(RunRecord.HashOf(data)) ? best : null;
    }

    /// <summary>
    /// Starts practising <paramref name="level"/> from <paramref name="fraction"/> of its path (one of
    /// <see cref="Checkpoints"/>) with the next load of that level; the caller loads it. False, and
    /// nothing changed, when no kept run of the level got that far.
    /// </summary>
    public static bool Begin(Engine engine, int level, float fraction)
    {
        var best = KeptRun(engine, level);
        if (best is null || !Checkpoints(engine, level).Contains(fraction)) return false;
        End(engine);
        var stand = engine.Prefs.CopyInMemory();
        var practice = new PracticeRun(engine, best, fraction, engine.AutoPilot) { Active = true };
        engine.UsePrefs(stand);
        engine.AddSystem(practice);
        engine.Scenes.sceneLoaded += practice.Loaded;
        engine.AutoPilot = practice;
        return true;
    }

    /// <summary>Ends a practice: the saved game back, the hand that played before it back.</summary>
    public static void End(Engine engine)
    {
        if (Of(engine) is not { } p) return;
        p.Active = false;
        engine.Scenes.sceneLoaded -= p.Loaded;
        engine.RemoveSystem(p);
        if (engine.AutoPilot == p) engine.AutoPilot = p.hand;
        engine.RestorePrefs();
    }

    public void BeforeFrame(Engine e, ref InputFrame input)
    {
        step = RunRecorder.NextStep(e, ref loads, step);
        // Until the level loads (the selection's wait) the player's hand is their own.
        if (!InLevel(e)) Checkpoint = int.MaxValue;
        else if (step < Checkpoint)
        {
            // Catching up: the kept run's finger, whatever the player does meanwhile.
            bool hold = RunRecord.On(tape.Holds, step);
            var p = new System.Numerics.Vector2(e.Input.screenWidth * 0.5f, e.Input.screenHeight * 0.25f);
            // The pad stays plugged in meanwhile (pulling it out pauses a run).
            input = new InputFrame { Touching = hold, Primary = hold, TouchPos = p, Pointer = p, PadConnected = input.PadConnected, PadIndex = input.PadIndex };
            e.Time.timeScale = RunRecord.On(tape.Pauses, step) ? 0 : 1;
            return;
        }
        if (step == Checkpoint) e.Time.timeScale = 1;
        hand?.BeforeFrame(e, ref input);
    }

    bool InLevel(Engine e) => loads != beganAt && e.Scenes.activeSceneIndex == SceneMap.SceneOfLevel(tape.Level);

    // Told as soon as a scene is built, before its components start: any scene but the level ends the
    // practice, so that scene starts on the player's saved game.
    void Loaded(int index)
    {
        if (index != SceneMap.SceneOfLevel(tape.Level)) End(engine);
    }

    public void BeforeUpdate(Engine e)
    {
        if (step != 0 || loads == beganAt) return;
        if (e.FindFirstObjectOfType<BezierPath>() is not { } path)
        {
            End(e);
            return;
        }
        Starts++;
        labelled = false;
        Checkpoint = CheckpointStep(tape, path.Length * fraction, e.FindWithTag("Player")?.GetComponent<PathFollower>()?.speed ?? 0);
        // This step is the first of the catch-up; the rest run at once after it.
        e.StepsOwed = Math.Max(0, Checkpoint - 1);
    }

    public void AfterLateUpdate(Engine e)
    {
        if (!InLevel(e)) return;
        if (!labelled && Scenes.LevelLayout.Loaded is { } L && L.LevelLabel.Below(e.FindWithTag("GameCanvas"), L.GameCanvas)?.GetComponent<Text>() is { } label)
        {
            label.text = Label;
            labelled = true;
        }
        if (step < Checkpoint) return;
        // A failure starts the checkpoint again at once: no revive offer, no results.
        if (e.Prefs.GetInt(SavedKeys.IsFail) != 0) e.Scenes.LoadScene(e.Scenes.activeSceneIndex);
    }

    /// <summary>The first step by whose end the kept run had covered <paramref name="distance"/>, by the character's own speed rules.</summary>
    public static int CheckpointStep(RunRecord tape, float distance, float startSpeed)
    {
        float speed = startSpeed, at = 0;
        int last = tape.Outcome == RunOutcome.Failed ? tape.EndStep - FailureMargin : tape.EndStep;
        for (int s = 0; s < last; s++)
        {
            float dt = RunRecord.On(tape.Pauses, s) ? 0f : 1f / 60f;
            RunMotion.Drive(ref speed, ref at, RunRecord.On(tape.Holds, s), dt);
            if (at >= distance) return s + 1;
        }
        return Math.Max(1, last);
    }
}
