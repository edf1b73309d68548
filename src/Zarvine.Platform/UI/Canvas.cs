using System.Numerics;

namespace Zarvine.Platform;

/// <summary>Root of a UI tree, laid out in a 1080×1920 reference space scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>Window pixels per reference pixel, set by the UI pass each frame.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The player's size of the interface as applied to this canvas (1 as designed): as asked, or less where more would not fit.</summary>
    public float uiScale { get; internal set; } = 1f;

    /// <summary>The canvas's own size in reference pixels (the window divided by <see cref="scaleFactor"/>).</summary>
    public Vector2 size { get; internal set; } = new(1080, 1920);
}
