/*
 * Renders short test songs into float buffers whose beat times are known exactly. Render lays a
 * pad first, then walks the sixteenth-note grid from PatternOf and lets each drum or bass voice
 * add its samples on top of what is there. One seeded Random passes through the pad and the noise
 * voices in turn, so the same song and length give the same samples, and reordering the calls
 * changes the noise.
 */
namespace Zarvine.Tests;

/// <summary>
/// Ten short songs made for checking a beat finder: drums, bass and a pad written on a known grid, from
/// straight to swung, half-time, slow and fast, and one with no beat at all (a pad under swelling noise).
/// Mono, 44.1 kHz.
/// </summary>
public static class BeatTestSongs
{
    /// <summary>
    /// Swing is a share of a sixteenth step, doubled for the "rock" pattern. Tempo may be zero only
    /// when Beat is false, since the grid and BeatTime divide by it.
    /// </summary>
    public sealed record Song(string Name, double Tempo, string Pattern, double Swing, bool Beat);

    public static readonly Song[] All =
    {
        new("straight-120", 120, "four", 0, true),
        new("straight-128-offhats", 128, "house", 0, true),
        new("swung-96-eighths", 96, "rock", 0.33, true),
        new("swung-112-shuffle", 112, "shuffle", 0.25, true),
        new("halftime-140", 140, "half", 0, true),
        new("slow-72", 72, "rock", 0, true),
        new("slow-64-ballad", 64, "ballad", 0, true),
        new("fast-174-break", 174, "break", 0, true),
        new("fast-186-punk", 186, "four", 0, true),
        new("no-beat-pad", 0, "none", 0, false),
    };

    const int Rate = 44100;

    // Sixteen steps a bar: kick, snare, hat.
    static (string kick, string snare, string hat) PatternOf(string name) => name switch
    {
        "four" => ("x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x."),
        "house" => ("x...x...x...x...", "....x.......x...", "..x...x...x...x."),
        "rock" => ("x.....x.x.......", "....x.......x...", "x.x.x.x.x.x.x.x."),
        "shuffle" => ("x.......x.x.....", "....x.......x...", "x.xxx.xxx.xxx.xx"),
        "half" => ("x.........x.....", "........x.......", "x.x.x.x.x.x.x.x."),
        "ballad" => ("x.......x.......", "....x.......x...", "x...x...x...x..."),
        "break" => ("x.........x.....", "....x.......x...", "x.x.x.x.x.x.x.x."),
        _ => ("", "", ""),
    };

    /// <summary>The song's samples, <paramref name="seconds"/> long.</summary>
    public static float[] Render(Song song, double seconds = 40)
    {
        int n = (int)(seconds * Rate);
        var o = new float[n];
        // Seeded from the name's length and the tempo, not from a string hash, which differs
        // between processes: "slow-72" gives 7 * 7919 + 72 = 55505.
        var rng = new Random(song.Name.Length * 7919 + (int)song.Tempo);
        Pad(o, rng, song.Beat ? 0.05f : 0.12f);
        // Must return before the step length is worked out, because a beatless song has tempo 0.
        if (!song.Beat)
        {
            Swells(o, rng);
            return o;
        }
        var (kick, snare, hat) = PatternOf(song.Pattern);
        // Length of a sixteenth in seconds: at tempo 120 it is 60 / 120 / 4 = 0.125.
        double step = 60.0 / song.Tempo / 4;
        for (int s = 0; ; s++)
        {
            // Multiplied afresh from the step number, so rounding to whole samples never adds up
            // to drift. With "rock" at 96 and swing 0.33, step 2 moves from 0.3125 s to about
            // 0.4156 s.
            double t = s * step;
            // Swing delays the odd sixteenths (or, for the eighths, the off-beat eighth).
            if (song.Pattern == "rock" && song.Swing > 0) { if (s % 4 == 2) t += song.Swing * 2 * step; }
            else if (s % 2 == 1) t += song.Swing * step;
            int at = (int)Math.Round(t * Rate);
            // Swing delays stay under one step, so start times keep rising and the first one past
            // the end finishes the song.
            if (at >= n) break;
            int k = s % 16;
            // Bass sounds with the kick for 1.8 steps, at 55 Hz on the bar's first step and 82.5
            // Hz elsewhere.
            if (kick[k] == 'x') { Kick(o, at); Bass(o, at, step * 1.8, 55 * (k == 0 ? 1 : 1.5)); }
            if (snare[k] == 'x') Snare(o, at, rng);
            if (hat[k] == 'x') Hat(o, at, rng, k % 4 == 0 ? 0.25f : 0.15f);
        }
        return o;
    }

    /// <summary>The written beat times of a song, for checking where beats were found.</summary>
    public static double BeatTime(Song song, int beat) => beat * 60.0 / song.Tempo;

    static void Kick(float[] o, int at)
    {
        double phase = 0;
        for (int i = 0; i < Rate / 4 && at + i < o.Length; i++)
        {
            double t = i / (double)Rate;
            double f = 50 + 90 * Math.Exp(-t * 30);
            // Phase is summed sample by sample because the pitch falls from 140 Hz towards 50 Hz;
            // multiplying the current pitch by time would bend the sweep.
            phase += 2 * Math.PI * f / Rate;
            o[at + i] += (float)(0.8 * Math.Sin(phase) * Math.Exp(-t * 12));
        }
    }

    static void Snare(float[] o, int at, Random rng)
    {
        for (int i = 0; i < Rate / 6 && at + i < o.Length; i++)
        {
            double t = i / (double)Rate;
            double noise = rng.NextDouble() * 2 - 1;
            o[at + i] += (float)((0.35 * noise + 0.2 * Math.Sin(2 * Math.PI * 185 * t)) * Math.Exp(-t * 22));
        }
    }

    static void Hat(float[] o, int at, Random rng, float level)
    {
        double prev = 0;
        for (int i = 0; i < Rate / 25 && at + i < o.Length; i++)
        {
            double t = i / (double)Rate;
            double noise = rng.NextDouble() * 2 - 1;
            // Subtracting the previous noise value weakens the low frequencies, leaving a thin
            // hiss.
            o[at + i] += (float)(level * (noise - prev) * Math.Exp(-t * 80));
            prev = noise;
        }
    }

    static void Bass(float[] o, int at, double seconds, double hz)
    {
        int len = (int)(seconds * Rate);
        for (int i = 0; i < len && at + i < o.Length; i++)
        {
            double t = i / (double)Rate;
            // Sawtooth from -1 to 1; the envelope below ramps it in over 5 ms to avoid a click.
            double x = 2 * ((t * hz) % 1) - 1;
            double env = Math.Min(1, t * 200) * Math.Exp(-t * 3);
            o[at + i] += (float)(0.12 * x * env);
        }
    }

    // Slowly changing chords with soft attacks, so their changes are no beat.
    static void Pad(float[] o, Random rng, float level)
    {
        double[] roots = { 220, 196, 174.6, 246.9 };
        double t0 = 0;
        int chord = 0;
        while (t0 * Rate < o.Length)
        {
            double len = 2.5 + rng.NextDouble() * 3;
            // Each chord sounds 1.5 s beyond the next one's start, so its fade-out overlaps the
            // following 1.2 s fade-in.
            int a = (int)(t0 * Rate), b = Math.Min(o.Length, (int)((t0 + len + 1.5) * Rate));
            double r = roots[chord++ % roots.Length];
            for (int i = a; i < b; i++)
            {
                double t = (i - a) / (double)Rate;
                double env = Math.Min(1, t / 1.2) * Math.Min(1, Math.Max(0, (len + 1.5 - t) / 1.5));
                double s = Math.Sin(2 * Math.PI * r * t) + 0.7 * Math.Sin(2 * Math.PI * r * 1.26 * t) + 0.6 * Math.Sin(2 * Math.PI * r * 1.5 * t);
                o[i] += (float)(level * env * s);
            }
            t0 += len;
        }
    }

    static void Swells(float[] o, Random rng)
    {
        double lp = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate;
            double env = 0.5 + 0.5 * Math.Sin(2 * Math.PI * t / 7.3) * Math.Sin(2 * Math.PI * t / 3.1 + 1);
            // A one-pole low-pass: each sample moves 5% of the way to new noise, which leaves a
            // soft rumble without sharp onsets.
            lp += 0.05 * ((rng.NextDouble() * 2 - 1) - lp);
            o[i] += (float)(0.25 * env * lp);
        }
    }
}
