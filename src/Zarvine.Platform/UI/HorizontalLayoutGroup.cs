/*
 * Makes a row by answering false to Vertical, which LinearLayoutGroup.Apply reads.
 */
namespace Zarvine.Platform;

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}
