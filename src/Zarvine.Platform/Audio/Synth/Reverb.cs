/*
 * Spreads a mono input into a stereo tail. Process works in blocks: it scales the input into a
 * scratch buffer, sums four parallel combs per side, passes each sum through two allpasses in
 * series, and adds the result to the caller's spans. Delay lines, their positions and the damping
 * state carry over between calls, so one instance serves one continuous stream until Clear.
 */
namespace Zarvine.Platform.Synth;

/// <summary>A small stereo reverb: four damped combs and two allpasses a side.</summary>
internal sealed class Reverb
{
    static readonly int[] CombLen = { 1116, 1188, 1277, 1356 };
    static readonly int[] ApLen = { 556, 441 };
    /// <summary>
    /// Extra samples in each right-hand delay line, so the two sides echo at different times and a
    /// mono input comes out wide.
    /// </summary>
    const int Spread = 23;
    const int MaxBlock = 256;
    /// <summary>
    /// Slots 0 to 3 serve the left side and 4 to 7 the right; the allpass arrays split likewise at
    /// 2.
    /// </summary>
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
        // Ranges from 0.7 to 0.98, staying below 1 so the combs die away; size 0.5 gives 0.84.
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
        // The scratch buffers hold MaxBlock samples, so 600 frames run as 256, 256 and 88.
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
            // A one-pole low-pass inside the loop: its weights sum to 1, so higher damping dulls
            // each repeat while feedback sets the decay of the lows.
            d = y * d2 + d * d1;
            buf[k] = x[i] + d * fb;
            if (++k == len) k = 0;
            sum[i] += y;
        }
        // Without this write-back the next block would resume from a stale position and click.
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
            // Stores the incoming sample before sig[i] is overwritten below; swapping the two
            // would feed the output back instead.
            buf[k] = sig[i] + b * 0.5f;
            if (++k == len) k = 0;
            sig[i] = b - sig[i];
        }
        ai[a] = k;
    }
}
