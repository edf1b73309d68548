using Zarvine.Platform;

namespace Zarvine.Game.Runs;

/// <summary>What an engine knows of runs as input: the level scene loaded, and whether it is a replay.</summary>
public sealed class RunTapes
{
    /// <summary>The level the loaded scene was built from and the hash of its data; 0 outside a level.</summary>
    public int Level;
    public byte[] LevelHash = [];

    /// <summary>A replay plays: nothing is recorded.</summary>
    public bool Replaying;

    /// <summary>The editor's test play runs: on a saved game in memory, nothing recorded, no ads.</summary>
    public bool EditorPlay;

    public static RunTapes Of(Engine engine) => engine.Shared<RunTapes>();

    /// <summary>Why <paramref name="run"/> cannot be played on level data hashing to <paramref name="levelHash"/>; null when it can.</summary>
    public static RunFileException? Refusal(RunRecord run, byte[] levelHash)
    {
        if (GameVersion.IsNewer(run.GameVersion))
            return new(RunFileProblem.Newer, $"made by a newer version of the game ({run.GameVersion}; this is {GameVersion.Current})");
        if (!run.LevelHash.AsSpan().SequenceEqual(levelHash))
            return new(RunFileProblem.LevelChanged, $"made on another version of level {run.Level} (its level file has changed since)");
        return null;
    }
}
