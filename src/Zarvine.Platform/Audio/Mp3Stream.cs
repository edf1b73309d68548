using System.Buffers.Binary;

namespace Zarvine.Platform;

/// <summary>
/// A Layer III file read frame by frame: finds the frames (skipping tags and junk, resyncing after damage),
/// decodes them with <see cref="Mp3FrameDecoder"/>, and seeks. The encoder's delay and padding named in a
/// LAME/Info header are cut, so the samples are the ones that were encoded.
/// </summary>
internal sealed class Mp3Stream : ISampleDecoder
{
    // Decoder delay of the filterbank, which encoders count on top of their own delay.
    const int DecoderDelay = 529;

    readonly Mp3FrameReader reader;
    readonly Mp3FrameDecoder decoder = new();
    readonly int samplesPerFrame;
    readonly int prerollFrames;
    readonly long firstAudio;
    readonly long skipStart;
    readonly long total = -1;

    readonly List<long> offsets = new(); // file offset of every audio frame met so far, by index
    readonly float[] pcm = new float[1152 * 2];
    int pcmPos, pcmLength;
    int frameIndex;       // next frame to decode
    long nextOffset;      // where it should start
    long decodedStart;    // absolute sample of pcm[0]
    bool ended;

    Mp3Stream(Mp3FrameReader reader, long audioStart, Mp3Header first)
    {
        this.reader = reader;
        reader.Shape = first.Shape;
        SampleRate = first.SampleRate;
        Channels = first.Channels;
        samplesPerFrame = first.SamplesPerFrame;
        int mainBytes = Math.Max(16, first.FrameBytes - 4 - first.SideInfoBytes);
        prerollFrames = Math.Clamp((first.Lsf ? 256 : 512) / mainBytes + 2, 2, 40);

        firstAudio = audioStart;
        var tag = ReadInfoTag(audioStart, first);
        if (tag.IsTag) firstAudio = audioStart + first.FrameBytes;
        // Without the encoder's figures, the filterbank's own delay is still cut.
        skipStart = DecoderDelay;
        if (tag.Frames > 0)
        {
            // A Xing/Info count is exact and ends the stream; another encoder's count only sizes it.
            endsAtTotal = tag.Exact;
            total = tag.Frames * samplesPerFrame - DecoderDelay;
            if (tag.HasDelays)
            {
                skipStart = tag.Delay + DecoderDelay;
                total = tag.Frames * samplesPerFrame - tag.Delay - tag.Padding;
            }
            total = Math.Max(0, total);
        }
        else
        {
            // No frame count: estimate from the bit rate (exact for a constant rate).
            double frameBytes = first.Bitrate / 8.0 * samplesPerFrame / first.SampleRate;
            total = Math.Max(0, (long)Math.Round((reader.Length - firstAudio) / frameBytes) * samplesPerFrame - DecoderDelay);
        }
        nextOffset = firstAudio;
    }

    readonly bool endsAtTotal;

    public int SampleRate { get; }
    public int Channels { get; }
    public long LengthFrames => total;

    /// <summary>Frames decoded as silence because they were damaged.</summary>
    public int Concealed => decoder.Concealed;

    internal int ShortBlocks => decoder.ShortBlocks;

    /// <summary>Opens a stream whose first frame is Layer III; null for anything else (other layers, free format).</summary>
    public static Mp3Stream? TryOpen(Stream s)
    {
        var reader = new Mp3FrameReader(s);
        long start = reader.Id3End();
        if (!reader.FindFrame(start, trusted: false, out long at, out var h) || h.Layer != 3) return null;
        return new Mp3Stream(reader, at, h);
    }

    readonly record struct InfoTag(bool IsTag, long Frames, bool Exact, bool HasDelays, int Delay, int Padding);

    // The Xing/Info frame that encoders put first: not audio; it may count the frames and name delay and padding.
    InfoTag ReadInfoTag(long at, in Mp3Header h)
    {
        var f = reader.Bytes(at, h.FrameBytes).ToArray();
        int o = 4 + (h.HasCrc ? 2 : 0) + h.SideInfoBytes;
        if (f.Length >= 36 + 4 + 26 && f.AsSpan(36, 4).SequenceEqual("VBRI"u8))
            return new InfoTag(true, BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(36 + 14)), false, false, 0, 0);
        bool IsTagAt(int at) => f.Length >= at + 8 && (f.AsSpan(at, 4).SequenceEqual("Xing"u8) || f.AsSpan(at, 4).SequenceEqual("Info"u8));
        // Some encoders leave the CRC out of the tag's offset.
        if (!IsTagAt(o))
        {
            if (!h.HasCrc || !IsTagAt(o - 2)) return default;
            o -= 2;
        }
        uint flags = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(o + 4));
        int p = o + 8;
        long frames = 0;
        if ((flags & 1) != 0 && f.Length >= p + 4)
        {
            frames = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(p));
            p += 4;
        }
        if ((flags & 2) != 0) p += 4;
        if ((flags & 4) != 0) p += 100;
        if ((flags & 8) != 0) p += 4;
        if (f.Length >= p + 24)
        {
            // The LAME extension: encoder delay and padding, 12 bits each, 21 bytes in.
            if (f.AsSpan(p, 4).SequenceEqual("LAME"u8))
            {
                int d = f[p + 21] << 4 | f[p + 22] >> 4, pad = (f[p + 22] & 15) << 8 | f[p + 23];
                return new InfoTag(true, frames, true, frames > 0, d, pad);
            }
        }
        return new InfoTag(true, frames, true, false, 0, 0);
    }

    public int Read(Span<float> interleaved)
    {
        int ch = Channels;
        int want = interleaved.Length / ch, done = 0;
        while (done < want)
        {
            if (pcmPos >= pcmLength && !DecodeNext()) break;
            int n = Math.Min(want - done, pcmLength - pcmPos);
            long position = decodedStart + pcmPos - skipStart;
            if (endsAtTotal) n = (int)Math.Min(n, total - position);
            if (n <= 0)
            {
                ended = true;
                pcmPos = pcmLength;
                break;
            }
            pcm.AsSpan(pcmPos * ch, n * ch).CopyTo(interleaved.Slice(done * ch));
            pcmPos += n;
            done += n;
        }
        return done;
    }

    bool DecodeNext()
    {
        if (ended) return false;
        while (true)
        {
            if (!reader.FindFrame(nextOffset, trusted: true, out long at, out var h))
            {
                ended = true;
                return false;
            }
            if (frameIndex == offsets.Count) offsets.Add(at);
            var frame = reader.Bytes(at, h.FrameBytes);
            decoder.Decode(frame, h, pcm);
            decodedStart = (long)frameIndex * samplesPerFrame;
            frameIndex++;
            nextOffset = at + h.FrameBytes;
            pcmLength = samplesPerFrame;
            pcmPos = (int)Math.Clamp(skipStart - decodedStart, 0, samplesPerFrame);
            if (pcmPos < pcmLength) return true;
        }
    }

    public void Seek(long frame)
    {
        long target = Math.Max(0, frame);
        if (endsAtTotal) target = Math.Min(target, total);
        long abs = target + skipStart;
        int n = (int)Math.Min(int.MaxValue - 1, abs / samplesPerFrame);
        // Find frame n's offset, walking headers from the last one known.
        while (offsets.Count <= n)
        {
            long from = offsets.Count == 0 ? firstAudio : offsets[^1] + HeaderAt(offsets[^1]).FrameBytes;
            if (!reader.FindFrame(from, trusted: true, out long at, out _))
            {
                // past the end: nothing more to read
                ended = true;
                pcmPos = pcmLength = 0;
                return;
            }
            offsets.Add(at);
        }
        int back = Math.Min(n, prerollFrames);
        decoder.Reset();
        ended = false;
        frameIndex = n - back;
        nextOffset = offsets[frameIndex];
        pcmPos = pcmLength = 0;
        // Decode the frames before it for the bit reservoir and the overlap, and drop their sound.
        for (int i = 0; i < back; i++)
        {
            if (!reader.FindFrame(nextOffset, trusted: true, out long at, out var h)) break;
            decoder.Decode(reader.Bytes(at, h.FrameBytes), h, pcm);
            frameIndex++;
            nextOffset = at + h.FrameBytes;
        }
        if (!DecodeNext()) return;
        pcmPos = (int)Math.Clamp(abs - decodedStart, 0, pcmLength);
    }

    Mp3Header HeaderAt(long at)
    {
        Mp3Header.TryParse(reader.Bytes(at, 4), out var h);
        return h;
    }

    public void Dispose() => reader.Dispose();
}

/// <summary>Finds MPEG audio frames in a file through a small window of its bytes.</summary>
internal sealed class Mp3FrameReader(Stream file) : IDisposable
{
    readonly byte[] window = new byte[16 * 1024];
    long windowStart;
    int windowLength;

    public long Length { get; } = file.Length;

    /// <summary>The shape every frame must have (<see cref="Mp3Header.Shape"/>); until it is set, any layer is taken.</summary>
    public uint Shape { get; set; } = uint.MaxValue;

    /// <summary>Where the audio starts: after an ID3v2 tag, if there is one.</summary>
    public long Id3End()
    {
        var id3 = Bytes(0, 10);
        if (id3.Length == 10 && id3[..3].SequenceEqual("ID3"u8))
        {
            long size = 10 + ((id3[6] & 0x7F) << 21 | (id3[7] & 0x7F) << 14 | (id3[8] & 0x7F) << 7 | (id3[9] & 0x7F));
            if ((id3[5] & 0x10) != 0) size += 10;
            return Math.Min(size, Length);
        }
        return 0;
    }

    /// <summary>The bytes [offset, offset + count) of the file, fewer at its end.</summary>
    public ReadOnlySpan<byte> Bytes(long offset, int count)
    {
        if (offset < 0 || offset >= Length) return default;
        long end = windowStart + windowLength;
        if (offset < windowStart || offset >= end || (offset + count > end && end < Length))
        {
            file.Position = offset;
            windowStart = offset;
            windowLength = file.ReadAtLeast(window, window.Length, throwOnEndOfStream: false);
        }
        int from = (int)(offset - windowStart);
        return window.AsSpan(from, Math.Min(count, windowLength - from));
    }

    bool Matches(in Mp3Header h) => Shape == uint.MaxValue || h.Layer == 3 && h.Shape == Shape;

    /// <summary>
    /// The next frame at or after <paramref name="from"/>. A frame where one was expected (trusted) is taken on
    /// its header alone; elsewhere the header must be followed by another one of the same shape (or by the file's end).
    /// </summary>
    public bool FindFrame(long from, bool trusted, out long at, out Mp3Header h)
    {
        for (at = from; at + 4 <= Length; at++)
        {
            var b = Bytes(at, 4);
            if (b.Length < 4) break;
            if (b[0] != 0xFF) continue;
            if (!Mp3Header.TryParse(b, out h) || !Matches(h)) continue;
            if (trusted && at == from) return true;
            long next = at + h.FrameBytes;
            if (next + 4 > Length) return true;
            if (Mp3Header.TryParse(Bytes(next, 4), out var nh) && nh.Shape == h.Shape) return true;
        }
        h = default;
        at = Length;
        return false;
    }

    public void Dispose() => file.Dispose();
}
