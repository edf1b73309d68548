namespace Zarvine.Platform.Tests.Audio;

/// <summary>Measures a rendered song as it streams: peak, gated loudness and the beat found in its onsets.</summary>
internal sealed class SongAnalysis
{
    const int Hop = 256;
    const int GateBlock = 17640; // 0.4 s
    readonly List<float> onsets = new();
    readonly List<double> blockPower = new();
    float lpLow, lpMid, lpHigh;
    double hopLow, hopMid, hopHigh, prevLow, prevMid, prevHigh;
    int hopFill;
    double blockSum;
    int blockFill;

    public float Peak { get; private set; }
    public long Frames { get; private set; }

    public void Add(ReadOnlySpan<float> interleaved)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            float l = interleaved[i], r = interleaved[i + 1];
            Peak = MathF.Max(Peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
            blockSum += (l * l + r * r) * 0.5;
            if (++blockFill == GateBlock)
            {
                blockPower.Add(blockSum / GateBlock);
                blockSum = 0;
                blockFill = 0;
            }
            // Three bands by one-pole filters: lows (kick, bass), mids, highs (hats, snare).
            float m = (l + r) * 0.5f;
            lpLow += 0.021f * (m - lpLow);   // ~150 Hz
            lpMid += 0.25f * (m - lpMid);    // ~2 kHz
            lpHigh = m - lpMid;
            float mid = lpMid - lpLow;
            hopLow += lpLow * lpLow;
            hopMid += mid * mid;
            hopHigh += lpHigh * lpHigh;
            if (++hopFill == Hop)
            {
                double cl = Math.Log(1 + 1e4 * hopLow), cm = Math.Log(1 + 1e4 * hopMid), ch = Math.Log(1 + 1e4 * hopHigh);
                onsets.Add((float)(Math.Max(0, cl - prevLow) * 1.5 + Math.Max(0, cm - prevMid) + Math.Max(0, ch - prevHigh)));
                (prevLow, prevMid, prevHigh) = (cl, cm, ch);
                hopLow = hopMid = hopHigh = 0;
                hopFill = 0;
            }
            Frames++;
        }
    }

    /// <summary>Mean power of the 0.4 s blocks above an absolute (-60 dB) and a relative (-10 dB) gate, in dBFS.</summary>
    public double GatedLoudnessDb()
    {
        var loud = blockPower.Where(p => p > 1e-6).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double mean = loud.Average();
        var kept = loud.Where(p => p > mean * 0.1).ToList();
        return 10 * Math.Log10(kept.Average());
    }

    /// <summary>The tempo whose beat period best matches the onset autocorrelation, 70 to 190 BPM.</summary>
    public double TempoBpm()
    {
        var f = onsets.ToArray();
        double mean = f.Average();
        for (int i = 0; i < f.Length; i++) f[i] = (float)(f[i] - mean);
        double hopsPerSec = Mixer.SampleRate / (double)Hop;
        int minLag = (int)Math.Floor(hopsPerSec * 60 / 190), maxLag = (int)Math.Ceiling(hopsPerSec * 60 / 70);
        var acf = new double[maxLag * 4 + 3];
        for (int lag = 1; lag < acf.Length; lag++)
        {
            double s = 0;
            for (int i = 0; i + lag < f.Length; i++) s += f[i] * f[i + lag];
            acf[lag] = s / (f.Length - lag);
        }
        // A beat period shows at its multiples too (bars); half-beats do not repeat at odd multiples as strongly.
        double Score(int lag) => acf[lag] + 0.5 * acf[lag * 2] + 0.25 * acf[lag * 4];
        int best = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
            if (Score(lag) > Score(best)) best = lag;
        double a = Score(best - 1), b = Score(best), c = Score(best + 1);
        double denom = a - 2 * b + c;
        double shift = Math.Abs(denom) > 1e-12 ? 0.5 * (a - c) / denom : 0;
        return 60 * hopsPerSec / (best + Math.Clamp(shift, -0.5, 0.5));
    }
}
