using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Every child index the level components address, in one place: the level-scene builder lays the
/// hierarchy out by these, and the components read it by these.
/// </summary>
public static class LevelPaths
{
    // The character, tagged "Player".
    public const int FailureLook = 0;      // its child 0 is a mesh in the character's colour
    public const int Shadow = 1;
    public const int RunParticles = 2;
    public const int NormalLook = 3;       // holds "PlayerParent"
    public const int HoldHint = 4;

    // "Canvas" (laid out by the level HUD).
    public const int EnemyResultPanel = 0; // the result panel of an enemy level
    public const int HelpLabel = 3;
    public const int ResultPanel = 4;      // rotating-obstacle levels: the results panel
    public const int CrashPanel = 4;       // enemy levels: the crash overlay

    // Results panel (child 4 on rotating-obstacle levels).
    public const int StarSlot1 = 1, StarSlot2 = 2, StarSlot3 = 3;
    public const int TitleHolder = 4, GameOverTitle = 1;
    public const int GameOverOnlyA = 11, GameOverOnlyB = 12;

    // Crash overlay (child 4 on enemy levels): the two objects an enemy contact shows.
    public const int CrashMessage = 1, CrashRetry = 2;

    // Enemy result panel (child 0): star slots 6, 7 and 8, each with its fill as child 0.
    public const int EnemyStar1 = 6, EnemyStar2 = 7, EnemyStar3 = 8;

    // "GameCanvas" → child 0 → child 3: the level label.
    public const int TopBar = 0, LevelLabel = 3;

    // "RewardChest": child 0 → child 2 holds the coins.
    public const int ChestBody = 0, ChestCoins = 2;

    /// <summary>The object at a path of child indexes below <paramref name="root"/>, or null where a step is missing.</summary>
    public static GameObject? Child(GameObject root, params ReadOnlySpan<int> path)
    {
        var t = root.transform;
        foreach (int i in path)
        {
            if (i < 0 || i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t.gameObject;
    }
}
