using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The values the game's components share through static names (the run flags, the star fraction, the
/// instance references), one set per engine: each engine starts from fresh values, and two engines
/// running side by side never see each other's.
/// </summary>
public sealed class GameShared
{
    // The run of a level.
    public bool mousepressed;
    public bool stopit;
    public bool isPlayerfree;
    public float starCount;

    // Scene components reached by static reference; valid while their scene is loaded.
    public Retry_Next? retryNext;
    public Menu? menu;
    public AudioManager? audioManager;
    public Store? store;
    public NotificationHandler? notificationHandler;

    // The layout table of the level scene that is loaded.
    public Scenes.LevelLayout? levelLayout;

    // Managers that outlive scene loads.
    public LevelSongPlayer? songPlayer;
    public AdsManager? adsManager;
    public UiSounds? uiSounds;

    /// <summary>The set of the engine running the caller; a throwaway set when no engine runs here.</summary>
    public static GameShared Current => Engine.Current?.Shared<GameShared>() ?? new GameShared();

    /// <summary>The set of a given engine (hosts and tests looking from outside the frame).</summary>
    public static GameShared Of(Engine engine) => engine.Shared<GameShared>();
}
