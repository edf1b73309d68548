using BenchmarkDotNet.Attributes;
using Zarvine.Game;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>
/// Cost of one frame of a level in the headless host: game logic and physics, no drawing. The finger is
/// replayed from a run of the built-in player, so each measured frame is steady play — driving, braking
/// and waiting among moving hazards — and the second benchmark adds the built-in player's own look-ahead.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    const int Frames = 600;

    // Level 9 has the most fans and level 10 the most enemy blocks among levels 1 to 10; 91, the last, is the heaviest.
    [Params(9, 10, 91)]
    public int Level;

    // The first song plays either way; 0 leaves the scene still, 2 moves it to the music in full.
    [Params(0, 2)]
    public int Pulse;

    bool[] holds = Array.Empty<bool>();
    Engine engine = null!;
    HeadlessHost host = null!;
    AutoPlayer pilot = null!;

    [GlobalSetup]
    public void Record()
    {
        engine = GameBoot.CreateEngine(new GameBootOptions());
        engine.Prefs.SetInt(SavedKeys.Music, 1);
        engine.Prefs.SetInt(SavedKeys.LastSelectedSong, 1);
        engine.Prefs.SetInt(SavedKeys.BeatPulse, Pulse);
        engine.Scenes.LoadFirst(SceneMap.SceneOfLevel(Level));
        host = new HeadlessHost(engine);
        host.RunFrames(2);
        holds = new bool[Frames];
        var rec = new AutoPlayer();
        for (int i = 0; i < Frames; i++)
        {
            rec.BeforeFrame(engine, ref host.NextInput);
            holds[i] = host.NextInput.Touching;
            host.RunFrame();
        }
        if (engine.Prefs.GetInt("isfail") != 0) throw new InvalidOperationException($"level {Level} failed while recording");
    }

    /// <summary>Each measured run is a retry of the level in the same warm engine, as a player's is.</summary>
    [IterationSetup]
    public void Retry()
    {
        host.Release();
        engine.Scenes.LoadScene(engine.Scenes.activeSceneIndex);
        host.RunFrames(2);
        pilot = new AutoPlayer();
        // It looks the level up on its first frame; that belongs to the load, not to steady play.
        var idle = new InputFrame();
        pilot.BeforeFrame(engine, ref idle);
    }

    [GlobalCleanup]
    public void Stop() => engine.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++)
        {
            if (holds[i]) host.Touch();
            else host.Release();
            host.RunFrame();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWithBuiltInPlayer()
    {
        for (int i = 0; i < Frames; i++)
        {
            pilot.BeforeFrame(engine, ref host.NextInput);
            host.RunFrame();
        }
    }
}
