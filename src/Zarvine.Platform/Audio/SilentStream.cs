/*
 * Reports zero length and returns 0 frames from each read; having no state, one Instance can be
 * shared.
 */
namespace Zarvine.Platform;

/// <summary>Nothing, for clips that cannot play.</summary>
public sealed class SilentStream : IAudioStream
{
    public static readonly SilentStream Instance = new();

    public long LengthFrames => 0;

    public int Read(Span<float> interleaved) => 0;

    public void Seek(long frame) { }

    public void Dispose() { }
}
