using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>A window at a fixed frame rate that replays a finger timeline, read as the window reads the mouse while it waits.</summary>
sealed class ReplayHost(Engine engine, float fps, IReadOnlyList<(double at, bool down)> timeline) : GameHost(engine)
{
    int next;
    bool down;

    protected override float NextFrameDelta() => 1f / fps;

    protected override InputFrame ReadInput()
    {
        for (; next < timeline.Count && timeline[next].at <= WallTime; next++)
        {
            down = timeline[next].down;
            AddInput(timeline[next].at, Finger(down));
        }
        return Finger(down);
    }

    InputFrame Finger(bool on)
    {
        var p = new Vector2(Engine.Input.screenWidth * 0.5f, Engine.Input.screenHeight * 0.25f);
        return new InputFrame { Touching = on, Primary = on, TouchPos = p, Pointer = p };
    }
}

/// <summary>Plays the built-in player and writes down when its finger went down and up, in wall seconds.</summary>
sealed class TimelineRecorder(IAutoPilot player) : IAutoPilot
{
    public readonly List<(double at, bool down)> Timeline = new();
    int step;
    bool down;

    public void BeforeFrame(Engine engine, ref InputFrame input)
    {
        step++;
        player.BeforeFrame(engine, ref input);
        // A finger moves between two samples; half a step before this one is where a person's press would fall.
        if (input.Touching != down) Timeline.Add(((step - 0.5) / 60.0, down = input.Touching));
    }
}

public class FrameRateTests
{
    const int Level = 10;
    // Long enough for the level to end either way; a multiple of 4 so that every rate stops on the same step.
    const int Steps = 60 * 60;

    static LevelData Data() => LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), Level)));

    static void LoadLevel(Engine engine, LevelData data) =>
        engine.Scenes.LoadCustom("level " + data.level, e =>
        {
            new GameObject(e, "AdsManager").AddComponent<AdsManager>();
            LevelSceneBuilder.Build(e, data);
        }, SceneMap.SceneOfLevel(data.level));

    static (float progress, bool failed, bool finished, float distance) Outcome(Engine engine)
    {
        var runner = engine.FindWithTag("Player")!.GetComponent<PathFollower>()!;
        return (runner.fillBar?.fillAmount ?? 0, engine.Prefs.GetInt("isfail") == 1, finishTrigger.isPlayerfree, runner.distanceTravelled);
    }

    static List<(double, bool)> RecordBuiltInPlayer(LevelData data)
    {
        using var run = new GameRun(SceneMap.MainMenu);
        var recorder = new TimelineRecorder(new AutoPlayer());
        LoadLevel(run.Engine, data);
        run.Engine.AutoPilot = recorder;
        run.Host.RunFrames(Steps);
        Assert.True(Outcome(run.Engine).finished, "the built-in player finishes the level at 60 steps a second");
        return recorder.Timeline;
    }

    static (float, bool, bool, float) Replay(LevelData data, IReadOnlyList<(double, bool)> timeline, float fps)
    {
        using var run = new GameRun(SceneMap.MainMenu);
        LoadLevel(run.Engine, data);
        var host = new ReplayHost(run.Engine, fps, timeline);
        while (host.Steps < Steps) host.RunFrame();
        Assert.Equal(Steps, host.Steps);
        return Outcome(run.Engine);
    }

    [Fact]
    public void OneTimelineEndsTheSameWayWithTheSameProgressAtEveryFrameRate()
    {
        var data = Data();
        var played = RecordBuiltInPlayer(data);
        var at60 = Replay(data, played, 60);
        Assert.True(at60.Item3, "the recorded run finishes when replayed");
        foreach (float fps in new[] { 15f, 30f, 144f })
            Assert.Equal(at60, Replay(data, played, fps));

        // A run that goes wrong goes wrong at the same spot: the same presses landing late, or one long hold.
        var failing = new[] { 0.15, 0.3, 0.45, 0.6, 0.9 }
            .Select(late => played.Select(e => (e.Item1 + late, e.Item2)).ToList())
            .Append(new List<(double, bool)> { (0.55, true) })
            .Select(t => (timeline: t, outcome: Replay(data, t, 60)))
            .FirstOrDefault(r => r.outcome.Item2);
        Assert.NotNull(failing.timeline);
        Assert.True(failing.outcome.Item1 < 1f);
        foreach (float fps in new[] { 15f, 30f, 144f })
            Assert.Equal(failing.outcome, Replay(data, failing.timeline, fps));
    }
}
