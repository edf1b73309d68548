/*
 * Renders each song description in the Songs folder to its end and checks the measurements against
 * limits on peak, loudness, length and tempo. Render streams one song through its own
 * SongAnalysis, so songs share no state and can run in parallel. The figures are printed before
 * the first assertion, so a failing run still shows the whole table.
 */
using Xunit.Abstractions;
using Zarvine.Platform.Synth;

namespace Zarvine.Platform.Tests.Audio;

/// <summary>Every built-in song rendered in full, as the mixer would stream it, and measured.</summary>
public class SongRenderTests(ITestOutputHelper output)
{
    sealed record Measure(string File, double Tempo, float Peak, double Loudness, double FoundTempo, double Seconds);

    static Measure Render(string file)
    {
        var desc = SongDescription.Parse(File.ReadAllText(file));
        using var s = SongClips.Create(desc).CreateStream();
        var an = new SongAnalysis();
        var buf = new float[4096 * 2];
        int n;
        while ((n = s.Read(buf)) > 0) an.Add(buf.AsSpan(0, n * 2));
        return new Measure(Path.GetFileName(file), desc.tempo, an.Peak, an.GatedLoudnessDb(), an.TempoBpm(), an.Frames / 44100.0);
    }

    /// <summary>
    /// Relative tolerance of 2 %: for b = 120 it accepts values between 117.6 and 122.4.
    /// </summary>
    static bool Near(double a, double b) => Math.Abs(a / b - 1) < 0.02;

    [Fact]
    public void AllSongsStayBelowFullScaleSoundEquallyLoudAndKeepTheirTempo()
    {
        var files = Directory.GetFiles(Path.Combine(Assets.LocateRoot(), "Songs"), "*.json");
        var results = new Measure[files.Length];
        // Each index writes only its own slot, so the array needs no lock and keeps the order of
        // the files.
        Parallel.For(0, files.Length, i => results[i] = Render(files[i]));

        foreach (var r in results.OrderBy(r => r.File))
            output.WriteLine($"{r.File,-36} peak {20 * Math.Log10(r.Peak),6:F2} dBFS  loudness {r.Loudness,6:F2} dB  tempo {r.FoundTempo,6:F1} / {r.Tempo}  {r.Seconds:F0} s");
        // Max throws on an empty array, so a folder without songs fails here. A silent song
        // measures minus infinity, which makes the spread infinite or NaN and fails the limit
        // below.
        double spread = results.Max(r => r.Loudness) - results.Min(r => r.Loudness);
        int strict = results.Count(r => Near(r.FoundTempo, r.Tempo));
        output.WriteLine($"loudness spread {spread:F2} dB, tempo found exactly in {strict} of {results.Length}");

        Assert.All(results, r => Assert.True(r.Peak < 1f, $"{r.File} peaks at {r.Peak}"));
        Assert.True(spread <= 3.0, $"loudness spread {spread:F2} dB");
        Assert.All(results, r => Assert.InRange(r.Seconds, 90, 180));
        // The beat found in the audio is the written one; where the onsets leave the meter ambiguous,
        // it is a simple ratio of it (half, double, two or three halves).
        double[] ratios = { 1, 2, 0.5, 1.5, 2.0 / 3 };
        Assert.All(results, r => Assert.True(ratios.Any(k => Near(r.FoundTempo, r.Tempo * k)), $"{r.File}: found {r.FoundTempo:F1}, written {r.Tempo}"));
        // For 60 songs this asks for at least 51 whose found tempo is within 2 % of the written
        // one, without help from the ratios.
        Assert.True(strict >= results.Length * 0.85, $"only {strict} of {results.Length} songs show their written tempo");
    }
}
