/*
 * Turns a block of complex samples, held as separate real and imaginary arrays, into its spectrum
 * in place and without scaling. The constructor fills tables that Forward only reads: it reorders
 * the input by them, then merges ever longer halves.
 */
namespace Zarvine.Platform;

/// <summary>An in-place radix-2 transform of one fixed size, its bit reversal and twiddles worked out once.</summary>
internal sealed class Fft
{
    readonly int n;
    readonly int[] reversed;
    readonly float[] cos, sin;

    public Fft(int size)
    {
        if (size < 2 || (size & (size - 1)) != 0) throw new ArgumentException("size must be a power of two");
        n = size;
        int bits = System.Numerics.BitOperations.Log2((uint)size);
        reversed = new int[size];
        for (int i = 0; i < size; i++)
        {
            int r = 0;
            // Mirrors the low bits of i: for size 8, index 1 (001) becomes 4 (100).
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            reversed[i] = r;
        }
        cos = new float[size / 2];
        sin = new float[size / 2];
        for (int i = 0; i < size / 2; i++)
        {
            cos[i] = (float)Math.Cos(-2 * Math.PI * i / size);
            sin[i] = (float)Math.Sin(-2 * Math.PI * i / size);
        }
    }

    public int Size => n;

    public void Forward(float[] re, float[] im)
    {
        for (int i = 0; i < n; i++)
        {
            int j = reversed[i];
            // A pair is swapped only from its smaller index; swapping again at the larger would
            // undo it.
            if (j <= i) continue;
            (re[i], re[j]) = (re[j], re[i]);
            (im[i], im[j]) = (im[j], im[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            // Shorter stages share the full-size table by striding: with n = 8 and len = 4, step
            // is 2, so k = 1 reads entry 2, a quarter turn.
            int half = len >> 1, step = n / len;
            for (int start = 0; start < n; start += len)
                for (int k = 0; k < half; k++)
                {
                    float wr = cos[k * step], wi = sin[k * step];
                    int a = start + k, b = a + half;
                    float xr = re[b] * wr - im[b] * wi;
                    float xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
        }
    }
}
