namespace Zarvine.Platform;

/// <summary>
/// Finds the beat of decoded audio. The sound is halved to 22.05 kHz and cut into 1024-sample windows a
/// quarter window apart; the rise of each window's log spectrum over the one before (summed over the bins)
/// says where notes start. The onset curve's autocorrelation, read at each lag and its multiples, gives the
/// period; a fit of an even beat grid over the whole song sharpens it and gives the phase. The bar starts on
/// the beat of four where the kick and bass rise most and a snare's body least. How far the grid's beats stand above the curve's average
/// is the confidence: a song with no beat scores near nothing.
/// </summary>
public static class BeatAnalysis
{
    const int Rate = Mixer.SampleRate / 2;
    const int Window = 1024;
    const int Hop = 256;
    const double FramesPerSecond = (double)Rate / Hop;
    const double MinTempo = 55, MaxTempo = 215;

    /// <summary>Analyses mono samples at 44.1 kHz.</summary>
    public static BeatMap Analyse(ReadOnlySpan<float> mono)
    {
        int half = mono.Length / 2;
        int frames = half < Window ? 0 : (half - Window) / Hop + 1;
        var onset = new float[frames];
        var lowRise = new float[frames];
        var bassRise = new float[frames];
        var bodyRise = new float[frames];
        var lowEnergy = new float[frames];
        var highEnergy = new float[frames];
        Spectra(mono, frames, onset, lowRise, bassRise, bodyRise, lowEnergy, highEnergy);
        var low = Envelope(lowEnergy);
        var high = Envelope(highEnergy);
        if (frames < FramesPerSecond * 4) return new BeatMap(0, Array.Empty<double>(), 0, 4, 0, low, high);

        Whiten(onset);
        Whiten(lowRise);
        Whiten(bassRise);
        Whiten(bodyRise);
        double period = CoarsePeriod(onset);
        var (fine, phase, score) = FitGrid(onset, period);
        phase = OnTheKick(onset, lowRise, fine, phase, score);
        float confidence = Confidence(onset, fine, phase, score);

        // The grid over the stretch where anything sounds.
        var (first, last) = Sounding(lowEnergy, highEnergy);
        var beats = new List<double>();
        double p = phase;
        while (p + fine < first) p += fine;
        for (; p <= last; p += fine) beats.Add(FrameTime(p));
        int down = Downbeat(bassRise, bodyRise, p: phase, fine, beats.Count > 0 ? (beats[0] - FrameTime(phase)) / (fine / FramesPerSecond) : 0);
        double tempo = 60.0 * FramesPerSecond / fine;
        return new BeatMap(tempo, beats.ToArray(), down, 4, confidence, low, high);
    }

    // A window's rise is heard about when the note begins, which is where the window's newest quarter starts.
    static double FrameTime(double frame) => (frame * Hop + Window * 0.75) / Rate;

    static void Spectra(ReadOnlySpan<float> mono, int frames, float[] onset, float[] lowRise, float[] bassRise, float[] bodyRise, float[] lowEnergy, float[] highEnergy)
    {
        var fft = new Fft(Window);
        var hann = new float[Window];
        for (int i = 0; i < Window; i++) hann[i] = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / Window);
        var re = new float[Window];
        var im = new float[Window];
        int bins = Window / 2;
        var prev = new float[bins];
        var cur = new float[bins];
        const float binHz = (float)Rate / Window;
        int lowTop = (int)(200 / binHz), highFrom = (int)(2000 / binHz), highTop = (int)(9000 / binHz);
        // The bar's marks: the kick and the bass below 120 Hz, the deepest notes (below 65 Hz) counted twice;
        // a snare (its body and the low part of its rattle, 150 Hz-2 kHz, below most of a cymbal) marks the beats between.
        int subTop = (int)(65 / binHz), bassTop = (int)(120 / binHz), bodyFrom = (int)Math.Ceiling(150 / binHz), bodyTop = (int)(2000 / binHz);
        for (int f = 0; f < frames; f++)
        {
            int at = f * Hop;
            for (int i = 0; i < Window; i++)
            {
                int k = (at + i) * 2;
                re[i] = (mono[k] + mono[k + 1]) * 0.5f * hann[i];
                im[i] = 0;
            }
            fft.Forward(re, im);
            float rise = 0, lr = 0, br = 0, yr = 0, le = 0, he = 0;
            for (int b = 1; b < bins; b++)
            {
                float power = re[b] * re[b] + im[b] * im[b];
                float c = MathF.Log(1 + 1000 * MathF.Sqrt(power));
                cur[b] = c;
                float d = c - prev[b];
                if (d > 0)
                {
                    rise += d;
                    if (b <= lowTop) lr += d;
                    if (b <= subTop) br += 2 * d;
                    else if (b <= bassTop) br += d;
                    else if (b >= bodyFrom && b <= bodyTop) yr += d;
                }
                if (b <= lowTop) le += power;
                else if (b >= highFrom && b <= highTop) he += power;
            }
            (prev, cur) = (cur, prev);
            onset[f] = f == 0 ? 0 : rise;
            lowRise[f] = f == 0 ? 0 : lr;
            bassRise[f] = f == 0 ? 0 : br;
            bodyRise[f] = f == 0 ? 0 : yr;
            lowEnergy[f] = MathF.Sqrt(le);
            highEnergy[f] = MathF.Sqrt(he);
        }
    }

    // Less its local mean (a quarter second each way), never below zero: the rises stand out from the hum.
    static void Whiten(float[] x)
    {
        int w = (int)(FramesPerSecond * 0.25);
        var copy = (float[])x.Clone();
        double sum = 0;
        int lo = 0, hi = -1;
        for (int i = 0; i < x.Length; i++)
        {
            while (hi < Math.Min(x.Length - 1, i + w)) sum += copy[++hi];
            while (lo < i - w) sum -= copy[lo++];
            float mean = (float)(sum / (hi - lo + 1));
            x[i] = MathF.Max(0, copy[i] - mean);
        }
    }

    // The lag whose autocorrelation, with its doubles and quadruples, is strongest, leaning towards a
    // moderate tempo so that a song is not read at a quarter or four times its beat.
    static double CoarsePeriod(float[] o)
    {
        int minLag = (int)(FramesPerSecond * 60 / MaxTempo), maxLag = (int)Math.Ceiling(FramesPerSecond * 60 / MinTempo);
        var ac = new double[maxLag * 4 + 2];
        for (int lag = 0; lag < ac.Length && lag < o.Length; lag++)
        {
            double s = 0;
            for (int i = lag; i < o.Length; i++) s += o[i] * o[i - lag];
            ac[lag] = s / (o.Length - lag);
        }
        double best = double.MinValue, bestLag = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double s = ac[lag] + 0.5 * ac[2 * lag] + 0.25 * ac[4 * lag];
            double bpm = 60 * FramesPerSecond / lag;
            double octaves = Math.Log2(bpm / 120);
            s *= Math.Exp(-0.5 * octaves * octaves / (0.9 * 0.9));
            if (s > best) { best = s; bestLag = lag; }
        }
        return bestLag;
    }

    // The even grid through the curve that scores highest: periods within 4 % of the coarse one, every phase.
    static (double period, double phase, double score) FitGrid(float[] o, double coarse)
    {
        double bestP = coarse, bestPhase = 0, best = double.MinValue;
        for (double p = coarse * 0.96; p <= coarse * 1.04; p += coarse * 0.0005)
        {
            for (double ph = 0; ph < p; ph += 0.5)
            {
                double s = 0;
                int n = 0;
                for (double t = ph; t < o.Length - 1; t += p)
                {
                    int i = (int)t;
                    double f = t - i;
                    s += o[i] + (o[i + 1] - o[i]) * f;
                    n++;
                }
                s /= Math.Max(1, n);
                if (s > best) { best = s; bestP = p; bestPhase = ph; }
            }
        }
        return (bestP, bestPhase, best);
    }

    // An even figure off the beat (a swung hat on every off-beat) can score as high as the beat itself:
    // of the phases that score nearly as well as the best, the one where the low band rises most wins.
    static double OnTheKick(float[] o, float[] low, double period, double best, double bestScore)
    {
        double pick = best, pickLow = GridMean(low, period, best);
        double lowTop = pickLow;
        var rivals = new List<(double phase, double low)>();
        for (double ph = 0; ph < period; ph += 0.5)
        {
            double d = Math.Abs(ph - best);
            if (Math.Min(d, period - d) < period * 0.15) continue;
            if (GridMean(o, period, ph) < bestScore * 0.6) continue;
            double l = GridMean(low, period, ph);
            rivals.Add((ph, l));
            lowTop = Math.Max(lowTop, l);
        }
        if (lowTop <= 0) return best;
        double pickTotal = bestScore / bestScore + pickLow / lowTop;
        foreach (var (ph, l) in rivals)
        {
            double total = GridMean(o, period, ph) / bestScore + l / lowTop;
            if (total > pickTotal) (pick, pickTotal) = (ph, total);
        }
        return pick;
    }

    static double GridMean(float[] x, double period, double phase)
    {
        double s = 0;
        int n = 0;
        for (double t = phase; t < x.Length - 1; t += period)
        {
            int i = (int)t;
            s += x[i] + (x[i + 1] - x[i]) * (t - i);
            n++;
        }
        return n == 0 ? 0 : s / n;
    }

    // The grid's mean against the mean of the curve half a beat off the grid and against the curve as a whole.
    static float Confidence(float[] o, double period, double phase, double onGrid)
    {
        double all = 0;
        foreach (var v in o) all += v;
        all /= o.Length;
        if (all <= 1e-12) return 0;
        double ratio = onGrid / all;
        // Noise scores a little above 1 (the best of many grids); a plain beat scores 3 and more.
        return (float)Math.Clamp((ratio - 1.4) / 2.0, 0, 1);
    }

    // How much a snare's rise counts against a beat, against a kick's for it (less than the same: a
    // crash on a bar's start reaches down into the snare's band too).
    const double BodyWeight = 0.6;

    // The beat of four where the kick and bass rise most and a snare least, summed over the song.
    static int Downbeat(float[] bass, float[] body, double p, double period, double firstBeatOffset)
    {
        var sums = new double[4];
        // Each curve against its own mean, so that neither outweighs the other by its loudness.
        double bassMean = 1e-9, bodyMean = 1e-9;
        foreach (var v in bass) bassMean += v / bass.Length;
        foreach (var v in body) bodyMean += v / body.Length;
        int k = 0;
        for (double t = p; t < bass.Length - 1; t += period, k++)
        {
            int i = (int)t;
            double b = 0, y = 0;
            for (int j = Math.Max(0, i - 1); j <= Math.Min(bass.Length - 1, i + 2); j++)
            {
                b = Math.Max(b, bass[j]);
                y = Math.Max(y, body[j]);
            }
            sums[k % 4] += b / bassMean - BodyWeight * y / bodyMean;
        }
        int m = 0;
        for (int i = 1; i < 4; i++) if (sums[i] > sums[m]) m = i;
        // m counts from the grid's start; the map counts from its first kept beat.
        int shift = (int)Math.Round(firstBeatOffset);
        return ((m - shift) % 4 + 4) % 4;
    }

    // The first and last frames where either band is above a fiftieth of its loud level.
    static (double first, double last) Sounding(float[] low, float[] high)
    {
        float top = 0;
        for (int i = 0; i < low.Length; i++) top = MathF.Max(top, low[i] + high[i]);
        float floor = top * 0.02f;
        int a = 0, b = low.Length - 1;
        while (a < b && low[a] + high[a] < floor) a++;
        while (b > a && low[b] + high[b] < floor) b--;
        return (a, b);
    }

    static float[] Envelope(float[] energy)
    {
        int n = (int)(energy.Length / FramesPerSecond * BeatMap.EnvelopeRate);
        var env = new float[n];
        for (int i = 0; i < n; i++)
        {
            int a = (int)(i / BeatMap.EnvelopeRate * FramesPerSecond), b = Math.Min(energy.Length, (int)((i + 1) / BeatMap.EnvelopeRate * FramesPerSecond) + 1);
            float s = 0;
            for (int j = a; j < b; j++) s = MathF.Max(s, energy[j]);
            env[i] = s;
        }
        Synth.SongBeats.Normalise(env);
        return env;
    }
}
