using BenchmarkDotNet.Attributes;
using Zarvine.Game;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>
/// What the scene's movement to the music costs a frame on the heaviest level: the pulse and every bobbing
/// piece of dressing, called as the frame calls them, with the first song playing and its sound mixed.
/// </summary>
[MemoryDiagnoser]
public class BeatPulseBench
{
    const int Frames = 600;

    [Params(91)]
    public int Level;

    Engine engine = null!;
    HeadlessHost host = null!;
    BeatPulse pulse = null!;
    List<BeatBob> bobs = null!;

    [GlobalSetup]
    public void Load()
    {
        engine = GameBoot.CreateEngine(new GameBootOptions());
        engine.Prefs.SetInt(SavedKeys.Music, 1);
        engine.Prefs.SetInt(SavedKeys.LastSelectedSong, 1);
        engine.Prefs.SetInt(SavedKeys.BeatPulse, 2);
        engine.Scenes.LoadFirst(SceneMap.SceneOfLevel(Level));
        host = new HeadlessHost(engine);
        var buffer = new float[HeadlessHost.AudioFramesPerFrame * 2];
        host.FrameEnded += _ => engine.Audio.Render(buffer);
        host.RunFrames(120);
        pulse = engine.FindObjectsOfType<BeatPulse>().Single();
        bobs = engine.FindObjectsOfType<BeatBob>();
        if (engine.Shared<BeatPulseState>().map is null) throw new InvalidOperationException("no beat map: the song is not playing");
    }

    [GlobalCleanup]
    public void Stop() => engine.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public int PulseFrame()
    {
        using var _ = engine.Enter();
        for (int i = 0; i < Frames; i++)
        {
            pulse.LateUpdate();
            foreach (var b in bobs) b.LateUpdate();
        }
        return bobs.Count;
    }
}
