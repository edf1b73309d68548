using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The one-shot sounds of the interface ("Btn/buttonsound", "Btn/rewardsound", "Coin/coinc"), played at
/// the volume "SoundVolume" holds at the moment of the call. They play on a source kept alive across
/// scene loads, so a click that loads a scene is heard whole.
/// </summary>
public sealed class UiSounds : Component
{
    public const string Button = "Btn/buttonsound";
    public const string Reward = "Btn/rewardsound";
    public const string Coin = "Coin/coinc";

    AudioSource? source;

    public static void Play(Engine engine, string clipPath)
    {
        var clip = engine.Assets.Load<AudioClip>(clipPath);
        if (clip is null) return;
        Of(engine).source!.PlayOneShot(clip, engine.Prefs.GetInt(SavedKeys.SoundVolume));
    }

    public static void Play(Component caller, string clipPath) => Play(caller.Engine, clipPath);

    /// <summary>
    /// Finds the three clips before the first frame, so the first click or coin does not wait for the
    /// asset search (the files looked for, the clip made) inside the frame that plays it.
    /// </summary>
    public static void Preload(Engine engine)
    {
        engine.Assets.Load<AudioClip>(Button);
        engine.Assets.Load<AudioClip>(Reward);
        engine.Assets.Load<AudioClip>(Coin);
    }

    /// <summary>The engine's player of interface sounds, made on first use and kept alive from then on.</summary>
    public static UiSounds Of(Engine engine)
    {
        var shared = engine.Shared<UiSoundsState>();
        if (shared.uiSounds.Alive()) return shared.uiSounds!;
        var go = new GameObject(engine, "UiSounds");
        engine.DontDestroyOnLoad(go);
        var sounds = go.AddComponent<UiSounds>();
        sounds.source = go.AddComponent<AudioSource>();
        shared.uiSounds = sounds;
        return sounds;
    }

    /// <summary>The source the sounds play on (tests listen to it).</summary>
    public AudioSource Source => source!;
}
