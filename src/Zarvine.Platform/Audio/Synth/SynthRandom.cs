namespace Zarvine.Platform.Synth;

/// <summary>A small seeded generator (xorshift64*), so the same seed always writes the same song.</summary>
internal struct SynthRandom
{
    ulong s;

    public SynthRandom(long seed) => s = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL | 1UL;

    public ulong Next()
    {
        s ^= s >> 12;
        s ^= s << 25;
        s ^= s >> 27;
        return s * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>0 inclusive to <paramref name="n"/> exclusive.</summary>
    public int Int(int n) => n <= 1 ? 0 : (int)(Next() % (ulong)n);

    public float Float() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float a, float b) => a + (b - a) * Float();

    public bool Chance(float p) => Float() < p;

    public T Pick<T>(T[] items) => items[Int(items.Length)];
}
