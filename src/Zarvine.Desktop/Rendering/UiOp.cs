using Raylib_cs;
using PColor = Zarvine.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Zarvine.Desktop.Rendering;

/// <summary>One recorded UI drawing call (for the bare comparison loop).</summary>
public readonly record struct UiOp(UiOpKind Kind, Rectangle Rect = default, RColor Color = default, float A = 0, float B = 0, float C = 0)
{
    public string? Text { get; init; }
    public TextFont? Face { get; init; }
    public PColor Tint { get; init; }
}
