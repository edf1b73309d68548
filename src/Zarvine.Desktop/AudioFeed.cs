using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>Where the desktop takes its sound from: the engine's software mixer.</summary>
static class AudioFeed
{
    public const int SampleRate = Mixer.SampleRate;

    public static void SetMute(Engine engine, bool mute) => engine.Audio.masterVolume = mute ? 0f : 1f;

    /// <summary>Fills <paramref name="interleavedStereo"/> with the next samples.</summary>
    public static void Render(Engine engine, Span<float> interleavedStereo) => engine.Audio.Render(interleavedStereo);
}
