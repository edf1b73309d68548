namespace Zarvine.Platform.Synth;

/// <summary>
/// The beat map of a built-in song, exact from what the composer wrote: a beat every four sixteenths of the
/// written bars, each bar's first beat a downbeat, and an envelope from the notes themselves (the kick and
/// bass in the low band, the cymbals, snare and lead in the high one), each hit decaying as it would sound.
/// </summary>
internal static class SongBeats
{
    public static BeatMap Of(SongDescription desc) => Of(desc, Composer.Compose(desc));

    public static BeatMap Of(SongDescription desc, Arrangement a)
    {
        int bars = Composer.Plan(desc).Sum(p => p.bars);
        var beats = new double[bars * 4 + 1];
        // Beats fall on even sixteenths, which swing never moves.
        for (int i = 0; i < beats.Length; i++)
            beats[i] = Math.Round(i * 4 * a.FramesPerStep) / Mixer.SampleRate;
        double tempo = beats.Length > 1 ? 60.0 * (beats.Length - 1) / (beats[^1] - beats[0]) : 0;

        int n = (int)Math.Ceiling(a.LengthFrames / (double)Mixer.SampleRate * BeatMap.EnvelopeRate) + 1;
        var low = new float[n];
        var high = new float[n];
        foreach (var e in a.Events)
        {
            var (band, weight, decay) = e.Inst switch
            {
                Inst.Kick => (low, 1f, 0.25f),
                Inst.Bass => (low, 0.45f, 0.5f),
                Inst.Snare or Inst.Clap => (high, 0.8f, 0.2f),
                Inst.HatClosed => (high, 0.35f, 0.06f),
                Inst.HatOpen or Inst.Crash => (high, 0.5f, 0.4f),
                Inst.Lead or Inst.Arp => (high, 0.3f, 0.25f),
                _ => ((float[]?)null, 0f, 0f),
            };
            if (band is null) continue;
            double t0 = e.Start / (double)Mixer.SampleRate;
            int i0 = (int)Math.Ceiling(t0 * BeatMap.EnvelopeRate);
            float amp = weight * e.Vel;
            for (int i = i0; i < n; i++)
            {
                float v = amp * MathF.Exp(-(float)(i / BeatMap.EnvelopeRate - t0) / decay);
                if (v < 0.01f) break;
                band[i] += v;
            }
        }
        Normalise(low);
        Normalise(high);
        return new BeatMap(tempo, beats, 0, 4, 1f, low, high);
    }

    /// <summary>To 0..1 against a loud moment of the song (the 98th percentile), so one accent does not flatten the rest.</summary>
    internal static void Normalise(float[] env)
    {
        if (env.Length == 0) return;
        var sorted = (float[])env.Clone();
        Array.Sort(sorted);
        float top = sorted[(int)((sorted.Length - 1) * 0.98)];
        if (top <= 1e-9f) return;
        for (int i = 0; i < env.Length; i++) env[i] = MathF.Min(1f, env[i] / top);
    }
}
