/*
 * Tells editor selections apart by kind.
 */
namespace Zarvine.Game.Editor;

public enum SelectionKind
{
    /// <summary>
    /// None is zero, so an unset value selects nothing.
    /// </summary>
    None, Point, Rotator, Enemy, Decoration,
}
