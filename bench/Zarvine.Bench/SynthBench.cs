using BenchmarkDotNet.Attributes;
using Zarvine.Platform;
using Zarvine.Platform.Synth;

namespace Zarvine.Bench;

/// <summary>
/// Synthesiser and decoder speed against real time: each render benchmark produces ten seconds of
/// audio, so real-time factor = 10 s / mean. The mixer benchmark is one game frame (735 frames).
/// </summary>
[MemoryDiagnoser]
public class SynthBench
{
    const int Frames = 44100 * 10;
    readonly float[] buffer = new float[4096 * 2];
    readonly float[] frame = new float[735 * 2];
    AudioClip clip = null!;
    Engine engine = null!;
    AudioSource music = null!;
    string mp3 = "";

    // A dense fast song, a four-on-the-floor one and a slow ballad.
    [Params("26-lemon-gravity", "02-paper-satellites", "07-lantern-road")]
    public string Song { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = Assets.LocateRoot();
        clip = SongClips.Load(Path.Combine(root, "Songs", Song + ".json"));
        clip.CreateStream().Dispose(); // writes the notes once
        engine = new Engine();
        music = new GameObject(engine, "music").AddComponent<AudioSource>();
        music.clip = clip;
        music.loop = true;
        music.Play();
        mp3 = Path.Combine(root, "..", "tests", "Zarvine.Platform.Tests", "Audio", "Fixtures", "tone440.mp3");
    }

    [Benchmark(Description = "synth: 10 s of song")]
    public int RenderTenSeconds()
    {
        using var s = clip.CreateStream();
        s.Seek(44100 * 30);
        int total = 0;
        while (total < Frames)
        {
            int n = s.Read(buffer.AsSpan(0, Math.Min(buffer.Length, (Frames - total) * 2)));
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    [Benchmark(Description = "mixer: one game frame of a playing song")]
    public float MixOneFrame()
    {
        engine.Audio.Render(frame);
        return frame[0];
    }

    [Benchmark(Description = "mp3: decode 1 s file")]
    public int DecodeMp3()
    {
        var c = engine.Audio.LoadClip(mp3);
        SpinWait.SpinUntil(() => c.loadState != AudioDataLoadState.Loading);
        using var s = c.CreateStream();
        int total = 0, n;
        while ((n = s.Read(buffer)) > 0) total += n;
        return total;
    }
}
