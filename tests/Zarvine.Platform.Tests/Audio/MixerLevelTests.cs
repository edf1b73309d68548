namespace Zarvine.Platform.Tests.Audio;

public class MixerLevelTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // A 440 Hz tone at 0.4 (under the limiter's knee), long enough for every block below.
    static AudioClip Tone()
    {
        const int frames = Mixer.SampleRate * 4;
        var d = new float[frames * 2];
        for (int i = 0; i < frames; i++) d[i * 2] = d[i * 2 + 1] = 0.4f * MathF.Sin(2 * MathF.PI * 440 * i / Mixer.SampleRate);
        return AudioClip.FromSamples("tone", d);
    }

    static (Engine, AudioSource) Playing(AudioBus bus)
    {
        var engine = new Engine();
        var src = new GameObject(engine, bus.ToString()).AddComponent<AudioSource>();
        src.bus = bus;
        src.clip = Tone();
        src.Play();
        return (engine, src);
    }

    static float[] Render(Engine e, int frames)
    {
        var buf = new float[frames * 2];
        e.Audio.Render(buf);
        return buf;
    }

    static double Rms(float[] s) => Math.Sqrt(s.Sum(v => (double)v * v) / s.Length);

    [Theory]
    [InlineData(AudioBus.Music)]
    [InlineData(AudioBus.Effects)]
    public void TheLevelsScaleTheOutputAndMoveWithoutAStep(AudioBus bus)
    {
        var (engine, _) = Playing(bus);
        double full = Rms(Render(engine, 8820));
        Assert.Equal(0.4 / Math.Sqrt(2), full, 3);
        // Master 100 %, the tone's own level at 50 % then 0 %; the other level at 0 changes nothing of it.
        foreach (var (level, expected) in new[] { (0.5f, 0.5), (0f, 0.0), (1f, 1.0) })
        {
            if (bus == AudioBus.Music) engine.Audio.SetLevels(1, level, 0);
            else engine.Audio.SetLevels(1, 0, level);
            var ramp = Render(engine, 4410); // the ramp: at most 10 ms
            var steady = Render(engine, 8820);
            Assert.Equal(full * expected, Rms(steady), 3);
            float most = 0;
            for (int i = 2; i < ramp.Length; i += 2) most = MathF.Max(most, MathF.Abs(ramp[i] - ramp[i - 2]));
            output.WriteLine($"{bus} at {level:P0}: RMS {Rms(steady):F4} (full {full:F4}), largest step in the ramp {most:F4}");
            // No click: from one sample to the next the output moves no more than the tone itself can
            // (0.4 × 2π × 440 / 44100 ≈ 0.025) plus what one ramp step adds.
            float bound = 0.4f * 2 * MathF.PI * 440 / Mixer.SampleRate + 0.4f * Mixer.LevelStep + 1e-4f;
            for (int i = 2; i < ramp.Length; i += 2) Assert.True(MathF.Abs(ramp[i] - ramp[i - 2]) <= bound, $"a step of {ramp[i] - ramp[i - 2]} at {i / 2}");
        }
        // The master level scales everything.
        engine.Audio.SetLevels(0.5f, 1, 1);
        Render(engine, 4410);
        Assert.Equal(full * 0.5, Rms(Render(engine, 8820)), 3);
    }

    [Fact]
    public void ALevelJumpFromFullToSilentTakesTenMilliseconds()
    {
        var engine = new Engine();
        var src = new GameObject(engine, "dc").AddComponent<AudioSource>();
        src.clip = AudioClip.FromSamples("dc", Enumerable.Repeat(0.5f, Mixer.SampleRate * 2).ToArray());
        src.Play();
        Render(engine, 1000);
        engine.Audio.SetLevels(0, 1, 1);
        var r = Render(engine, 1000);
        // A constant shows the ramp itself: down by a step a sample, silent after 441 samples.
        for (int i = 1; i < 1000; i++) Assert.InRange(r[(i - 1) * 2] - r[i * 2], -1e-6f, 0.5f * Mixer.LevelStep + 1e-6f);
        Assert.Equal(0f, r[441 * 2], 5);
        Assert.Equal(0.5f * (1 - Mixer.LevelStep), r[0], 5);
    }
}
