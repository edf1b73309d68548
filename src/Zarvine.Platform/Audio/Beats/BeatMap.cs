namespace Zarvine.Platform;

/// <summary>
/// What the scene follows in a song: the beat times, which of them start a bar, the tempo, how sure the
/// beats are, and an energy envelope in a low and a high band. Times are seconds of the song.
/// </summary>
public sealed class BeatMap
{
    /// <summary>Envelope values a second.</summary>
    public const float EnvelopeRate = 50f;

    /// <summary>Below this the beats are not to be trusted: the scene follows the envelope alone.</summary>
    public const float ClearBeat = 0.35f;

    public BeatMap(double tempo, double[] beats, int firstDownbeat, int beatsPerBar, float confidence, float[] low, float[] high)
    {
        if (low.Length != high.Length) throw new ArgumentException("bands of different lengths");
        Tempo = tempo;
        Beats = beats;
        FirstDownbeat = beats.Length == 0 ? 0 : ((firstDownbeat % beatsPerBar) + beatsPerBar) % beatsPerBar;
        BeatsPerBar = beatsPerBar;
        Confidence = confidence;
        Low = low;
        High = high;
    }

    /// <summary>Beats a minute; 0 when the song has no beat found.</summary>
    public double Tempo { get; }

    /// <summary>Beat times in seconds, rising.</summary>
    public double[] Beats { get; }

    /// <summary>The index of the first beat that starts a bar; every <see cref="BeatsPerBar"/>th beat on from it does too.</summary>
    public int FirstDownbeat { get; }

    public int BeatsPerBar { get; }

    /// <summary>0 (no beat heard) to 1 (every beat plain).</summary>
    public float Confidence { get; }

    public bool HasBeat => Confidence >= ClearBeat && Beats.Length >= 2;

    /// <summary>Low-band energy, 0..1, <see cref="EnvelopeRate"/> values a second.</summary>
    public float[] Low { get; }

    /// <summary>High-band energy, 0..1.</summary>
    public float[] High { get; }

    public bool IsDownbeat(int beat) => beat >= FirstDownbeat && (beat - FirstDownbeat) % BeatsPerBar == 0;

    /// <summary>The last beat at or before <paramref name="t"/> (−1 before the first) and the time since it.</summary>
    public (int beat, double since) BeatAt(double t)
    {
        int i = Array.BinarySearch(Beats, t);
        if (i < 0) i = ~i - 1;
        return i < 0 ? (-1, 0) : (i, t - Beats[i]);
    }

    /// <summary>How far through its bar <paramref name="t"/> is, 0..1 (0 outside the beats).</summary>
    public double BarPhase(double t)
    {
        var (b, since) = BeatAt(t);
        if (b < 0 || b >= Beats.Length - 1) return 0;
        int inBar = ((b - FirstDownbeat) % BeatsPerBar + BeatsPerBar) % BeatsPerBar;
        double beatLen = Beats[b + 1] - Beats[b];
        return (inBar + Math.Clamp(since / beatLen, 0, 1)) / BeatsPerBar;
    }

    public float LowAt(double t) => Sample(Low, t);

    public float HighAt(double t) => Sample(High, t);

    static float Sample(float[] env, double t)
    {
        if (env.Length == 0 || !(t >= 0)) return 0;
        double x = t * EnvelopeRate;
        int i = (int)x;
        if (i >= env.Length - 1) return env[^1];
        float f = (float)(x - i);
        return env[i] + (env[i + 1] - env[i]) * f;
    }
}
