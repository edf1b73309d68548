using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The boot scene: fixes the frame rate, seeds the sound settings and opens the menu after 6 s.</summary>
public sealed class Loading : Component
{
    public const float MenuDelay = 6f;

    public override void Start()
    {
        Time.targetFrameRate = 60;
        SeedSettings(PrefStore);
        Invoke(nameof(LoadMenu), MenuDelay);
    }

    /// <summary>The first launch's sound and music settings: both on, written only while "SoundVolume" is absent.</summary>
    public static void SeedSettings(PrefStore prefs)
    {
        if (prefs.HasKey(SavedKeys.SoundVolume)) return;
        // One write for both: a crash between two would leave the music off for good (the volume, present,
        // stops the seeding), and each write costs the first launch's first frame a checkpoint of its own.
        prefs.SetInts((SavedKeys.SoundVolume, 1), (SavedKeys.Music, 1));
    }

    public void LoadMenu() => SceneManager.LoadScene(SceneMap.MainMenu);
}
