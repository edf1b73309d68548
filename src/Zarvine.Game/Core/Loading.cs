using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The boot scene: fixes the frame rate, seeds the sound settings and opens the menu after 6 s.</summary>
public sealed class Loading : Component
{
    public const float MenuDelay = 6f;

    public override void Start()
    {
        Time.targetFrameRate = 60;
        if (!PrefStore.HasKey("SoundVolume"))
        {
            PrefStore.SetInt("SoundVolume", 1);
            PrefStore.SetInt("Music", 1);
        }
        Invoke(nameof(LoadMenu), MenuDelay);
    }

    public void LoadMenu() => SceneManager.LoadScene(SceneMap.MainMenu);
}
