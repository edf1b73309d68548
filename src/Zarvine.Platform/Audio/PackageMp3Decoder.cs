using NLayer;

namespace Zarvine.Platform;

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
