namespace Zarvine.Platform;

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
