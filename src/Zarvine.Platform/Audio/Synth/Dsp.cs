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
