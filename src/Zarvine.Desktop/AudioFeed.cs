using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>Where the desktop takes its sound from: the engine's software mixer.</summary>
static class AudioFeed
{
    public const int SampleRate = Mixer.SampleRate;

    /// <summary>Fills <paramref name="interleavedStereo"/> with the next samples, on the game's thread (headless).</summary>
    public static void Render(Engine engine, Span<float> interleavedStereo) => engine.Audio.Render(interleavedStereo);

    /// <summary>The same from the window's sound thread, while the game plays on its own.</summary>
    public static void Mix(Engine engine, Span<float> interleavedStereo) => engine.Audio.Mix(interleavedStereo);

    /// <summary>The same with only the streams already open: for the device's callback, which must not wait on a file.</summary>
    public static void MixOpened(Engine engine, Span<float> interleavedStereo) => engine.Audio.MixOpened(interleavedStereo);
}
