using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The song list of a scene (main menu, result panels). Reached through <see cref="Instance"/>, which
/// follows the loaded scene. The list itself is not built yet.
/// </summary>
public sealed class AudioManager : Component
{
    static AudioManager? _instance;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Engine.RegisterStaticReset(_ => _instance = null);

    /// <summary>The song list of the loaded scene, or null when it has none; never kept alive.</summary>
    public static AudioManager? Instance
    {
        get
        {
            if (!_instance.Alive()) _instance = GameStatics.Engine?.FindFirstObjectOfType<AudioManager>();
            return _instance;
        }
    }

    public void CreateButtonForSounds() { }

    public void UnlockSongAfterWatchingVideo() { }

    public void PlaySongOnStart() { }
}
