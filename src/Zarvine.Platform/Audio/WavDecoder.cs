/*
 * Parses a RIFF/WAVE header, then turns the sample data into interleaved floats a block at a time.
 * The constructor walks the chunks, takes the format from "fmt " and stops at "data", leaving the
 * stream on the first sample. Read continues from there and Seek jumps to a frame; both keep
 * readBytes in step with the stream position. The stream must be seekable, since its length and
 * position are used.
 */
using System.Buffers.Binary;

namespace Zarvine.Platform;

/// <summary>RIFF/WAVE PCM (8, 16, 24, 32 bit) and 32-bit float, read from a file as it plays.</summary>
internal sealed class WavDecoder : ISampleDecoder
{
    readonly Stream stream;
    readonly long dataStart;
    readonly long dataBytes;
    readonly int bits;
    readonly bool isFloat;
    readonly int blockAlign;
    readonly byte[] raw = new byte[8192];
    /// <summary>
    /// Offset of the next sample from dataStart, kept a multiple of blockAlign so that reads start
    /// on a frame.
    /// </summary>
    long readBytes;

    public WavDecoder(Stream s)
    {
        stream = s;
        Span<byte> hdr = stackalloc byte[12];
        ReadExactly(hdr);
        if (!hdr[..4].SequenceEqual("RIFF"u8) || !hdr[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        bool haveFmt = false;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            ReadExactly(chunk);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > 4096) throw new InvalidDataException("bad fmt chunk");
                var fmt = new byte[size];
                ReadExactly(fmt);
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                Channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                SampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // Tag 0xFFFE is the extensible format: the real encoding is in the first two bytes
                // of the sub-format GUID at offset 24, hence at least 26 bytes.
                if (tag == 0xFFFE && size >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                isFloat = tag == 3;
                if (tag is not (1 or 3)) throw new InvalidDataException($"unsupported WAVE encoding {tag}");
                if (isFloat && bits != 32 || !isFloat && bits is not (8 or 16 or 24 or 32))
                    throw new InvalidDataException($"unsupported sample size {bits}");
                // Read indexes samples as tightly packed, so the block size must match exactly:
                // 16-bit stereo gives 2 * 16 / 8 = 4. This also keeps blockAlign above zero for
                // the divisions below.
                if (Channels is < 1 or > 8 || SampleRate is < 8000 or > 192000 || blockAlign != Channels * bits / 8)
                    throw new InvalidDataException("bad WAVE format");
                if ((size & 1) == 1) stream.Seek(1, SeekOrigin.Current);
                haveFmt = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFmt) throw new InvalidDataException("data before fmt");
                dataStart = stream.Position;
                long avail = stream.Length - dataStart;
                // The declared size may exceed what the file holds, so the smaller wins, cut to
                // whole frames: 1003 bytes at 4 per frame become 1000.
                dataBytes = Math.Min(size, avail) / blockAlign * blockAlign;
                break;
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
    }

    void ReadExactly(Span<byte> buf)
    {
        int n = stream.ReadAtLeast(buf, buf.Length, throwOnEndOfStream: false);
        if (n < buf.Length) throw new InvalidDataException("WAVE file ends early");
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public long LengthFrames => dataBytes / blockAlign;

    public int Read(Span<float> interleaved)
    {
        // One call returns at most what fits in raw, 2048 frames for 16-bit stereo, so a larger
        // request can come back short before the end.
        int frames = Math.Min(interleaved.Length / Channels, raw.Length / blockAlign);
        long left = (dataBytes - readBytes) / blockAlign;
        frames = (int)Math.Min(frames, left);
        if (frames <= 0) return 0;
        int bytes = stream.ReadAtLeast(raw.AsSpan(0, frames * blockAlign), frames * blockAlign, throwOnEndOfStream: false);
        frames = bytes / blockAlign;
        readBytes += frames * blockAlign;
        int n = frames * Channels;
        for (int i = 0; i < n; i++)
        {
            // 8-bit samples are unsigned around 128, so 0 gives -1. For 24 bits the sbyte cast
            // extends the sign: FF FF FF is -1, not 16777215.
            interleaved[i] = bits switch
            {
                8 => (raw[i] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(raw.AsSpan(i * 2)) / 32768f,
                24 => ((raw[i * 3] | raw[i * 3 + 1] << 8 | (sbyte)raw[i * 3 + 2] << 16)) / 8388608f,
                _ => isFloat
                    ? BinaryPrimitives.ReadSingleLittleEndian(raw.AsSpan(i * 4))
                    : BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(i * 4)) / 2147483648f,
            };
        }
        return frames;
    }

    public void Seek(long frame)
    {
        // Clamping to LengthFrames allows a seek to the very end, after which Read returns 0.
        readBytes = Math.Clamp(frame, 0, LengthFrames) * blockAlign;
        stream.Position = dataStart + readBytes;
    }

    public void Dispose() => stream.Dispose();
}
