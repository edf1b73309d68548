/*
 * Turns the built-in song JSON files into float WAV files, one per song and in parallel. Run finds
 * and sorts the files, then streams each clip block by block into its own output. WriteHeader is
 * called twice per file: first to reserve the space, then to fill in the real sizes.
 */
using System.Buffers.Binary;
using Zarvine.Platform;
using Zarvine.Platform.Synth;

namespace Zarvine.Bench;

/// <summary>
/// `render-songs DIR`: every built-in song rendered in full, as the mixer streams it, to DIR/NAME.wav
/// (32-bit float stereo, 44.1 kHz) for an outside loudness and true-peak meter.
/// </summary>
static class SongRenderTool
{
    public static int Run(string dir)
    {
        Directory.CreateDirectory(dir);
        var files = Directory.GetFiles(Path.Combine(Assets.LocateRoot(), "Songs"), "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        // Clip, stream and buffers are created inside the body, so the parallel songs share no
        // mutable state.
        Parallel.ForEach(files, file =>
        {
            var clip = SongClips.Load(file);
            using var s = clip.CreateStream();
            using var wav = File.Create(Path.Combine(dir, Path.GetFileNameWithoutExtension(file) + ".wav"));
            WriteHeader(wav, 0);
            var buf = new float[4096 * 2];
            var bytes = new byte[buf.Length * 4];
            long frames = 0;
            int n;
            // Read counts stereo frames, not floats: a full block of 4096 frames is 8192 floats
            // and 32,768 bytes.
            while ((n = s.Read(buf)) > 0)
            {
                for (int i = 0; i < n * 2; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), buf[i]);
                wav.Write(bytes, 0, n * 8);
                frames += n;
            }
            // The length is known only now; the header is always 44 bytes, so rewriting it leaves
            // the samples untouched.
            wav.Position = 0;
            WriteHeader(wav, frames);
        });
        Console.WriteLine($"{files.Length} songs written to {dir}");
        return 0;
    }

    static void WriteHeader(Stream s, long frames)
    {
        Span<byte> h = stackalloc byte[44];
        uint data = (uint)(frames * 8);
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], Mixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], Mixer.SampleRate * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 32);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        s.Write(h);
    }
}
