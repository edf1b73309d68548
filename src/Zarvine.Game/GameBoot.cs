using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The one start-up path of the tests, the headless run and the window: builds a game engine (saved
/// state, scene catalogue, packaged assets, engine-wide systems), applies a run's choices and loads
/// its first scene.
/// </summary>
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
        engine.Ads.HouseAdSource = () => HouseAdCatalogue.Load(engine.Assets.Root);
        UiAssetSource.Register(engine);
        PictureAssetSource.Register(engine);
        // Before the UI: this frame's layout already has this frame's size of the interface.
        ComfortSystem.Ensure(engine);
        UiSystem.Ensure(engine);
        engine.GetSystem<ComfortSystem>()!.Apply(engine);
        Runs.RunRecorder.Ensure(engine);
        engine.AddSystem(new LevelFileDrops());
    }

    /// <summary>The data folder (created) with its log file added to the log's sinks.</summary>
    public static DataFolder OpenData(StartOptions o, Log log)
    {
        var folder = DataFolder.Open(o.DataDir, log);
        if (folder.Exists) log.AddSink(LogFile.Open(folder.Path));
        return folder;
    }

    /// <summary>The engine of a run the host starts (the command line's), in the player's data folder.</summary>
    public static Engine CreateEngine(StartOptions o, Log log, DeviceServices device)
    {
        var folder = OpenData(o, log);
        device.NetworkReachable = !o.Offline;
        if (o.Clock is DateTime clock) device.StartClockAt(clock);
        // A replay plays on a saved game of its own, in memory: watching it changes nothing kept.
        var replay = o.Replay is null ? null : Runs.Replays.Read(o.Replay);
        var engine = CreateEngine(new GameBootOptions { DataDir = replay is null ? folder.Path : null, Log = log, Device = device, Seed = o.Seed });
        if (replay is not null)
        {
            Runs.Replays.Prepare(engine, replay, o.Replay!);
            o.Scene = SceneMap.SceneOfLevel(replay.Level);
        }
        engine.Ads.Profile = o.Ads;
        // The ad ids are read at start, so a broken settings file shows in the first lines of the log.
        _ = engine.Ads.Settings;
        if (o.Dev) engine.AddSystem(new RunOptions { Dev = true });
        if (o.Mute) engine.Audio.masterVolume = 0f;
        if (o.Autoplay && replay is null) AttachAutoPlayer(engine);
        if (o.Scene is int start) SeedSkippedScenes(engine.Prefs, start);
        StartSets.Apply(engine.Prefs, o.Sets);
        if (o.TraceWrites is not null) engine.Prefs.WriteTrace = o.TraceWrites;
        return engine;
    }

    /// <summary>Loads a run's first scene: the song list alone, the showcase, the scene asked for, or the boot scene.</summary>
    public static void LoadFirstScene(Engine engine, StartOptions o)
    {
        if (o.SongList)
        {
            SeedSkippedScenes(engine.Prefs, SceneMap.MainMenu);
            engine.Scenes.LoadCustom("song list", SongListScene.Build, SceneMap.MainMenu);
            engine.EndFrame();
        }
        else if (o.Showcase)
        {
            engine.Scenes.LoadCustom("showcase", Showcase.Build);
            engine.EndFrame();
            // The showcase shows one of everything, a toast included.
            engine.Device.ShowToast("Copied to the clipboard", 30f);
        }
        else if (o.Edit is { } edit)
        {
            edit.Open(engine);
            StartAt(engine, SceneMap.Editor);
        }
        else
        {
            int count = engine.Scenes.sceneCountInBuildSettings;
            if (o.Scene is int n && n >= count) throw new UsageException($"--scene {n}: the game has scenes 0 to {count - 1}");
            StartAt(engine, o.Scene ?? SceneMap.Boot);
        }
    }

    /// <summary>
    /// Lets the built-in player play this engine from its next frame on: it drives the levels and taps
    /// the result panels. The one way --autoplay, the level checks and the tests attach it.
    /// </summary>
    public static void AttachAutoPlayer(Engine engine) => engine.AutoPilot = new GamePilot(new Level.AutoPlayer());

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
