/*
 * Echoes a mono input between two equally long delay lines that share one index. Input enters only
 * the left line; each line's smoothed output feeds the other, so a click returns on the left after
 * one delay, then quieter on the right after two. Index and filter state persist between Process
 * calls.
 */
namespace Zarvine.Platform.Synth;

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

    /// <summary>
    /// The index may stay where it is, since both lines are silent.
    /// </summary>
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
