using Zarvine.Game.Level;

namespace Zarvine.Game.Editor;

/// <summary>One of the level's own values changed (theme, kind, road width, start speed, finish).</summary>
public sealed class FieldEdit<T>(string name, Action<LevelData, T> set, T before, T after) : EditCommand
{
    public override string Name => name;

    public override void Apply(LevelData level) => set(level, after);

    public override void Revert(LevelData level) => set(level, before);
}
