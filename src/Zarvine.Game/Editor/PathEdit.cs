using Zarvine.Game.Level;

namespace Zarvine.Game.Editor;

/// <summary>A change of the path's control points (a move, an added, split or deleted point, the road raised), with the finish it moves.</summary>
public sealed class PathEdit(string name, List<float[]> before, List<float[]> after, float finishBefore, float finishAfter) : EditCommand
{
    readonly List<float[]> before = LevelCopies.CopyPath(before), after = LevelCopies.CopyPath(after);

    public override string Name => name;

    public override void Apply(LevelData level)
    {
        level.path = LevelCopies.CopyPath(after);
        level.finishAt = finishAfter;
    }

    public override void Revert(LevelData level)
    {
        level.path = LevelCopies.CopyPath(before);
        level.finishAt = finishBefore;
    }
}
