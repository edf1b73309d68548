/*
 * Turns float samples into a WAV file in one pass. The constructor reserves 44 header bytes, Write
 * appends converted samples and counts their bytes, and Dispose goes back to fill in the header
 * from that count. Until then the header is all zeros.
 */
using System.Buffers.Binary;

namespace Zarvine.Desktop;

/// <summary>16-bit stereo PCM at 44.1 kHz; the header's sizes are written when it is closed.</summary>
sealed class WavSink : IDisposable
{
    readonly FileStream stream;
    readonly byte[] buf = new byte[8192];
    long dataBytes;

    public WavSink(string path)
    {
        stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.Write(new byte[44]);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        int i = 0;
        while (i < interleaved.Length)
        {
            // Two bytes per sample, so 4096 fit in the buffer: 10000 samples go out as 4096, 4096
            // and 1808.
            int n = Math.Min(buf.Length / 2, interleaved.Length - i);
            for (int k = 0; k < n; k++)
            {
                float v = interleaved[i + k];
                // Clamping before scaling keeps the cast to short from wrapping: 1.5 gives 32767
                // and -1 gives -32767.
                int s = float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(k * 2), (short)s);
            }
            stream.Write(buf, 0, n * 2);
            dataBytes += n * 2;
            i += n;
        }
    }

    public void Dispose()
    {
        var h = new byte[44];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own 8 bytes of tag and size, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(4), (int)Math.Min(int.MaxValue, 36 + dataBytes));
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(24), 44100);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(28), 44100 * 4);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(40), (int)Math.Min(int.MaxValue, dataBytes));
        stream.Position = 0;
        stream.Write(h);
        stream.Dispose();
    }
}
