using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Where a UI box sits: anchors, pivot, position and size, in reference pixels.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Size, Vector2? Pivot = null)
{
    /// <summary>A box of <paramref name="size"/> at <paramref name="position"/> from one anchor point.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, position, size);

    /// <summary>Stretched over the parent, with the given insets from each edge.</summary>
    public static Placement Inset(float left, float right, float top, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2((left - right) / 2, (bottom - top) / 2), new Vector2(-(left + right), -(top + bottom)));

    public void Apply(RectTransform rt)
    {
        rt.anchorMin = AnchorMin;
        rt.anchorMax = AnchorMax;
        rt.pivot = Pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Position;
        rt.sizeDelta = Size;
    }
}
