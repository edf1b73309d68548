/*
 * Picks a decoder from a file's first four bytes, for playback through a ConvertingStream or for a
 * trial decode on the mixer's loader thread, whose outcome is left on the clip.
 */
namespace Zarvine.Platform;

/// <summary>Opening and checking sound files.</summary>
internal static class FileClips
{
    public static IAudioStream Open(string path) => new ConvertingStream(OpenDecoder(path));

    static ISampleDecoder OpenDecoder(string path)
    {
        Span<byte> magic = stackalloc byte[4];
        using (var f = GameFiles.OpenRegular(path))
        {
            int n = f.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
            if (n < 4) throw new InvalidDataException("file is empty or too short");
        }
        // The extension plays no part: anything but RIFF goes to Mp3Decoder, which throws unless
        // it finds a run of frames.
        if (magic.SequenceEqual("RIFF"u8))
            return new WavDecoder(GameFiles.OpenRegular(path, 16 * 1024));
        return new Mp3Decoder(path);
    }

    /// <summary>Opens the file off the main thread and decodes its first frames to prove it plays.</summary>
    public static void Probe(AudioClip clip, string path)
    {
        try
        {
            if (!File.Exists(path)) throw new FileNotFoundException("no such file");
            using var dec = OpenDecoder(path);
            var buf = new float[4096 * Math.Max(1, dec.Channels)];
            int got = 0;
            for (int i = 0; i < 4 && got == 0; i++) got = dec.Read(buf);
            if (got <= 0) throw new InvalidDataException("no audio frames found");
            long len = dec.LengthFrames;
            // Converts to mixer frames: 480000 at 48000 Hz become 441000; an unknown length (-1)
            // is stored as 0.
            long frames = len < 0 ? 0 : (long)(len * (double)Mixer.SampleRate / dec.SampleRate);
            clip.MarkLoaded(frames, dec.Channels);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception leaving here would end the loader thread; PollLoads logs the message
            // instead.
            clip.MarkFailed(e.Message);
        }
    }
}
