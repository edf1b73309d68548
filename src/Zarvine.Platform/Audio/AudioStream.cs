namespace Zarvine.Platform;

/// <summary>
/// A source of sound read on demand: always 44.1 kHz stereo, interleaved floats. Decoders convert
/// whatever they read to that, so the mixer never resamples.
/// </summary>
public interface IAudioStream : IDisposable
{
    /// <summary>Length in frames (one left and one right sample), or -1 when not known.</summary>
    long LengthFrames { get; }

    /// <summary>Fills <paramref name="interleaved"/> (two floats a frame); returns the frames written, fewer only at the end.</summary>
    int Read(Span<float> interleaved);

    /// <summary>Moves to <paramref name="frame"/>; the next read starts there.</summary>
    void Seek(long frame);
}

/// <summary>Nothing, for clips that cannot play.</summary>
public sealed class SilentStream : IAudioStream
{
    public static readonly SilentStream Instance = new();

    public long LengthFrames => 0;

    public int Read(Span<float> interleaved) => 0;

    public void Seek(long frame) { }

    public void Dispose() { }
}

/// <summary>Reads a short sound kept in memory (one-shot effects, test clips).</summary>
public sealed class PcmStream : IAudioStream
{
    readonly float[] data;
    long pos;

    public PcmStream(float[] stereoInterleaved) => data = stereoInterleaved;

    public long LengthFrames => data.Length / 2;

    public int Read(Span<float> interleaved)
    {
        long remaining = LengthFrames - pos;
        int frames = (int)Math.Min(interleaved.Length / 2, Math.Max(0, remaining));
        data.AsSpan((int)(pos * 2), frames * 2).CopyTo(interleaved);
        pos += frames;
        return frames;
    }

    public void Seek(long frame) => pos = Math.Clamp(frame, 0, LengthFrames);

    public void Dispose() { }
}

/// <summary>Decoded samples at the file's own rate and channel count.</summary>
internal interface ISampleDecoder : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }

    /// <summary>Source frames in the file, or -1 when not known.</summary>
    long LengthFrames { get; }

    /// <summary>Reads whole frames into <paramref name="interleaved"/>; returns the frames read, 0 at the end.</summary>
    int Read(Span<float> interleaved);

    void Seek(long frame);
}

/// <summary>
/// Turns a decoder's frames into 44.1 kHz stereo: mono is doubled, more than two channels keep the
/// first two, other rates are resampled by linear interpolation.
/// </summary>
internal sealed class ConvertingStream : IAudioStream
{
    const int Chunk = 2048;
    readonly ISampleDecoder dec;
    readonly float[] src;
    readonly double step;
    readonly int ch;
    int srcFrames;   // frames held in src
    int srcIndex;    // whole frame index of the read head in src
    double frac;     // position between srcIndex and srcIndex + 1
    bool ended;
    float prevL, prevR;
    bool havePrev;

    public ConvertingStream(ISampleDecoder decoder)
    {
        dec = decoder;
        ch = Math.Max(1, decoder.Channels);
        src = new float[Chunk * ch];
        step = decoder.SampleRate / (double)Mixer.SampleRate;
    }

    public long LengthFrames => dec.LengthFrames < 0 ? -1 : (long)Math.Floor(dec.LengthFrames / step);

    public int Read(Span<float> interleaved)
    {
        int want = interleaved.Length / 2;
        int done = 0;
        bool same = Math.Abs(step - 1.0) < 1e-9;
        while (done < want)
        {
            if (same)
            {
                if (!Ensure()) break;
                int n = Math.Min(want - done, srcFrames - srcIndex);
                for (int i = 0; i < n; i++)
                {
                    int s = (srcIndex + i) * ch;
                    interleaved[(done + i) * 2] = src[s];
                    interleaved[(done + i) * 2 + 1] = ch > 1 ? src[s + 1] : src[s];
                }
                srcIndex += n;
                done += n;
                continue;
            }
            // Linear interpolation between frame i (prev) and frame i + 1 (at srcIndex).
            if (!havePrev)
            {
                if (!Ensure()) break;
                prevL = src[srcIndex * ch];
                prevR = ch > 1 ? src[srcIndex * ch + 1] : prevL;
                srcIndex++;
                havePrev = true;
            }
            bool more = true;
            while (frac >= 1.0)
            {
                if (!Ensure()) { more = false; break; }
                prevL = src[srcIndex * ch];
                prevR = ch > 1 ? src[srcIndex * ch + 1] : prevL;
                srcIndex++;
                frac -= 1.0;
            }
            if (!more || !Ensure()) break;
            int k = srcIndex * ch;
            float nl = src[k], nr = ch > 1 ? src[k + 1] : nl;
            float f = (float)frac;
            interleaved[done * 2] = prevL + (nl - prevL) * f;
            interleaved[done * 2 + 1] = prevR + (nr - prevR) * f;
            done++;
            frac += step;
        }
        return done;
    }

    bool Ensure() => srcIndex < srcFrames || Refill();

    bool Refill()
    {
        if (ended) return false;
        srcFrames = dec.Read(src);
        srcIndex = 0;
        if (srcFrames <= 0)
        {
            srcFrames = 0;
            ended = true;
            return false;
        }
        return true;
    }

    public void Seek(long frame)
    {
        long target = (long)Math.Floor(Math.Max(0, frame) * step);
        dec.Seek(target);
        srcFrames = srcIndex = 0;
        frac = 0;
        havePrev = false;
        ended = false;
    }

    public void Dispose() => dec.Dispose();
}
