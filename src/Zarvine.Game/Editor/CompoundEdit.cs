using Zarvine.Game.Level;

namespace Zarvine.Game.Editor;

/// <summary>Several edits that undo as one (a hazard turned from a fan into a block is one removed and one added).</summary>
public sealed class CompoundEdit(string name, IReadOnlyList<EditCommand> parts) : EditCommand
{
    public override string Name => name;

    public override void Apply(LevelData level)
    {
        foreach (var p in parts) p.Apply(level);
    }

    public override void Revert(LevelData level)
    {
        for (int i = parts.Count - 1; i >= 0; i--) parts[i].Revert(level);
    }
}
