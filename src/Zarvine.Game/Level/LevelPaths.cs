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

    // "GameCanvas": child 0 is the top bar, whose child 3 is the level label.
    public const int TopBar = 0;
    public const int BarFrame = 0;
    public const int BarFillSlot = 1;      // the "BarFill" image
    public const int StarMarks = 2;
    public const int LevelLabel = 3;

    // "Canvas".
    public const int EnemyResultPanel = 0; // the result panel of an enemy level
    public const int Hud = 1;              // in-run controls; child 20 is the coin button
    public const int CoinButton = 20;
    public const int TapHint = 2;
    public const int HelpLabel = 3;
    public const int ResultPanel = 4;      // rotating-obstacle levels: the results panel
    public const int CrashPanel = 4;       // enemy levels: the crash message and retry

    // Results panel (child 4 on rotating-obstacle levels).
    public const int StarSlot1 = 1, StarSlot2 = 2, StarSlot3 = 3;
    public const int TitleHolder = 4, CompletionTitle = 0, GameOverTitle = 1;
    public const int CompletionGroup = 7;
    public const int DeclineDouble = 9;
    public const int GameOverOnlyA = 11, GameOverOnlyB = 12;
    public const int FirstGatherPoint = 13, FirstCoinGroup = 17, CoinTarget = 22;
    public const int ResultPanelChildren = 23;

    // Crash panel (child 4 on enemy levels): the two objects an enemy contact shows.
    public const int CrashMessage = 1, CrashRetry = 2;

    // Enemy result panel (child 0): star slots 6, 7 and 8, each with its fill as child 0.
    public const int EnemyStar1 = 6, EnemyStar2 = 7, EnemyStar3 = 8;
    public const int EnemyResultChildren = 9;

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
