/*
 * Checks our MP3 decoder against lame and times it against NLayer, printing one row per file. For
 * each file Run collects the samples of all three decoders, BestLag finds the shift that lines two
 * of them up, and FloatSnr and Compare measure what difference is left. Samples are interleaved by
 * channel throughout, while lags count frames, so a lag is multiplied by the channel count before
 * it indexes an array. The lame program must be installed, since its output is the reference that
 * decides the exit code.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using NLayer;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>
/// `mp3-compare FILE.mp3...`: decodes each file with our decoder and with `lame --decode`, aligns the two
/// (a delay of up to ±3,000 samples), and prints the SNR and the largest difference in 16-bit steps, the
/// length of each, and the time of our decoder and of the NLayer package on the file.
/// </summary>
static class Mp3CompareTool
{
    /// <summary>
    /// Returns 0 when all files pass and 1 otherwise; only the comparison with lame counts, not the
    /// one with NLayer.
    /// </summary>
    public static int Run(string[] files)
    {
        Console.WriteLine($"{"file",-16} {"rate",6} {"ch",2} {"ours",9} {"lame",9} {"lag",5} {"SNR dB",7} {"16-bit",7} {"float",7} {"max",5} {"vs NLayer",8} {"ours ms",8} {"NLayer ms",9}");
        int bad = 0;
        foreach (var path in files)
        {
            var (ours, rate, ch) = DecodeOurs(path, out double ms);
            if (Environment.GetEnvironmentVariable("ZARVINE_COMPARE_DUMP") == "1" && ch == 2)
                using (var w = new WavWriter(path + ".ours.wav")) w.Write(ours);
            // The process id keeps two runs at the same time from sharing a file.
            var lameWav = Path.Combine(Path.GetTempPath(), $"zarvine-compare-{Environment.ProcessId}.wav");
            TestFiles.Run("lame", "--decode", "--silent", path, lameWav);
            var lame = ReadWav16(lameWav, out int lameCh);
            File.Delete(lameWav);
            double nlayerMs;
            float[] nlayer;
            try
            {
                nlayerMs = TimeNLayer(path, out nlayer);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or InvalidOperationException or ArgumentException)
            {
                // the package fails on some valid streams (intensity stereo with short blocks)
                nlayerMs = double.NaN;
                // One silent frame lets the row still be printed: its signal power is zero, so the
                // SNR comes out as negative infinity beside a time of NaN.
                nlayer = new float[ch];
            }
            // Taken at lag 0 without a search, so this column also falls when our output is
            // shifted against lame's; the 16-bit SNR uses the lag found below.
            double floatSnr = FloatSnr(ours, lame, ch, 0, null);
            // Rounded to 16 bits only to find the lag; the SNR itself uses the floats.
            var nl16 = nlayer.Select(v => (short)Math.Clamp(Math.Round(v * 32768.0), -32768, 32767)).ToArray();
            int nlLag = BestLag(ours, nl16, ch);
            double nlSnr = FloatSnr(ours, null, ch, nlLag, nlayer);
            int lag = BestLag(ours, lame, ch);
            var (snr, max) = Compare(ours, lame, ch, lag, out double ceiling);
            Console.WriteLine($"{Path.GetFileName(path),-16} {rate,6} {ch,2} {ours.Length / ch,9} {lame.Length / lameCh,9} {lag,5} {snr,7:F1} {ceiling,7:F1} {floatSnr,7:F1} {max,5} {nlSnr,8:F1} {ms,8:F1} {nlayerMs,9:F1}");
            // A file fails when a sample is off by more than one step, or when the SNR is over 3
            // dB below what rounding alone allows.
            if (max > 1 || snr < ceiling - 3) bad++;
        }
        return bad == 0 ? 0 : 1;
    }

    static (float[] pcm, int rate, int ch) DecodeOurs(string path, out double ms)
    {
        var all = new List<float>();
        var buf = new float[8192];
        int rate, ch;
        var sw = Stopwatch.StartNew();
        using (var d = new Mp3Decoder(path))
        {
            // This is thrown outside Run's try, so such a file ends the whole run.
            if (!d.IsOwnDecoder) throw new InvalidOperationException($"{path}: not taken by our decoder");
            rate = d.SampleRate;
            ch = d.Channels;
            int n;
            // Read returns frames, so n * ch samples of the buffer are filled.
            while ((n = d.Read(buf)) > 0)
                for (int i = 0; i < n * ch; i++) all.Add(buf[i]);
        }
        ms = sw.Elapsed.TotalMilliseconds;
        // time a second, warm run without collecting
        sw.Restart();
        using (var d = new Mp3Decoder(path)) while (d.Read(buf) > 0) { }
        ms = Math.Min(ms, sw.Elapsed.TotalMilliseconds);
        return (all.ToArray(), rate, ch);
    }

    /// <summary>
    /// The first pass collects the samples untimed and warms the code up; the better of two further
    /// passes, read from memory, is returned.
    /// </summary>
    static double TimeNLayer(string path, out float[] pcm)
    {
        var all = new List<float>();
        using (var m0 = new MpegFile(path))
        {
            var b0 = new float[8192];
            int n0;
            while ((n0 = m0.ReadSamples(b0, 0, b0.Length)) > 0) all.AddRange(b0.AsSpan(0, n0).ToArray());
        }
        pcm = all.ToArray();
        var bytes = File.ReadAllBytes(path);
        var buf = new float[8192];
        double best = double.MaxValue;
        for (int i = 0; i < 2; i++)
        {
            var sw = Stopwatch.StartNew();
            using var m = new MpegFile(new MemoryStream(bytes));
            while (m.ReadSamples(buf, 0, buf.Length) > 0) { }
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        return best;
    }

    static short[] ReadWav16(string path, out int channels)
    {
        var b = File.ReadAllBytes(path);
        // Chunks start after the 12-byte RIFF header. With a 16-byte "fmt " chunk first, the
        // channel count is at byte 22 and the next chunk at 36.
        int p = 12;
        channels = 2;
        while (p + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, p, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p + 4));
            if (id == "fmt ") channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(p + 10));
            if (id == "data")
            {
                // The stated size is capped at the bytes really there.
                int n = Math.Min(size, b.Length - p - 8) / 2;
                var s = new short[n];
                for (int i = 0; i < n; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(p + 8 + 2 * i));
                return s;
            }
            // Chunks are padded to an even length: one of 5 bytes moves p on by 14.
            p += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    // ours[i + lag] lines up with lame[i]
    static int BestLag(float[] ours, short[] lame, int ch)
    {
        int frames = Math.Min(ours.Length, lame.Length) / ch;
        // Compares every third frame of the first channel, up to a second in at 44,100 Hz. A file
        // of 400,000 frames is tested on 14,700 frames from frame 44,100.
        int from = Math.Min(frames / 4, 44100), len = Math.Min(frames / 2, 44100);
        int best = 0;
        double bestErr = double.MaxValue;
        for (int lag = -3000; lag <= 3000; lag++)
        {
            double err = 0;
            for (int i = from; i < from + len; i += 3)
            {
                int j = i + lag;
                // A lag that runs outside our samples is ruled out: with 8,000 frames the window
                // starts at 2,000, so -2,500 cannot win.
                if (j < 0 || j >= ours.Length / ch) { err = double.MaxValue; break; }
                double d = ours[j * ch] * 32768 - lame[i * ch];
                err += d * d;
                // The error only grows, so a lag already worse than the best can stop early.
                if (err > bestErr) break;
            }
            if (err < bestErr) { bestErr = err; best = lag; }
        }
        return best;
    }

    // Our floats against lame's 16-bit values (or NLayer's floats), all in 16-bit steps; ours[i + lag] lines up with theirs[i].
    static double FloatSnr(float[] ours, short[]? lame, int ch, int lag, float[]? nlayer)
    {
        double sig = 0, noise = 0;
        // Exactly one of the two references is passed, and it sets the length.
        int n = lame?.Length ?? nlayer!.Length;
        for (int i = 0; i < n; i++)
        {
            int j = i + lag * ch;
            if (j < 0 || j >= ours.Length) continue;
            double t = lame != null ? lame[i] : nlayer![i] * 32768.0;
            double d = ours[j] * 32768.0 - t;
            sig += t * t;
            noise += d * d;
        }
        // The floor on the noise keeps identical signals from dividing by zero.
        return 10 * Math.Log10(sig / Math.Max(noise, 1e-12));
    }

    // ceiling: the SNR that rounding alone leaves (signal power over 1/12 of a step squared)
    static (double snr, int max) Compare(float[] ours, short[] lame, int ch, int lag, out double ceiling)
    {
        double sig = 0, noise = 0;
        long count = 0;
        int max = 0;
        int frames = lame.Length / ch;
        for (int i = 0; i < frames; i++)
        {
            int j = i + lag;
            if (j < 0 || j >= ours.Length / ch) continue;
            for (int c = 0; c < ch; c++)
            {
                // Full scale needs the clamp: 1.0 becomes 32,768, one more than a 16-bit sample
                // holds.
                int o = (int)Math.Clamp(Math.Round(ours[j * ch + c] * 32768.0), -32768, 32767);
                int l = lame[i * ch + c];
                sig += (double)l * l;
                count++;
                // Squared as double, because a difference of 65,535 squared overflows an int.
                noise += (double)(o - l) * (o - l);
                max = Math.Max(max, Math.Abs(o - l));
            }
        }
        // A mean square of 1,000,000 gives 10 * log10(12,000,000), about 70.8 dB, so Run would
        // fail that file below 67.8.
        ceiling = 10 * Math.Log10(sig / Math.Max(1, count) * 12);
        return (10 * Math.Log10(sig / Math.Max(noise, 1e-9)), max);
    }
}

