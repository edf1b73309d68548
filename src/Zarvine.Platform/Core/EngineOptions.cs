namespace Zarvine.Platform;

/// <summary>What a new engine is built from; anything left null gets a sensible default.</summary>
public sealed class EngineOptions
{
    public Log? Log { get; init; }
    public PrefStore? Prefs { get; init; }
    public DeviceServices? Device { get; init; }
    public ISceneCatalog? Catalog { get; init; }
    public string? AssetsRoot { get; init; }
    public string? DataPath { get; init; }
    public int Seed { get; init; } = 1;
}
