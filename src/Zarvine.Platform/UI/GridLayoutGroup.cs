using System.Numerics;

namespace Zarvine.Platform;

/// <summary>Places the active children in cells of a grid, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : Component
{
    public Padding padding;
    public Vector2 cellSize = new(200, 200);
    public Vector2 spacing;
    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int columns;
    /// <summary>Centres the rows in the width.</summary>
    public bool centre = true;
    /// <summary>The layout's height follows its rows.</summary>
    public bool fitContent;

    /// <summary>The columns used for a width of <paramref name="width"/>.</summary>
    public int ColumnsFor(float width)
    {
        if (columns > 0) return columns;
        float inner = width - padding.left - padding.right + spacing.X;
        return Math.Max(1, (int)MathF.Floor(inner / MathF.Max(1, cellSize.X + spacing.X)));
    }

    internal void Apply(RectTransform self)
    {
        var size = self.rectSize;
        int cols = ColumnsFor(size.X);
        float rowWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        float x0 = padding.left;
        if (centre) x0 += MathF.Max(0, (size.X - padding.left - padding.right - rowWidth) / 2);
        var children = transform.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            int col = n % cols, row = n / cols;
            UiLayout.PlaceTopLeft(rt, x0 + col * (cellSize.X + spacing.X), padding.top + row * (cellSize.Y + spacing.Y), cellSize);
            n++;
        }
        if (!fitContent) return;
        int rows = (n + cols - 1) / cols;
        float total = padding.top + padding.bottom + (rows > 0 ? rows * cellSize.Y + (rows - 1) * spacing.Y : 0);
        UiLayout.SetLength(self, true, total);
    }
}
