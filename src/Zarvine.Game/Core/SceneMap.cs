namespace Zarvine.Game;

/// <summary>Scene indexes and the arithmetic between scene indexes and level numbers.</summary>
public static class SceneMap
{
    public const int Boot = 0;
    public const int MainMenu = 1;
    public const int Store = 2;
    public const int LevelSelection = 3;
    public const int FirstLevelScene = 4;
    public const int LevelCount = 91;
    public const int LastLevelScene = FirstLevelScene + LevelCount - 1; // 94
    /// <summary>The level editor, after the levels.</summary>
    public const int Editor = LastLevelScene + 1; // 95
    /// <summary>A level of the player's own (or a level file from elsewhere), built from the level chosen to play; after the editor.</summary>
    public const int PlayerLevel = Editor + 1; // 96
    public const int SceneCount = PlayerLevel + 1; // 97

    /// <summary>Level N lives at scene index N + 3.</summary>
    public static int SceneOfLevel(int level) => level + 3;

    /// <summary>The level number shown for a scene: the scene index − 3.</summary>
    public static int LevelOfScene(int scene) => scene - 3;

    /// <summary>One of the 91 levels.</summary>
    public static bool IsLevelScene(int scene) => scene >= FirstLevelScene && scene <= LastLevelScene;

    /// <summary>A scene where a level is played: one of the 91 or one of the player's own.</summary>
    public static bool IsAnyLevelScene(int scene) => IsLevelScene(scene) || scene == PlayerLevel;

    /// <summary>
    /// Where "next level" goes from scene <paramref name="scene"/>: the next scene, or the level selection
    /// after the last level (there is no scene after it) and after a level of the player's own (their levels
    /// come in no order; the selection lists them).
    /// </summary>
    public static int NextAfter(int scene) => scene >= LastLevelScene ? LevelSelection : scene + 1;

    /// <summary>
    /// Where play with a newly picked song goes from a level: the scene of level <paramref name="highestUnlocked"/>
    /// ("LevelsS"), or the level selection when that is no level (none unlocked yet, or all 91 passed).
    /// </summary>
    public static int SceneToPlay(int highestUnlocked) =>
        highestUnlocked >= 1 && highestUnlocked <= LevelCount ? SceneOfLevel(highestUnlocked) : LevelSelection;
}
