using System.Buffers.Binary;
using NLayer;

namespace Zarvine.Platform;

/// <summary>
/// MP3 frames decoded while they are read; only the file handle and a few frames' worth are held. Layer III
/// (MPEG-1, 2 and 2.5) is decoded here; the few files that start otherwise (layers I and II, free format)
/// go to the NLayer package.
/// </summary>
internal sealed class Mp3Decoder : ISampleDecoder
{
    readonly ISampleDecoder inner;

    public Mp3Decoder(string path)
    {
        var file = GameFiles.OpenRegular(path, 1);
        try
        {
            // A decoder makes noise of any bytes that happen to look like a frame; a real file has a run of them.
            if (!Mp3Frames.HasRun(file)) throw new InvalidDataException("not an MP3 file (no run of MPEG audio frames)");
            inner = (ISampleDecoder?)Mp3Stream.TryOpen(file) ?? new PackageMp3Decoder(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public int SampleRate => inner.SampleRate;
    public int Channels => inner.Channels;
    public long LengthFrames => inner.LengthFrames;

    /// <summary>True when the file is decoded by our own Layer III decoder rather than the package.</summary>
    internal bool IsOwnDecoder => inner is Mp3Stream;

    internal Mp3Stream? Own => inner as Mp3Stream;

    public int Read(Span<float> interleaved) => inner.Read(interleaved);

    public void Seek(long frame) => inner.Seek(frame);

    public void Dispose() => inner.Dispose();
}

/// <summary>The NLayer package over an open file, for the MPEG streams that <see cref="Mp3Stream"/> does not take.</summary>
internal sealed class PackageMp3Decoder : ISampleDecoder
{
    readonly FileStream file;
    readonly MpegFile mpeg;

    public PackageMp3Decoder(FileStream file)
    {
        this.file = file;
        file.Position = 0;
        mpeg = new MpegFile(new BufferedStream(file, 16 * 1024));
        if (mpeg.SampleRate is < 8000 or > 48000 || mpeg.Channels is < 1 or > 2)
        {
            mpeg.Dispose();
            throw new InvalidDataException($"unsupported MP3 format ({mpeg.SampleRate} Hz, {mpeg.Channels} channels)");
        }
        SampleRate = mpeg.SampleRate;
        Channels = mpeg.Channels;
    }

    public int SampleRate { get; }
    public int Channels { get; }

    public long LengthFrames
    {
        get
        {
            // The package estimates the duration from the frames it finds.
            double secs = mpeg.Duration.TotalSeconds;
            return secs <= 0 ? -1 : (long)Math.Round(secs * SampleRate);
        }
    }

    // The package throws on some streams (an index out of range in its stereo step, seen on valid intensity
    // stereo with short blocks): the sound then ends there instead of the exception reaching the mixer.
    bool failed;

    public int Read(Span<float> interleaved)
    {
        if (failed) return 0;
        int want = interleaved.Length / Channels * Channels;
        try
        {
            int got = mpeg.ReadSamples(interleaved[..want]);
            return got <= 0 ? 0 : got / Channels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failed = true;
            return 0;
        }
    }

    public void Seek(long frame)
    {
        if (!mpeg.CanSeek) return;
        try
        {
            mpeg.Time = TimeSpan.FromSeconds(frame / (double)SampleRate);
            failed = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failed = true;
        }
    }

    public void Dispose()
    {
        mpeg.Dispose();
        file.Dispose();
    }
}

/// <summary>Finds the start of an MPEG audio stream: frame headers that follow one another at their own lengths.</summary>
internal static class Mp3Frames
{
    const int Run = 4;
    const int ScanBytes = 64 * 1024;

    /// <summary>True when, past an ID3 tag, the first 64 KB hold <see cref="Run"/> chained frames (or a short file's all).</summary>
    public static bool HasRun(Stream s)
    {
        long start = 0;
        Span<byte> id3 = stackalloc byte[10];
        s.Position = 0;
        if (s.ReadAtLeast(id3, 10, throwOnEndOfStream: false) == 10 && id3[..3].SequenceEqual("ID3"u8))
        {
            start = 10 + ((id3[6] & 0x7F) << 21 | (id3[7] & 0x7F) << 14 | (id3[8] & 0x7F) << 7 | (id3[9] & 0x7F));
            if ((id3[5] & 0x10) != 0) start += 10;
        }
        long fileLength = s.Length;
        var buf = new byte[(int)Math.Min(ScanBytes + 4 * 2900L, Math.Max(0, fileLength - start))];
        s.Position = start;
        int got = s.ReadAtLeast(buf, buf.Length, throwOnEndOfStream: false);
        bool wholeFile = start + got >= fileLength;
        for (int i = 0; i + 4 <= got && i < ScanBytes; i++)
        {
            if (buf[i] != 0xFF || (buf[i + 1] & 0xE0) != 0xE0) continue;
            int at = i, frames = 0;
            uint first = 0;
            while (at + 4 <= got && FrameLength(buf.AsSpan(at), out uint shape) is int len and > 0)
            {
                if (frames == 0) first = shape;
                else if (shape != first) break;
                frames++;
                at += len;
                if (frames >= Run) return true;
            }
            // A short file: its few frames reach its end exactly (or the last one is cut).
            if (frames >= 2 && wholeFile && at >= got) return true;
        }
        return false;
    }

    // Length in bytes of the frame whose header starts h, or 0; shape is the version, layer and rate it keeps.
    static int FrameLength(ReadOnlySpan<byte> h, out uint shape)
    {
        shape = 0;
        if (!Mp3Header.TryParse(h, out var header)) return 0;
        shape = (uint)(header.Version << 4 | header.Layer << 2 | header.RateTable % 3);
        return header.FrameBytes;
    }
}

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
                if (tag == 0xFFFE && size >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                isFloat = tag == 3;
                if (tag is not (1 or 3)) throw new InvalidDataException($"unsupported WAVE encoding {tag}");
                if (isFloat && bits != 32 || !isFloat && bits is not (8 or 16 or 24 or 32))
                    throw new InvalidDataException($"unsupported sample size {bits}");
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
        readBytes = Math.Clamp(frame, 0, LengthFrames) * blockAlign;
        stream.Position = dataStart + readBytes;
    }

    public void Dispose() => stream.Dispose();
}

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
