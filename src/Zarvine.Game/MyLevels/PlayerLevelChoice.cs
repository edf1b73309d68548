using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.MyLevels;

/// <summary>
/// The level of the player's own that the player's-level scene plays and the editor opens: one saved under
/// a name in Levels/, or a file from elsewhere (then with no name until the player saves it). One per engine;
/// it outlives scene loads, so a retry plays the same level again.
/// </summary>
public sealed class PlayerLevelChoice
{
    /// <summary>A copy of the chosen level, null when none is chosen (the editor then starts a new level).</summary>
    public LevelData? Level { get; private set; }

    /// <summary>The name it is saved under, or null for a file from elsewhere that was not saved.</summary>
    public string? Name { get; private set; }

    /// <summary>The file it was read from.</summary>
    public string? File { get; private set; }

    public static PlayerLevelChoice Of(Engine engine) => engine.Shared<PlayerLevelChoice>();

    /// <summary>What the level's label says: its name, or its file's name.</summary>
    public string Title => Name ?? (File is null ? "My level" : Path.GetFileNameWithoutExtension(File));

    /// <summary>Where its stars are kept; null for a level that is not saved (its runs keep no stars).</summary>
    public IntPrefKey? StarKey => Name is null ? null : SavedKeys.MyLevelStar.For(Name);

    /// <summary>
    /// Chooses <paramref name="level"/> (copied: later changes to it are not played). Throws
    /// <see cref="InvalidDataException"/> for a level the loader refuses, as a scene could not be built from it.
    /// </summary>
    public void Choose(LevelData level, string? name, string? file)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (name is not null && PlayerLevels.NameRefusal(name) is { } bad) throw new ArgumentException(bad, nameof(name));
        Level = LevelData.FromJson(level.ToJson());
        Name = name;
        File = file;
    }

    /// <summary>Nothing chosen: "Make a level" opens the editor on a new level.</summary>
    public void Clear()
    {
        Level = null;
        Name = null;
        File = null;
    }

    /// <summary>The label of the level played in <paramref name="scene"/>: "Level N" for the 91, the title for the player's own.</summary>
    public static string LabelOf(Engine engine, int scene) =>
        scene == SceneMap.PlayerLevel ? Of(engine).Title : "Level " + SceneMap.LevelOfScene(scene).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
