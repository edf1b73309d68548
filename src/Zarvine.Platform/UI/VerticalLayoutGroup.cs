/*
 * Turns the linear layout vertical by answering the base class's one question.
 */
namespace Zarvine.Platform;

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}
