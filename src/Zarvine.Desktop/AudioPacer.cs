namespace Zarvine.Desktop;

/// <summary>
/// How much sound a live device may be given: what real time since the start has played (allowing for a
/// sound card whose clock runs a little fast), plus a lead of a few chunks. Time lost to a stall is
/// forgotten rather than made up in one burst.
/// </summary>
public sealed class AudioPacer(int sampleRate, int chunkFrames)
{
    /// <summary>
    /// Chunks the device may hold beyond real time: what the ring keeps, what a device takes into its own
    /// buffer when it starts, and some to spare.
    /// </summary>
    public const int LeadChunks = 6;

    /// <summary>
    /// How much faster than the computer's clock a sound card may run and still get all it asks for
    /// (cards are off by well under a tenth of a percent; a fixed lead alone would run out within minutes).
    /// </summary>
    public const double ClockTolerance = 0.002;

    long fed;

    public long FedFrames => fed;

    /// <summary>True when one more chunk stays within real time at <paramref name="seconds"/> plus the lead.</summary>
    public bool MayFeed(double seconds)
    {
        long played = (long)(seconds * sampleRate * (1 + ClockTolerance));
        long lead = (long)LeadChunks * chunkFrames;
        if (fed < played - lead) fed = played - lead;
        return fed + chunkFrames <= played + lead;
    }

    public void Fed(int frames) => fed += frames;
}
