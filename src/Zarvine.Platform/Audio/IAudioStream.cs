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
