using System.Runtime.CompilerServices;

namespace Zarvine.Platform.Synth;

/// <summary>Small signal helpers shared by the voices.</summary>
internal static class Dsp
{
    public const float Sr = Mixer.SampleRate;
    public const float InvSr = 1f / Mixer.SampleRate;

    /// <summary>sin(2π·t) for a phase in turns, by a refined parabola (error below 0.1 %).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float t)
    {
        float u = t - MathF.Floor(t) - 0.5f;
        float s = 8f * u - 16f * u * MathF.Abs(u);
        s = 0.225f * (s * MathF.Abs(s) - s) + s;
        return -s;
    }

    /// <summary>Band-limited saw for a phase in [0, 1) and a phase step dt (polyBLEP).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float t, float dt)
    {
        float y = 2f * t - 1f;
        if (t < dt)
        {
            float x = t / dt;
            y -= x + x - x * x - 1f;
        }
        else if (t > 1f - dt)
        {
            float x = (t - 1f) / dt;
            y -= x * x + x + x + 1f;
        }
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(float t, float dt)
    {
        float t2 = t + 0.5f;
        if (t2 >= 1f) t2 -= 1f;
        return 0.5f * (Saw(t, dt) - Saw(t2, dt));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Wrap(float t) => t >= 1f ? t - 1f : t;

    /// <summary>Equal-power pan gains.</summary>
    public static (float l, float r) Pan(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * 0.25f * MathF.PI;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>exp(-1 / (τ·sr)): the per-sample factor of a decay with time constant τ seconds.</summary>
    public static float DecayFactor(float tau) => MathF.Exp(-1f / (MathF.Max(1e-4f, tau) * Sr));
}

/// <summary>Zero-delay state-variable filter (low, band and high pass from one state).</summary>
internal struct Svf
{
    float ic1, ic2, a1, a2, a3, k;

    public void Set(float cutoff, float q)
    {
        float fc = Math.Clamp(cutoff, 20f, Dsp.Sr * 0.45f);
        float g = MathF.Tan(MathF.PI * fc * Dsp.InvSr);
        k = 1f / MathF.Max(0.3f, q);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Step(x, out _, out float v2);
        return v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Step(x, out float v1, out _);
        return v1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Step(x, out float v1, out float v2);
        return x - k * v1 - v2;
    }

    /// <summary>One sample of the state-variable filter: band-pass <paramref name="v1"/>, low-pass <paramref name="v2"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Step(float x, out float v1, out float v2)
    {
        float v3 = x - ic2;
        v1 = a1 * ic1 + a2 * v3;
        v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
    }

    public void Reset() => ic1 = ic2 = 0;
}

/// <summary>A small stereo reverb: four damped combs and two allpasses a side.</summary>
internal sealed class Reverb
{
    static readonly int[] CombLen = { 1116, 1188, 1277, 1356 };
    static readonly int[] ApLen = { 556, 441 };
    const int Spread = 23;
    const int MaxBlock = 256;
    readonly float[][] comb = new float[8][];
    readonly int[] ci = new int[8];
    readonly float[] damp = new float[8];
    readonly float[][] ap = new float[4][];
    readonly int[] ai = new int[4];
    readonly float[] inBuf = new float[MaxBlock], sumL = new float[MaxBlock], sumR = new float[MaxBlock];
    readonly float feedback, damping;

    public Reverb(float size, float damping)
    {
        for (int i = 0; i < 4; i++)
        {
            comb[i] = new float[CombLen[i]];
            comb[i + 4] = new float[CombLen[i] + Spread];
        }
        for (int i = 0; i < 2; i++)
        {
            ap[i] = new float[ApLen[i]];
            ap[i + 2] = new float[ApLen[i] + Spread];
        }
        feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        this.damping = damping;
    }

    public int MemoryBytes => (comb.Sum(c => c.Length) + ap.Sum(a => a.Length) + 3 * MaxBlock) * 4;

    public void Clear()
    {
        foreach (var c in comb) Array.Clear(c);
        foreach (var a in ap) Array.Clear(a);
        Array.Clear(damp);
    }

    /// <summary>Adds the wet signal of <paramref name="input"/> (mono) into left and right.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> left, Span<float> right, float wet)
    {
        for (int off = 0; off < input.Length; off += MaxBlock)
        {
            int n = Math.Min(MaxBlock, input.Length - off);
            var x = inBuf.AsSpan(0, n);
            // The tiny offset keeps decaying tails out of the slow denormal range.
            for (int i = 0; i < n; i++) x[i] = input[off + i] * 0.12f + 1e-18f;
            var l = sumL.AsSpan(0, n);
            var r = sumR.AsSpan(0, n);
            l.Clear();
            r.Clear();
            for (int c = 0; c < 4; c++)
            {
                Comb(c, x, l);
                Comb(c + 4, x, r);
            }
            for (int a = 0; a < 2; a++)
            {
                Allpass(a, l);
                Allpass(a + 2, r);
            }
            var dl = left.Slice(off, n);
            var dr = right.Slice(off, n);
            for (int i = 0; i < n; i++)
            {
                dl[i] += l[i] * wet;
                dr[i] += r[i] * wet;
            }
        }
    }

    // One comb over the block, its state held in locals.
    void Comb(int c, ReadOnlySpan<float> x, Span<float> sum)
    {
        var buf = comb[c];
        int k = ci[c], len = buf.Length;
        float d = damp[c], fb = feedback, d1 = damping, d2 = 1f - damping;
        for (int i = 0; i < x.Length; i++)
        {
            float y = buf[k];
            d = y * d2 + d * d1;
            buf[k] = x[i] + d * fb;
            if (++k == len) k = 0;
            sum[i] += y;
        }
        ci[c] = k;
        damp[c] = d;
    }

    void Allpass(int a, Span<float> sig)
    {
        var buf = ap[a];
        int k = ai[a], len = buf.Length;
        for (int i = 0; i < sig.Length; i++)
        {
            float b = buf[k];
            buf[k] = sig[i] + b * 0.5f;
            if (++k == len) k = 0;
            sig[i] = b - sig[i];
        }
        ai[a] = k;
    }
}

/// <summary>A tempo-synced ping-pong echo with a darkening feedback path.</summary>
internal sealed class PingPong
{
    readonly float[] bl, br;
    readonly float fb;
    int i;
    float lpL, lpR;

    public PingPong(int frames, float feedback)
    {
        bl = new float[Math.Max(1, frames)];
        br = new float[Math.Max(1, frames)];
        fb = feedback;
    }

    public int MemoryBytes => (bl.Length + br.Length) * 4;

    public void Clear()
    {
        Array.Clear(bl);
        Array.Clear(br);
        lpL = lpR = 0;
    }

    public void Process(ReadOnlySpan<float> input, Span<float> left, Span<float> right, float wet)
    {
        for (int n = 0; n < input.Length; n++)
        {
            float ol = bl[i], or = br[i];
            lpL += 0.45f * (ol - lpL);
            lpR += 0.45f * (or - lpR);
            bl[i] = input[n] + lpR * fb + 1e-18f;
            br[i] = lpL * fb;
            if (++i == bl.Length) i = 0;
            left[n] += ol * wet;
            right[n] += or * wet;
        }
    }
}
