using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>What the level builder needs from the HUD it built.</summary>
public sealed class LevelHudParts
{
    public required GameObject Canvas { get; init; }
    public required GameObject GameCanvas { get; init; }
    public required Retry_Next Hud { get; init; }
    public required Image BarFill { get; init; }
    public required Text LevelLabel { get; init; }
    public required Text HelpLabel { get; init; }
    /// <summary>Enemy levels: the result panel's retry button, for the level builder to bind to an enemy block's levelFail.</summary>
    public required Button EnemyRetry { get; init; }
    /// <summary>Enemy levels: the crash overlay's button, for the builder to bind to an enemy block's Nothanks.</summary>
    public required Button CrashContinue { get; init; }
}
