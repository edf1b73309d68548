using Zarvine.Game.Level;

namespace Zarvine.Game.Editor;

/// <summary>The whole level swapped for another (a fresh start, the original back), undoable like any edit.</summary>
public sealed class LevelReplace(string name, LevelData before, LevelData after) : EditCommand
{
    readonly LevelData before = before.Copy(), after = after.Copy();

    public override string Name => name;

    public override void Apply(LevelData level) => LevelCopies.CopyInto(after, level);

    public override void Revert(LevelData level) => LevelCopies.CopyInto(before, level);
}
