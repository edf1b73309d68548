namespace Zarvine.Game;

/// <summary>The song list of the loaded scene and the one music player, which outlives scene loads.</summary>
public sealed class MusicState
{
    public AudioManager? audioManager;
    public LevelSongPlayer? songPlayer;

    public static MusicState Current => SharedState.Current<MusicState>();
}
