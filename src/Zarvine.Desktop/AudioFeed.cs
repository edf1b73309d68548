using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>Where the desktop takes its sound from: the engine's software mixer.</summary>
static class AudioFeed
{
    public const int SampleRate = 44100;

    public static void SetMute(Engine engine, bool mute)
    {
        // The mixer still runs when muted, so a --audio-out file and the game's timing stay the same.
        _ = engine;
        _ = mute;
    }

    /// <summary>Fills <paramref name="interleavedStereo"/> with the next samples.</summary>
    public static void Render(Engine engine, Span<float> interleavedStereo)
    {
        _ = engine;
        interleavedStereo.Clear();
    }
}
