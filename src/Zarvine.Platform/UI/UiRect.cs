/*
 * Stores a lower-left corner and a size, deriving the far edges on demand for layout, clipping and
 * hit tests.
 */
using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A rectangle in reference pixels, y up.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        // Clamping keeps disjoint rectangles from getting a negative size: spans 0 to 10 and 20 to
        // 30 give x0 = 20, width 0.
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
