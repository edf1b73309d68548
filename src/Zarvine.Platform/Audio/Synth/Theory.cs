namespace Zarvine.Platform.Synth;

/// <summary>Scales, diatonic chords and the progressions each mode is written with.</summary>
internal static class Theory
{
    public static int[] Scale(string mode) => mode switch
    {
        "major" => new[] { 0, 2, 4, 5, 7, 9, 11 },
        "minor" => new[] { 0, 2, 3, 5, 7, 8, 10 },
        "dorian" => new[] { 0, 2, 3, 5, 7, 9, 10 },
        "mixolydian" => new[] { 0, 2, 4, 5, 7, 9, 10 },
        "lydian" => new[] { 0, 2, 4, 6, 7, 9, 11 },
        "phrygian" => new[] { 0, 1, 3, 5, 7, 8, 10 },
        "harmonicminor" => new[] { 0, 2, 3, 5, 7, 8, 11 },
        _ => throw new ArgumentException(mode),
    };

    /// <summary>Four-bar progressions as scale degrees (0 = tonic) that carry each mode's colour.</summary>
    public static int[][] Progressions(string mode) => mode switch
    {
        "major" => new[] { new[] { 0, 4, 5, 3 }, new[] { 0, 5, 3, 4 }, new[] { 5, 3, 0, 4 }, new[] { 0, 3, 5, 4 }, new[] { 0, 2, 3, 4 }, new[] { 3, 4, 2, 5 }, new[] { 0, 3, 0, 4 } },
        "minor" => new[] { new[] { 0, 5, 2, 6 }, new[] { 0, 3, 6, 2 }, new[] { 0, 6, 5, 6 }, new[] { 0, 3, 4, 0 }, new[] { 5, 6, 0, 0 }, new[] { 0, 5, 3, 4 }, new[] { 0, 2, 6, 3 } },
        "dorian" => new[] { new[] { 0, 3, 0, 6 }, new[] { 0, 1, 3, 0 }, new[] { 0, 6, 3, 4 }, new[] { 0, 2, 3, 6 }, new[] { 0, 3, 6, 3 } },
        "mixolydian" => new[] { new[] { 0, 6, 3, 0 }, new[] { 0, 3, 6, 3 }, new[] { 0, 4, 6, 3 }, new[] { 0, 6, 4, 3 } },
        "lydian" => new[] { new[] { 0, 1, 0, 6 }, new[] { 0, 1, 4, 0 }, new[] { 0, 1, 2, 1 }, new[] { 0, 4, 1, 5 } },
        "phrygian" => new[] { new[] { 0, 1, 0, 6 }, new[] { 0, 1, 6, 5 }, new[] { 0, 5, 6, 1 }, new[] { 0, 6, 5, 1 } },
        "harmonicminor" => new[] { new[] { 0, 3, 4, 0 }, new[] { 0, 5, 3, 4 }, new[] { 0, 3, 5, 4 }, new[] { 0, 6, 5, 4 } },
        _ => throw new ArgumentException(mode),
    };

    /// <summary>Pitch classes (relative to the key) of the diatonic chord on <paramref name="degree"/>.</summary>
    public static int[] Chord(int[] scale, int degree, bool seventh)
    {
        int n = seventh ? 4 : 3;
        var pcs = new int[n];
        for (int i = 0; i < n; i++)
        {
            int d = degree + i * 2;
            pcs[i] = scale[d % 7] + 12 * (d / 7);
        }
        return pcs;
    }

    /// <summary>Pitch of a scale step (may be negative or beyond 7) above a tonic MIDI note.</summary>
    public static int StepPitch(int[] scale, int tonic, int step)
    {
        int oct = (int)Math.Floor(step / 7.0);
        int idx = step - oct * 7;
        return tonic + oct * 12 + scale[idx];
    }

    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
