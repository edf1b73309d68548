using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The music that plays through the levels; the first one created lives for the whole run.</summary>
public sealed class LevelSongPlayer : Component
{
    public AudioSource? source;
    public List<AudioClip> newsongsInResources = new();
    public static LevelSongPlayer? instance;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Engine.RegisterStaticReset(_ => instance = null);

    public void PlayMusic() { }

    public void StopMusic() { }
}
