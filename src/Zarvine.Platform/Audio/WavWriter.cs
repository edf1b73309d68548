using System.Buffers.Binary;

namespace Zarvine.Platform;

/// <summary>
/// Writes 16-bit stereo PCM at 44.1 kHz. The header is valid from the start and its sizes are brought up to
/// date every second of sound and on dispose, so a file whose writer was killed still plays up to that point.
/// </summary>
public sealed class WavWriter : IDisposable
{
    /// <summary>Frames between two header updates: one second.</summary>
    public const int HeaderEveryFrames = Mixer.SampleRate;

    readonly Stream stream;
    readonly byte[] buf = new byte[8192];
    long dataBytes;
    long headerBytes;
    bool disposed;

    public WavWriter(string path) : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { }

    public WavWriter(Stream output)
    {
        stream = output;
        stream.Write(Header(0));
        stream.Flush();
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => dataBytes / 4;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        int i = 0;
        while (i < interleaved.Length)
        {
            int n = Math.Min(buf.Length / 2, interleaved.Length - i);
            for (int k = 0; k < n; k++)
            {
                float v = interleaved[i + k];
                int s = float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(k * 2), (short)s);
            }
            stream.Write(buf, 0, n * 2);
            dataBytes += n * 2;
            i += n;
        }
        if (dataBytes - headerBytes >= HeaderEveryFrames * 4L) UpdateHeader();
    }

    // Rewrites the sizes and hands everything to the system, which keeps it even if this process dies next.
    void UpdateHeader()
    {
        headerBytes = dataBytes;
        if (!stream.CanSeek)
        {
            stream.Flush();
            return;
        }
        long end = stream.Position;
        stream.Position = 0;
        stream.Write(Header(dataBytes));
        stream.Position = end;
        stream.Flush();
    }

    static byte[] Header(long dataBytes)
    {
        var h = new byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVE"u8.CopyTo(h.AsSpan(8));
        "fmt "u8.CopyTo(h.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)Mixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)Mixer.SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), (uint)Math.Min(uint.MaxValue - 36, dataBytes));
        return h;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            UpdateHeader();
        }
        finally
        {
            stream.Dispose();
        }
    }
}
