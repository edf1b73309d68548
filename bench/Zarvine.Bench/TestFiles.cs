/*
 * Makes an MP3 from a built-in song by way of a temporary WAV beside the target, which the
 * external encoder reads and which is then deleted.
 */
using System.Diagnostics;
using Zarvine.Platform;

namespace Zarvine.Bench;

static class TestFiles
{
    /// <summary>Renders <paramref name="seconds"/> of a built-in song to 16-bit WAV and encodes it at 128 kb/s with lame.</summary>
    public static void MakeMp3(string path, int seconds)
    {
        var wav = path + ".wav";
        var clip = Zarvine.Platform.Synth.SongClips.Load(Path.Combine(Assets.LocateRoot(), "Songs", "26-lemon-gravity.json"));
        // The braces matter: the writer must be closed before the encoder opens the file.
        using (var w = new WavWriter(wav))
        using (var s = clip.CreateStream())
        {
            var buf = new float[4096 * 2];
            long left = (long)seconds * Mixer.SampleRate;
            while (left > 0)
            {
                // Frames left cap the last read: for one second, ten reads of 4096 leave 3140
                // frames, or 6280 floats.
                int n = s.Read(buf.AsSpan(0, (int)Math.Min(buf.Length, left * 2)));
                if (n == 0) s.Seek(0); // shorter than asked: loop it
                w.Write(buf.AsSpan(0, n * 2));
                left -= n;
            }
        }
        Run("lame", "--silent", "-b", "128", wav, path);
        File.Delete(wav);
    }

    public static void Run(string file, params string[] args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, UseShellExecute = false })
            ?? throw new InvalidOperationException($"{file} did not start");
        // Drained before waiting, since a child blocked on a full error pipe would never exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} failed ({p.ExitCode}): {err}");
    }
}
