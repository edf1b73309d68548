using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A picture for UI images: drawn by the desktop from its name (generated art) or a file.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width = 64, int height = 64)
    {
        this.name = name;
        this.width = width;
        this.height = height;
    }

    public string name;
    public int width;
    public int height;
    /// <summary>RGBA pixels when the sprite was made in code; null for a named built-in shape.</summary>
    public byte[]? pixels;
    /// <summary>Bumped when <see cref="pixels"/> change, so the desktop uploads them again.</summary>
    public int version;

    /// <summary>True for the shapes drawn by code ("icon:coin", "icon:star", ...).</summary>
    public bool isIcon => name.StartsWith(UiSprites.IconPrefix, StringComparison.Ordinal);
}

/// <summary>A font loaded by path ("Font/arlrdbd").</summary>
public sealed class Font
{
    public Font(string name, string? file)
    {
        this.name = name;
        this.file = file;
    }

    public string name;
    public string? file;
    /// <summary>The bold face of the same family, when there is one.</summary>
    public string? boldFile;
}

/// <summary>Root of a UI tree, laid out in a 1080×1920 reference space scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>Window pixels per reference pixel, set by the UI pass each frame.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's own size in reference pixels (the window divided by <see cref="scaleFactor"/>).</summary>
    public Vector2 size { get; internal set; } = new(1080, 1920);
}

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
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Which side a horizontal or vertical fill starts from (radial fills start at the top and run clockwise).</summary>
public enum FillOrigin { Start, End }

/// <summary>A coloured rectangle or sprite, optionally filled only in part.</summary>
public sealed class Image : Component
{
    float fill = 1f;

    public Sprite? sprite;
    public Color color = Color.white;
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.Start;
    /// <summary>Corner radius in reference pixels (rounded panels).</summary>
    public float cornerRadius;
    /// <summary>Soft drop shadow spread in reference pixels; zero for none.</summary>
    public float shadow;
    public bool raycastTarget = true;

    /// <summary>How much of the image shows, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A text label.</summary>
public sealed class Text : Component
{
    public string text = "";
    public Font? font;
    public int fontSize = 48;
    public Color color = Color.white;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Drop shadow offset in reference pixels; zero for none.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = new(0, 0, 0, 0.35f);
    /// <summary>Lines are wrapped at word boundaries to the box width; otherwise one line per line feed.</summary>
    public bool wrap = true;
    /// <summary>Off by default: a label never blocks the controls around it; a label on a button passes its press to the button anyway.</summary>
    public bool raycastTarget;

    public bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
}

/// <summary>A list of actions run when a button is clicked.</summary>
public sealed class ButtonClickedEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    internal ButtonClickedEvent Copy(Func<object?, object?> remap)
    {
        var c = new ButtonClickedEvent();
        foreach (var a in listeners)
        {
            // A listener bound to a component of the copied tree follows the copy.
            if (a.Target is Component target && remap(target) is Component moved && moved != target)
                c.listeners.Add(ListenerBinder.Rebind(a, moved));
            else c.listeners.Add(a);
        }
        return c;
    }
}

/// <summary>A clickable control. Clicks come from the UI's pointer handling or <see cref="Press"/>.</summary>
public sealed class Button : Component, IPressable
{
    public bool interactable = true;
    public ButtonClickedEvent onClick = new();
    /// <summary>A click on the button while it is shown but not interactable: a locked control says why.</summary>
    public ButtonClickedEvent onRefused = new();
    /// <summary>True while the pointer holds it down (the pressed look).</summary>
    public bool isPressedVisual;
    /// <summary>How much the pressed look darkens the button's image (0 none, 1 black).</summary>
    public float pressedDarken = 0.18f;
    /// <summary>True while the pointer is over it and a click would press it (the hover look).</summary>
    public bool isHovered { get; internal set; }
    /// <summary>The button Enter presses when no button has the keyboard focus (the panel's main action).</summary>
    public bool primary;

    public bool Press()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        onClick.Invoke();
        return true;
    }

    public override void OnInstantiated(Component source, Func<object?, object?> remap)
    {
        onClick = ((Button)source).onClick.Copy(remap);
        onRefused = ((Button)source).onRefused.Copy(remap);
    }
}
