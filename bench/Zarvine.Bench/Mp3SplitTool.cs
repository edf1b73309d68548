/*
 * Decodes one file along four routes, so that comparing the printed times shows which layer costs
 * what. Run hands each route to Time as a delegate that opens a fresh decoder, reads it to the end
 * and returns the sum of the read counts; they share one buffer and run one after another. With
 * ownOnly set, nothing is timed or printed.
 */
using System.Diagnostics;
using NLayer;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>`mp3-split FILE`: stopwatch splits of the MP3 path, each best of five, to see where decoding time goes.</summary>
static class Mp3SplitTool
{
    public static int Run(string path, bool ownOnly = false)
    {
        var bytes = File.ReadAllBytes(path);
        var buf = new float[8192];
        if (ownOnly)
        {
            // for a profiler: our decoder alone, ten times
            for (int i = 0; i < 10; i++)
            {
                using var d = new Mp3Decoder(path);
                while (d.Read(buf) > 0) { }
            }
            return 0;
        }
        // The bytes are already in memory, so this time holds no file reads, unlike the routes
        // below.
        Time("NLayer ReadSamples, MemoryStream", () =>
        {
            using var m = new MpegFile(new MemoryStream(bytes));
            long n = 0; int got;
            while ((got = m.ReadSamples(buf, 0, buf.Length)) > 0) n += got;
            return n;
        });
        Time("Mp3Decoder.Read, own decoder (file)", () =>
        {
            using var d = new Mp3Decoder(path);
            long n = 0; int got;
            while ((got = d.Read(buf)) > 0) n += got;
            return n;
        });
        Time("NLayer through its wrapper (file)", () =>
        {
            // A buffer size of 1 turns off FileStream's own buffering.
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            using var d = new PackageMp3Decoder(f);
            long n = 0; int got;
            while ((got = d.Read(buf)) > 0) n += got;
            return n;
        });
        Time("FileClips.Open -> ConvertingStream", () =>
        {
            using var s = FileClips.Open(path);
            long n = 0; int got;
            while ((got = s.Read(buf)) > 0) n += got;
            return n;
        });
        return 0;
    }

    static void Time(string what, Func<long> f)
    {
        // An untimed first call keeps JIT compilation out of the figures.
        f();
        double best = double.MaxValue;
        long n = 0;
        for (int i = 0; i < 5; i++)
        {
            var sw = Stopwatch.StartNew();
            n = f();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"{what,-40} {best,8:F1} ms  ({n} values)");
    }
}
