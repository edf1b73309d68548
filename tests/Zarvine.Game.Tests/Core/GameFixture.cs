using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>A game booted in the headless host with its own data folder, removed afterwards.</summary>
sealed class GameRun : IDisposable
{
    public readonly string DataDir;
    public Engine Engine { get; private set; }
    public HeadlessHost Host { get; private set; }
    readonly bool ownsDir;

    public GameRun(int startScene = SceneMap.Boot, string? dataDir = null, Action<PrefStore>? before = null)
    {
        ownsDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "zarvine-test-" + Guid.NewGuid().ToString("N"));
        (Engine, Host) = Start(startScene, before);
    }

    (Engine, HeadlessHost) Start(int scene, Action<PrefStore>? before)
    {
        var engine = GameBoot.CreateEngine(new GameBootOptions { DataDir = DataDir });
        before?.Invoke(engine.Prefs);
        GameBoot.StartAt(engine, scene);
        return (engine, new HeadlessHost(engine));
    }

    /// <summary>Closes this run as a quit would and starts the program again on the same data folder.</summary>
    public void Relaunch(int scene = SceneMap.Boot)
    {
        Engine.Dispose();
        (Engine, Host) = Start(scene, null);
    }

    public PrefStore Prefs => Engine.Prefs;
    public int Scene => Engine.Scenes.activeSceneIndex;

    public void Dispose()
    {
        Engine.Dispose();
        if (ownsDir && Directory.Exists(DataDir))
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }
}
