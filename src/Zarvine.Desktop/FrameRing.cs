namespace Zarvine.Desktop;

/// <summary>
/// Frames passed from one thread (the only writer) to another (the only reader) without a lock: each side
/// moves only its own counter. The device's callback hands what it mixed to the sound thread this way.
/// </summary>
public sealed class FrameRing
{
    readonly float[] data;
    readonly int mask;
    long written, read;

    public FrameRing(int frames)
    {
        if (frames <= 0 || (frames & (frames - 1)) != 0) throw new ArgumentException("a power of two", nameof(frames));
        data = new float[frames * 2];
        mask = frames - 1;
    }

    public int Capacity => mask + 1;

    /// <summary>Frames written and not yet read.</summary>
    public int Count => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames written since the ring was cleared.</summary>
    public long Written => Volatile.Read(ref written);

    /// <summary>Frames read since the ring was cleared.</summary>
    public long ReadCount => Volatile.Read(ref read);

    /// <summary>Empties the ring; only while neither side runs.</summary>
    public void Clear() => written = read = 0;

    /// <summary>Appends whole frames (two floats each) as far as there is room; returns the frames taken.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        long w = written, r = Volatile.Read(ref read);
        int n = (int)Math.Min(interleaved.Length / 2, Capacity - (w - r));
        int at = (int)(w & mask), first = Math.Min(n, Capacity - at);
        interleaved[..(first * 2)].CopyTo(data.AsSpan(at * 2));
        interleaved.Slice(first * 2, (n - first) * 2).CopyTo(data);
        Volatile.Write(ref written, w + n);
        return n;
    }

    /// <summary>Takes up to <paramref name="interleaved"/>'s length in frames; returns the frames read.</summary>
    public int Read(Span<float> interleaved)
    {
        long r = read, w = Volatile.Read(ref written);
        int n = (int)Math.Min(interleaved.Length / 2, w - r);
        int at = (int)(r & mask), first = Math.Min(n, Capacity - at);
        data.AsSpan(at * 2, first * 2).CopyTo(interleaved);
        data.AsSpan(0, (n - first) * 2).CopyTo(interleaved[(first * 2)..]);
        Volatile.Write(ref read, r + n);
        return n;
    }
}
