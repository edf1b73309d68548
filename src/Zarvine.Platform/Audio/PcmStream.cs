/*
 * Plays interleaved stereo samples from an array: pos counts frames of two floats, Read copies
 * from there and moves it on, and Seek clamps it to the sound, so reading at the end gives 0
 * frames.
 */
namespace Zarvine.Platform;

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
