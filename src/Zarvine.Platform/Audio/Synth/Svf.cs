/*
 * Splits a signal into low, band and high pass one sample at a time: Set has to run first to work
 * out the coefficients, and each Low, Band or High call then advances the same two-value memory.
 */
using System.Runtime.CompilerServices;

namespace Zarvine.Platform.Synth;

/// <summary>Zero-delay state-variable filter (low, band and high pass from one state).</summary>
internal struct Svf
{
    float ic1, ic2, a1, a2, a3, k;

    public void Set(float cutoff, float q)
    {
        // The upper limit stays below half the sample rate, where the tangent on the next line
        // would run to infinity.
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

    /// <summary>
    /// Clears the memory only; the coefficients from the last Set stay in force.
    /// </summary>
    public void Reset() => ic1 = ic2 = 0;
}
