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
        prefs.SetInt(SavedKeys.SoundVolume, 1);
        prefs.SetInt(SavedKeys.Music, 1);
    }

    public void LoadMenu() => SceneManager.LoadScene(SceneMap.MainMenu);
}
