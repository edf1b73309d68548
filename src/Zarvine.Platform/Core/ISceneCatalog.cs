namespace Zarvine.Platform;

/// <summary>Builds scenes by index. The game supplies one; a builder fills an empty scene with objects.</summary>
public interface ISceneCatalog
{
    int SceneCount { get; }
    void Build(int index, Engine engine);

    /// <summary>Whether every scene built from here must have its components' object fields set (see <see cref="Wiring"/>).</summary>
    bool ChecksWiring => false;
}
