using System.Numerics;

namespace Zarvine.Platform;

/// <summary>Placement of a UI element in its parent's rectangle: anchors, pivot, size and position, in reference pixels.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Where this element lies on its canvas, in reference pixels from the canvas's bottom-left; set by the UI pass.</summary>
    public UiRect canvasRect { get; internal set; }

    /// <summary>Product of the local scales from the canvas down to this element.</summary>
    public Vector2 canvasScale { get; internal set; } = Vector2.One;

    /// <summary>The canvas this element was last laid out on (null before the first UI pass).</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>Size before scaling, in reference pixels (anchors stretched over the parent plus <see cref="sizeDelta"/>).</summary>
    public Vector2 rectSize { get; internal set; }

    // Set by the UI pass: at its last full layout everything below lay inside this rectangle, with no
    // layout group or scroll view; such a subtree is not laid out while it lies outside its mask.
    internal bool plainSubtree;
    // Laid out in full while outside its mask: what is below lies outside too, and may stay where it is.
    internal bool parked;

    /// <summary>As of the last UI pass, this element and everything below it lie wholly outside the mask around it: nothing of it can be seen.</summary>
    public bool outsideMask => parked;
    // The rectangle this element clipped to at its last layout, when it has a mask.
    internal UiRect maskRect;

    /// <summary>Anchors, pivot and size at once (a fixed-size box at <paramref name="position"/> from an anchor point).</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }
}
