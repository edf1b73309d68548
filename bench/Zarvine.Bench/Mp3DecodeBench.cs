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
