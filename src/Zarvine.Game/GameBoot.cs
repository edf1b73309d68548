using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>What a host decides before the game starts.</summary>
public sealed class GameBootOptions
{
    /// <summary>The player's data folder; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }
    public Log? Log { get; init; }
    public DeviceServices? Device { get; init; }
    public string? AssetsRoot { get; init; }
    public int Seed { get; init; } = 1;
}

/// <summary>Builds a game engine: saved state, scene catalogue, packaged assets and engine-wide systems.</summary>
public static class GameBoot
{
    public static Engine CreateEngine(GameBootOptions options)
    {
        var log = options.Log ?? new Log();
        var prefs = options.DataDir is null ? PrefStore.InMemory() : OpenPrefs(options.DataDir, log);
        var engine = new Engine(new EngineOptions
        {
            Log = log,
            Prefs = prefs,
            Device = options.Device,
            Catalog = new SceneCatalog(),
            AssetsRoot = options.AssetsRoot,
            DataPath = options.DataDir,
            Seed = options.Seed,
        });
        Configure(engine);
        return engine;
    }

    static PrefStore OpenPrefs(string dataDir, Log log) => PrefStore.Open(dataDir, log);

    /// <summary>Adds the game's asset sources and systems to an engine.</summary>
    public static void Configure(Engine engine)
    {
        UiAssetSource.Register(engine);
        PictureAssetSource.Register(engine);
        UiSystem.Ensure(engine);
    }

    /// <summary>
    /// Lets the built-in player play this engine from its next frame on: it drives the levels and taps
    /// the result panels. The one way --autoplay, the level checks and the tests attach it.
    /// </summary>
    public static void AttachAutoPlayer(Engine engine) => engine.AutoPilot = new GamePilot(new Level.AutoPlayer());

    /// <summary>Creates the engine and loads the boot scene (or <paramref name="startScene"/>) before the first frame.</summary>
    public static Engine Boot(GameBootOptions options, int startScene = SceneMap.Boot)
    {
        var engine = CreateEngine(options);
        StartAt(engine, startScene);
        return engine;
    }

    /// <summary>Loads the first scene, with the saved state a launch through the skipped scenes would have seeded.</summary>
    public static void StartAt(Engine engine, int startScene)
    {
        SeedSkippedScenes(engine.Prefs, startScene);
        StageReward.PayOwed(engine);
        UiSounds.Preload(engine);
        engine.Scenes.LoadFirst(startScene);
    }

    /// <summary>
    /// A run that starts past the boot scene (a test, --scene) gets the settings the first launch would
    /// have written on the way: the boot's sound and music, and the menu's vibration.
    /// </summary>
    public static void SeedSkippedScenes(PrefStore prefs, int startScene)
    {
        if (startScene == SceneMap.Boot) return;
        Loading.SeedSettings(prefs);
        if (startScene > SceneMap.MainMenu && !prefs.HasKey(SavedKeys.Vibrate)) prefs.SetInt(SavedKeys.Vibrate, 1);
    }
}
