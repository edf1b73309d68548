using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>What a host decides before the game starts.</summary>
public sealed class GameBootOptions
{
    /// <summary>The player's data folder; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }
    public Log? Log { get; init; }
    public DeviceServices? Device { get; init; }
    public string? AssetsRoot { get; init; }
    public int Seed { get; init; } = FixedSeed;

    /// <summary>The seed of tests and headless runs, so that a run repeats.</summary>
    public const int FixedSeed = 1;
}
