using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The song list of a scene (main menu, result panels). Reached through <see cref="Instance"/>, which
/// follows the loaded scene. The list itself is not built yet.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>The song list of the loaded scene, or null when it has none; never kept alive.</summary>
    public static AudioManager? Instance
    {
        get
        {
            var shared = GameShared.Current;
            if (!shared.audioManager.Alive()) shared.audioManager = Engine.Current?.FindFirstObjectOfType<AudioManager>();
            return shared.audioManager;
        }
    }

    public void CreateButtonForSounds() { }

    public void UnlockSongAfterWatchingVideo() { }

    public void PlaySongOnStart() { }
}
