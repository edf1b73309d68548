using Zarvine.Game.Level;

namespace Zarvine.Game.Editor;

/// <summary>One edit of a level: applied, and taken back to exactly the level it found.</summary>
public abstract class EditCommand
{
    /// <summary>What the edit did, in a few words (shown beside undo and redo).</summary>
    public abstract string Name { get; }

    public abstract void Apply(LevelData level);

    public abstract void Revert(LevelData level);
}
