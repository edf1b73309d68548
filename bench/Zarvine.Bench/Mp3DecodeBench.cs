using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>
/// Decoding a whole 3-minute 128 kb/s MP3, as an imported song plays: the game's decoder, the NLayer package
/// it used before (still there for layers I and II) and, for the yardstick, `lame --decode` of the same file
/// (run as a process, so it includes lame's start, a few ms).
/// The file is ZARVINE_BENCH_MP3, else made once with lame from three minutes of a built-in song.
/// </summary>
[MemoryDiagnoser]
public class Mp3DecodeBench
{
    readonly float[] buffer = new float[4096 * 2];
    string mp3 = "";

    [GlobalSetup]
    public void Setup()
    {
        mp3 = Environment.GetEnvironmentVariable("ZARVINE_BENCH_MP3") ?? Path.Combine(Path.GetTempPath(), "zarvine-bench-3min-128k.mp3");
        if (!File.Exists(mp3)) TestFiles.MakeMp3(mp3, seconds: 180);
    }

    [Benchmark(Baseline = true, Description = "lame --decode, 3 min")]
    public void Lame() => TestFiles.Run("lame", "--decode", "--silent", mp3, "/dev/null");

    [Benchmark(Description = "game decoder, 3 min")]
    public long Decode()
    {
        using var d = new Mp3Decoder(mp3);
        if (!d.IsOwnDecoder) throw new InvalidOperationException("the file went to the package decoder");
        return ReadAll(d);
    }

    [Benchmark(Description = "NLayer package, 3 min")]
    public long Package()
    {
        using var d = new PackageMp3Decoder(new FileStream(mp3, FileMode.Open, FileAccess.Read, FileShare.Read, 1));
        return ReadAll(d);
    }

    long ReadAll(ISampleDecoder d)
    {
        long frames = 0;
        int n;
        while ((n = d.Read(buffer)) > 0) frames += n;
        return frames;
    }
}

static class TestFiles
{
    /// <summary>Renders <paramref name="seconds"/> of a built-in song to 16-bit WAV and encodes it at 128 kb/s with lame.</summary>
    public static void MakeMp3(string path, int seconds)
    {
        var wav = path + ".wav";
        var clip = Zarvine.Platform.Synth.SongClips.Load(Path.Combine(Assets.LocateRoot(), "Songs", "26-lemon-gravity.json"));
        using (var w = new WavWriter(wav))
        using (var s = clip.CreateStream())
        {
            var buf = new float[4096 * 2];
            long left = (long)seconds * Mixer.SampleRate;
            while (left > 0)
            {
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
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} failed ({p.ExitCode}): {err}");
    }
}
