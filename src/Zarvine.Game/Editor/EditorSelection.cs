namespace Zarvine.Game.Editor;

/// <summary>What the editor has picked: a control point, a fan, an enemy block or a decoration, by its index.</summary>
public readonly record struct EditorSelection(SelectionKind Kind, int Index)
{
    public static readonly EditorSelection None = new(SelectionKind.None, -1);

    public bool IsHazard => Kind is SelectionKind.Rotator or SelectionKind.Enemy;
}
