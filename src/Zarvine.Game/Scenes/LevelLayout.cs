using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The layout table of a level scene: every child index the level's components address. The two kinds
/// of level differ only in which of the results panel and the crash overlay sits at "Canvas" child 4.
/// The level builder places each object through this table, and the components read their paths from it.
/// </summary>
public sealed class LevelLayout
{
    public static readonly LevelLayout ObstacleLevel = new(LevelKind.Obstacles);
    public static readonly LevelLayout EnemyLevel = new(LevelKind.Enemies);

    public static LevelLayout For(LevelKind kind) => kind == LevelKind.Obstacles ? ObstacleLevel : EnemyLevel;

    public readonly LevelKind Kind;
    public readonly SceneLayout Table;

    // The character, tagged "Player".
    public readonly LayoutSlot Player, FailureLook, FailureMesh, Shadow, RunParticles, NormalLook, PlayerParent, HoldHint;

    // "Canvas" and its panels, in child order.
    public readonly LayoutSlot Canvas, EnemyResult, GamePlay, Backdrop, Help, Results, Pause, Revive, TapHint, Crash, SongList;

    // The results panel shared by game over and completion.
    public readonly LayoutSlot ResultCard, Star1, Star2, Star3, Star1Fill, Star2Fill, Star3Fill, Titles, CompleteTitle, GameOverTitle,
        StageCoins, RewardCaption, CompletionGroup, NextButton, DeclineDoubling, HomeButton, RetryButton, MenuButton,
        Gather1, Gather2, Gather3, Gather4, CoinGroup1, CoinGroup2, CoinGroup3, CoinGroup4, Counter, CoinTarget;

    // The enemy levels' result panel: star slots 6, 7 and 8, each with its fill as child 0.
    public readonly LayoutSlot EnemyCard, EnemyTitle, EnemyHint, EnemyRetry, EnemyHome, EnemySpacer,
        EnemyStar1, EnemyStar2, EnemyStar3, EnemyStar1Fill, EnemyStar2Fill, EnemyStar3Fill;

    // The crash overlay: the two objects an enemy contact shows are children 1 and 2.
    public readonly LayoutSlot CrashAnchor, CrashMessage, CrashRetry;

    // "GameCanvas" → child 0 (the top bar) → child 3: the level label.
    public readonly LayoutSlot GameCanvas, TopBar, BarBack, BarFill, StarMarks, LevelLabel;

    // "RewardChest" → child 0 → child 2 holds the coins.
    public readonly LayoutSlot Chest, ChestBody, ChestBase, ChestLid, ChestCoins;

    LevelLayout(LevelKind kind)
    {
        Kind = kind;
        var t = Table = new SceneLayout(kind == LevelKind.Obstacles ? "obstacle level" : "enemy level");

        Player = t.Root("Player", byTag: true);
        (FailureLook, Shadow, RunParticles, NormalLook, HoldHint) =
            Five(t.Children(Player, "FailureLook", "Shadow", "RunParticles", "NormalLook", "HoldHint"));
        FailureMesh = t.Child(FailureLook, 0, "Splat");
        PlayerParent = t.Child(NormalLook, 0, "PlayerParent");

        Canvas = t.Root("Canvas");
        EnemyResult = t.Child(Canvas, 0, "EnemyResult");
        GamePlay = t.Child(Canvas, 1, "GamePlay");
        Backdrop = t.Child(Canvas, 2, "Backdrop");
        Help = t.Child(Canvas, 3, "Help");
        // Child 4 is what a failure opens: the results on fan levels, the crash overlay on block levels.
        var first = t.Child(Canvas, 4, kind == LevelKind.Obstacles ? "Results" : "Crash");
        Pause = t.Child(Canvas, 5, "Pause");
        Revive = t.Child(Canvas, 6, "Revive");
        TapHint = t.Child(Canvas, 7, "TapHint");
        var spare = t.Child(Canvas, 8, kind == LevelKind.Obstacles ? "Crash" : "Results");
        SongList = t.Child(Canvas, 9, "SongList");
        (Results, Crash) = kind == LevelKind.Obstacles ? (first, spare) : (spare, first);

        ResultCard = t.Child(Results, 0, "Card");
        Star1 = t.Child(Results, 1, "Star1");
        Star2 = t.Child(Results, 2, "Star2");
        Star3 = t.Child(Results, 3, "Star3");
        Star1Fill = t.Child(Star1, 0, "Fill");
        Star2Fill = t.Child(Star2, 0, "Fill");
        Star3Fill = t.Child(Star3, 0, "Fill");
        Titles = t.Child(Results, 4, "Titles");
        CompleteTitle = t.Child(Titles, 0, "Complete");
        GameOverTitle = t.Child(Titles, 1, "GameOver");
        StageCoins = t.Child(Results, 5, "StageCoins");
        RewardCaption = t.Child(Results, 6, "Reward");
        CompletionGroup = t.Child(Results, 7, "Completion");
        NextButton = t.Child(Results, 8, "Next");
        DeclineDoubling = t.Child(Results, 9, "NoThanks");
        HomeButton = t.Child(Results, 10, "Home");
        RetryButton = t.Child(Results, 11, "Retry");
        MenuButton = t.Child(Results, 12, "Menu");
        (Gather1, Gather2, Gather3, Gather4) = Four(t.Children(Results, "Gather1", "Gather2", "Gather3", "Gather4"));
        (CoinGroup1, CoinGroup2, CoinGroup3, CoinGroup4) = Four(t.Children(Results, "Coins1", "Coins2", "Coins3", "Coins4"));
        Counter = t.Child(Results, 21, "Counter");
        CoinTarget = t.Child(Results, 22, "CounterIcon");

        EnemyCard = t.Child(EnemyResult, 0, "Card");
        EnemyTitle = t.Child(EnemyResult, 1, "Title");
        EnemyHint = t.Child(EnemyResult, 2, "Hint");
        EnemyRetry = t.Child(EnemyResult, 3, "Retry");
        EnemyHome = t.Child(EnemyResult, 4, "Home");
        EnemySpacer = t.Child(EnemyResult, 5, "Spacer");
        EnemyStar1 = t.Child(EnemyResult, 6, "Star1");
        EnemyStar2 = t.Child(EnemyResult, 7, "Star2");
        EnemyStar3 = t.Child(EnemyResult, 8, "Star3");
        EnemyStar1Fill = t.Child(EnemyStar1, 0, "Fill");
        EnemyStar2Fill = t.Child(EnemyStar2, 0, "Fill");
        EnemyStar3Fill = t.Child(EnemyStar3, 0, "Fill");

        CrashAnchor = t.Child(Crash, 0, "Anchor");
        CrashMessage = t.Child(Crash, 1, "Banner");
        CrashRetry = t.Child(Crash, 2, "SeeResult");

        GameCanvas = t.Root("GameCanvas", byTag: true);
        TopBar = t.Child(GameCanvas, 0, "TopBar");
        (BarBack, BarFill, StarMarks, LevelLabel) = Four(t.Children(TopBar, "BarBack", "BarFill", "StarMarks", "LevelLabel"));

        Chest = t.Root("RewardChest");
        ChestBody = t.Child(Chest, 0, "Chest");
        (ChestBase, ChestLid, ChestCoins) = Three(t.Children(ChestBody, "Base", "Lid", "Coins"));

        CoinFlights = [(CoinGroup1, Gather3), (CoinGroup2, Gather1), (CoinGroup3, Gather2), (CoinGroup4, Gather4)];
        CoinGroups = [CoinGroup1, CoinGroup2, CoinGroup3, CoinGroup4];
    }

    /// <summary>The layout of the level that is loaded; asking with no level built is a fault, not a guess.</summary>
    public static LevelLayout Loaded => LevelRunState.Current.layout
        ?? throw new InvalidOperationException("no level layout: no level scene has been built in this engine");

    /// <summary>The coin groups of the results panel and the gathering point each flies to first.</summary>
    public readonly (LayoutSlot group, LayoutSlot gather)[] CoinFlights;

    /// <summary>The coin groups of the results panel, in child order.</summary>
    public readonly LayoutSlot[] CoinGroups;

    static (LayoutSlot, LayoutSlot, LayoutSlot) Three(LayoutSlot[] s) => (s[0], s[1], s[2]);
    static (LayoutSlot, LayoutSlot, LayoutSlot, LayoutSlot) Four(LayoutSlot[] s) => (s[0], s[1], s[2], s[3]);
    static (LayoutSlot, LayoutSlot, LayoutSlot, LayoutSlot, LayoutSlot) Five(LayoutSlot[] s) => (s[0], s[1], s[2], s[3], s[4]);
}
