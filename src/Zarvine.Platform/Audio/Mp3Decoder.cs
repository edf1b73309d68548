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
