using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>The objects of a built level that other parts of the game wire to.</summary>
public sealed record LevelScene(
    LevelData Data,
    BezierPath Path,
    GameObject Player,
    GameObject Camera,
    GameObject GameCanvas,
    GameObject Canvas,
    GameObject Finish,
    GameObject RewardChest,
    GameObject RewardTrigger);
