using Zarvine.Game.Scenes;

namespace Zarvine.Game;

/// <summary>What the components of one level run share: the hold and finish flags, the star fraction and the scene's layout.</summary>
public sealed class LevelRunState
{
    public bool mousepressed;
    public bool stopit;
    public bool isPlayerfree;
    public float starCount;

    /// <summary>The layout table of the level scene that is loaded; none until a level is built.</summary>
    public LevelLayout? layout;

    public static LevelRunState Current => SharedState.Current<LevelRunState>();
}
