namespace Zarvine.Platform.Tests.Audio;

/// <summary>Measures a rendered song as it streams: peak, gated loudness and the beat found in its onsets.</summary>
internal sealed class SongAnalysis
{
    const int Hop = 256;
    // Hats and snares mark the beat most evenly; kick and bass onsets also fall on off-beats and
    // syncopations, so they count for less.
    const double WLow = 0.1, WMid = 0.2, WHigh = 1;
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
                onsets.Add((float)(WLow * Math.Max(0, cl - prevLow) + WMid * Math.Max(0, cm - prevMid) + WHigh * Math.Max(0, ch - prevHigh)));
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

    /// <summary>
    /// The tempo (70 to 190 BPM) at the strongest peak of the onset autocorrelation, weighted gently
    /// toward 120 BPM, refined between lags by a parabola.
    /// </summary>
    public double TempoBpm()
    {
        var raw = onsets.ToArray();
        // Peaks above the local average only: noisy sounds make a steady floor of small changes.
        var f = new double[raw.Length];
        const int w = 12;
        double run = 0;
        for (int i = 0; i < Math.Min(raw.Length, 2 * w + 1); i++) run += raw[i];
        for (int i = w; i + w + 1 < raw.Length; i++)
        {
            f[i] = Math.Max(0, raw[i] - 1.5 * run / (2 * w + 1));
            run += raw[i + w + 1] - raw[i - w];
        }
        double hopsPerSec = Mixer.SampleRate / (double)Hop;
        int minLag = (int)Math.Floor(hopsPerSec * 60 / 190), maxLag = (int)Math.Ceiling(hopsPerSec * 60 / 70);
        var acf = new double[maxLag + 2];
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double s = 0;
            for (int i = 0; i + lag < f.Length; i++) s += f[i] * f[i + lag];
            acf[lag] = s / (f.Length - lag);
        }
        // A broad preference for moderate tempos settles beat against half or double beat.
        double Score(int lag)
        {
            double oct = Math.Log2(60 * hopsPerSec / lag / 120.0);
            return acf[lag] * Math.Exp(-0.5 * oct * oct);
        }
        int bestLag = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
            if (Score(lag) > Score(bestLag)) bestLag = lag;
        double a = acf[bestLag - 1], b = acf[bestLag], c = acf[bestLag + 1];
        double denom = a - 2 * b + c;
        double shift = Math.Abs(denom) > 1e-12 ? Math.Clamp(0.5 * (a - c) / denom, -0.5, 0.5) : 0;
        double best = 60 * hopsPerSec / (bestLag + shift);
        return best;
    }
}
