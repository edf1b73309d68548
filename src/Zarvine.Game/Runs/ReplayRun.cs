using Zarvine.Platform;

namespace Zarvine.Game.Runs;

/// <summary>
/// The results panel's Replay: the run that just ended played again in its level, on a copy of the saved
/// game in memory and with no ads, so watching it changes nothing kept. The next load after it (Retry,
/// Next, Home) ends it and the player's saved game and hand come back.
/// </summary>
public sealed class ReplayRun : IEngineSystem
{
    /// <summary>What the level's label says while a replay plays.</summary>
    public const string Label = "Replay";

    readonly IAutoPilot? hand;
    readonly int level;
    bool loaded, labelled;

    readonly Engine engine;

    ReplayRun(Engine engine, int level, IAutoPilot? hand)
    {
        this.engine = engine;
        this.level = level;
        this.hand = hand;
    }

    /// <summary>The replay under way in <paramref name="engine"/>, or null.</summary>
    public static ReplayRun? Of(Engine engine) => engine.GetSystem<ReplayRun>();

    /// <summary>Plays <paramref name="run"/> again from the next frame; false when it does not fit the level file as it is now.</summary>
    public static bool Begin(Engine engine, RunRecord run)
    {
        var data = Level.LevelFiles.Load(engine, run.Level);
        data.level = run.Level;
        if (RunTapes.Refusal(run, RunRecord.HashOf(data)) is { } why)
        {
            engine.Log.Error("Replay not played: " + why.Message);
            return false;
        }
        PracticeRun.End(engine);
        var previous = Of(engine);
        var hand = previous?.hand ?? engine.AutoPilot;
        if (previous is not null)
        {
            engine.RemoveSystem(previous);
            engine.Scenes.sceneLoaded -= previous.Loaded;
        }
        else engine.UsePrefs(engine.Prefs.CopyInMemory());
        var replay = new ReplayRun(engine, run.Level, hand);
        engine.AddSystem(replay);
        engine.Scenes.sceneLoaded += replay.Loaded;
        RunTapes.Of(engine).Replaying = true;
        engine.AutoPilot = new RunTapePilot(run);
        engine.Time.timeScale = 1;
        engine.Scenes.LoadScene(SceneMap.SceneOfLevel(run.Level));
        return true;
    }

    void End()
    {
        engine.Scenes.sceneLoaded -= Loaded;
        engine.RemoveSystem(this);
        RunTapes.Of(engine).Replaying = false;
        engine.AutoPilot = hand;
        engine.RestorePrefs();
    }

    // Told as soon as a scene is built, before any of its components start: the replay's own load, then any
    // other ends it, so the scene that follows starts on the player's saved game.
    void Loaded(int index)
    {
        if (loaded || index != SceneMap.SceneOfLevel(level)) End();
        loaded = true;
    }

    public void BeforeUpdate(Engine engine) { }

    public void AfterLateUpdate(Engine engine)
    {
        if (!loaded || labelled || !SceneMap.IsLevelScene(engine.Scenes.activeSceneIndex)) return;
        var L = Scenes.LevelLayout.Loaded;
        if (L.LevelLabel.Below(engine.FindWithTag("GameCanvas"), L.GameCanvas)?.GetComponent<Text>() is not { } label) return;
        label.text = Label;
        labelled = true;
    }
}
