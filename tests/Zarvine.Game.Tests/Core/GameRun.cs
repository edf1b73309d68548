using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game.Tests;

/// <summary>A game booted in the headless host with its own data folder, removed afterwards.</summary>
sealed class GameRun : IDisposable
{
    public readonly string DataDir;
    public Engine Engine { get; private set; }
    public HeadlessHost Host { get; private set; }
    readonly bool ownsDir;

    readonly (int width, int height) screen;

    /// <param name="screen">The window's size in pixels; a portrait phone's 1080×1920 by default.</param>
    public GameRun(int startScene = SceneMap.Boot, string? dataDir = null, Action<PrefStore>? before = null, (int width, int height)? screen = null)
    {
        ownsDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "zarvine-test-" + Guid.NewGuid().ToString("N"));
        this.screen = screen ?? (1080, 1920);
        (Engine, Host) = Start(startScene, before);
    }

    (Engine, HeadlessHost) Start(int scene, Action<PrefStore>? before)
    {
        var engine = GameBoot.CreateEngine(new GameBootOptions { DataDir = DataDir });
        before?.Invoke(engine.Prefs);
        GameBoot.StartAt(engine, scene);
        return (engine, new HeadlessHost(engine, screen.width, screen.height));
    }

    /// <summary>Closes this run as a quit would and starts the program again on the same data folder.</summary>
    public void Relaunch(int scene = SceneMap.Boot)
    {
        Engine.Dispose();
        (Engine, Host) = Start(scene, null);
    }

    public PrefStore Prefs => Engine.Prefs;

    /// <summary>Runs until <paramref name="done"/>, closing every ad that may be closed (the launch's app-open ad).</summary>
    public bool RunUntilClosingAds(Func<bool> done, int maxFrames)
    {
        return Host.RunUntil(() =>
        {
            if (Engine.Ads.Showing is { CanClose: true }) Host.CloseAd();
            return done();
        }, maxFrames);
    }

    /// <summary>Gives the ad networks the time a real launch gives them to load (banner, rewarded videos).</summary>
    public void LetAdsLoad() => Host.RunFrames(120);

    /// <summary>Makes a rewarded request with the ads loaded, then watches the video to its end.</summary>
    public void WatchRewarded(Action request)
    {
        LetAdsLoad();
        request();
        Xunit.Assert.NotNull(Host.WatchAd());
    }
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
