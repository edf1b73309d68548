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
}

/// <summary>Root of a UI tree, laid out in a 1080×1920 reference space scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;
}

/// <summary>Placement of a UI element in its parent's rectangle: anchors, pivot, size and position, in reference pixels.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle or sprite, optionally filled only in part.</summary>
public sealed class Image : Component
{
    float fill = 1f;

    public Sprite? sprite;
    public Color color = Color.white;
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Corner radius in reference pixels (rounded panels).</summary>
    public float cornerRadius;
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
                c.listeners.Add((Action)Delegate.CreateDelegate(typeof(Action), moved, a.Method));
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
    /// <summary>True while the pointer holds it down (the pressed look).</summary>
    public bool isPressedVisual;

    public bool Press()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        onClick.Invoke();
        return true;
    }

    public override void OnInstantiated(Component source, Func<object?, object?> remap) =>
        onClick = ((Button)source).onClick.Copy(remap);
}
