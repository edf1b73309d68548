namespace Zarvine.Platform;

/// <summary>Advances of a font's glyphs, in ems (one em = the font size).</summary>
public interface IGlyphMetrics
{
    float Advance(char ch);
}
