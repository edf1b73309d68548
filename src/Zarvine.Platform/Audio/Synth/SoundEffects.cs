namespace Zarvine.Platform.Synth;

/// <summary>The game's short sounds, made by the synthesiser and kept in memory (each well under a second).</summary>
public static class SoundEffects
{
    public const string Button = "Btn/buttonsound";
    public const string Reward = "Btn/rewardsound";
    public const string Coin = "Coin/coinc";

    public static bool Knows(string path) => path is Button or Reward or Coin;

    // Made once and shared (nothing writes to them): the first one asked for would otherwise be made,
    // code compiled and all, inside the frame that plays it, and be heard that much later.
    static readonly Lazy<float[]> click = new(Click), chime = new(Chime), ping = new(Ping);
    static int warming;

    /// <summary>Makes the sounds on a worker thread, once, well before the first is played.</summary>
    public static void Warm()
    {
        if (Interlocked.Exchange(ref warming, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            _ = click.Value;
            _ = chime.Value;
            _ = ping.Value;
        }, null);
    }

    public static AudioClip Create(string path)
    {
        float[] data = path switch
        {
            Button => click.Value,
            Reward => chime.Value,
            Coin => ping.Value,
            _ => throw new ArgumentException($"no sound named {path}"),
        };
        return AudioClip.FromSamples(path[(path.LastIndexOf('/') + 1)..], data);
    }

    // A soft, short tick: a falling sine blip with a breath of filtered noise.
    static float[] Click()
    {
        int n = (int)(0.07f * Dsp.Sr);
        var mono = new float[n];
        var f = new Svf();
        f.Set(3000f, 0.7f);
        uint seed = 12345;
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.InvSr;
            float freq = 700f + 600f * MathF.Exp(-t / 0.008f);
            phase += freq * Dsp.InvSr;
            float env = MathF.Min(1f, i / 40f) * MathF.Exp(-t / 0.014f);
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float noise = f.Low((int)seed * (1f / 2147483648f)) * MathF.Exp(-t / 0.003f);
            mono[i] = (Dsp.Sin(phase) * 0.5f + noise * 0.25f) * env;
        }
        return Stereo(mono, 0.6f, 0.05f);
    }

    // Four bell notes rising through a major arpeggio, the last one held.
    static float[] Chime()
    {
        int[] notes = { 79, 83, 86, 91 };
        float[] at = { 0f, 0.075f, 0.15f, 0.225f };
        int n = (int)(1.1f * Dsp.Sr);
        var mono = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            float freq = Theory.Frequency(notes[k]);
            int start = (int)(at[k] * Dsp.Sr);
            float decay = k == notes.Length - 1 ? 0.45f : 0.22f;
            for (int i = start; i < n; i++)
            {
                float t = (i - start) * Dsp.InvSr;
                float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / decay);
                if (env < 1e-4f && t > 0.01f) break;
                float index = 0.4f * MathF.Exp(-t / 0.08f);
                float y = Dsp.Sin(freq * t + Dsp.Sin(freq * 2f * t) * index) + 0.25f * Dsp.Sin(freq * 2f * t);
                mono[i] += y * env * 0.3f;
            }
        }
        return Stereo(mono, 0.75f, 0.25f);
    }

    // Two quick bright notes, a fourth apart: the second rings.
    static float[] Ping()
    {
        int n = (int)(0.45f * Dsp.Sr);
        var mono = new float[n];
        (float freq, float at, float decay)[] parts = { (1975.5f, 0f, 0.05f), (2637f, 0.06f, 0.16f) };
        foreach (var (freq, at, decay) in parts)
        {
            int start = (int)(at * Dsp.Sr);
            for (int i = start; i < n; i++)
            {
                float t = (i - start) * Dsp.InvSr;
                float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay);
                float y = Dsp.Sin(freq * t) + 0.15f * Dsp.Sin(freq * 3f * t) * MathF.Exp(-t / 0.02f);
                mono[i] += y * env * 0.32f;
            }
        }
        return Stereo(mono, 0.7f, 0.2f);
    }

    /// <summary>Spreads a mono sound with a little room; peak-normalised to <paramref name="peak"/>.</summary>
    static float[] Stereo(float[] mono, float peak, float roomWet)
    {
        var l = new float[mono.Length];
        var r = new float[mono.Length];
        var room = new Reverb(0.3f, 0.4f);
        room.Process(mono, l, r, roomWet);
        var o = new float[mono.Length * 2];
        float max = 1e-9f;
        for (int i = 0; i < mono.Length; i++)
        {
            o[i * 2] = mono[i] + l[i];
            o[i * 2 + 1] = mono[i] + r[i];
            max = MathF.Max(max, MathF.Max(MathF.Abs(o[i * 2]), MathF.Abs(o[i * 2 + 1])));
        }
        float g = peak / max;
        int fade = Math.Min(mono.Length, 441);
        for (int i = 0; i < o.Length; i++) o[i] *= g;
        // A short fade at the end so the tail never clicks.
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            int k = mono.Length - 1 - i;
            o[k * 2] *= w;
            o[k * 2 + 1] *= w;
        }
        return o;
    }
}
