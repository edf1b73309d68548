using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>A level built by the real level builder from data, running in the headless host with real physics.</summary>
sealed class LevelRun : IDisposable
{
    public readonly GameRun Run;
    public LevelScene Scene = null!;

    public LevelRun(LevelData data, Action<PrefStore>? before = null)
    {
        Run = new GameRun(SceneMap.MainMenu, before: before);
        Run.Engine.Scenes.LoadCustom("level " + data.level, e =>
        {
            new GameObject(e, "AdsManager").AddComponent<AdsManager>();
            Scene = LevelSceneBuilder.Build(e, data);
        }, SceneMap.SceneOfLevel(data.level));
        Run.Host.RunFrames(2); // the load ends frame 1; the level starts in frame 2
    }

    public HeadlessHost Host => Run.Host;
    public Engine Engine => Run.Engine;
    public PrefStore Prefs => Run.Prefs;
    public PathFollower Runner => Scene.Player.GetComponent<PathFollower>()!;
    public GameObject Child(int i) => Scene.Player.transform.GetChild(i).gameObject;
    public Retry_Next Hud => Retry_Next.instance!;
    public bool Failed => Prefs.GetInt("isfail") == 1;

    public void Dispose() => Run.Dispose();

    /// <summary>A straight road of <paramref name="length"/> units along +Z with the finish 5 units before its end.</summary>
    public static LevelData Straight(float length = 100, string kind = LevelData.KindRotators, int level = 1)
    {
        var d = new LevelData { level = level, kind = kind, roadWidth = 3f, finishAt = length - 5 };
        for (int i = 0; i <= 3; i++) d.path.Add(new[] { 0f, 0f, length * i / 3f });
        return d;
    }

    /// <summary>A fan whose arm hangs straight down across the lane and does not turn.</summary>
    public static RotatorData StillFan(float at) => new() { at = at, arms = 1, rotationSpeed = 0, startAngle = 270, clockwise = true };
}
