using System.Numerics;

namespace Zarvine.Platform;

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
