using Zarvine.Game.Level;

namespace Zarvine.Game.Editor;

/// <summary>
/// An item of one of the level's lists (a fan, an enemy block, a decoration) added (no before), removed
/// (no after) or changed (both) at an index.
/// </summary>
public sealed class ItemEdit<T>(string name, Func<LevelData, List<T>> list, Func<T, T> copy, int index, T? before, T? after) : EditCommand
    where T : class
{
    public override string Name => name;

    public int Index => index;

    public override void Apply(LevelData level) => Put(list(level), before, after);

    public override void Revert(LevelData level) => Put(list(level), after, before);

    void Put(List<T> items, T? from, T? to)
    {
        if (from is null) items.Insert(index, copy(to!));
        else if (to is null) items.RemoveAt(index);
        else items[index] = copy(to);
    }
}
