using System.Numerics;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// A loaded face: a glyph atlas rendered large (mipmapped, so small sizes stay smooth) and a table of
/// advances, so text is measured and drawn glyph by glyph without building strings.
/// </summary>
public sealed unsafe class TextFont : IDisposable, Zarvine.Platform.IGlyphMetrics
{
    public const int AtlasSize = 96;
    const int FirstCode = 32, LastCode = 0x17F;

    public readonly RFont Font;
    readonly float[] advance = new float[LastCode + 1];
    readonly bool owned;

    public TextFont(string? file)
    {
        if (file is not null && File.Exists(file))
        {
            int count = LastCode - FirstCode + 1 + 2;
            var codes = new int[count];
            int k = 0;
            for (int c = FirstCode; c <= LastCode; c++) codes[k++] = c;
            codes[k++] = 0x2026; // …
            codes[k++] = 0x2022; // •
            var path = System.Text.Encoding.UTF8.GetBytes(file + "\0");
            fixed (int* p = codes)
            fixed (byte* f = path)
            {
                Font = Raylib.LoadFontEx((sbyte*)f, AtlasSize, p, count);
            }
            owned = Font.Texture.Id != 0;
            if (owned)
            {
                var tex = Font.Texture;
                Raylib.GenTextureMipmaps(&tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Font.Texture = tex;
            }
        }
        if (!owned) Font = Raylib.GetFontDefault();
        for (int c = 0; c <= LastCode; c++) advance[c] = MeasureCode(c);
    }

    float MeasureCode(int code)
    {
        int gi = Raylib.GetGlyphIndex(Font, code);
        var g = Font.Glyphs[gi];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[gi].Width;
        return adv / Font.BaseSize;
    }

    /// <summary>Advance of one character in ems (multiply by the pixel size).</summary>
    public float Advance(char ch)
    {
        if (ch < advance.Length) return advance[ch];
        return MeasureCode(ch);
    }

    /// <summary>Width of <paramref name="s"/>[start, start+length) in ems, with the given letter spacing in ems.</summary>
    public float Measure(string s, int start, int length, float spacing)
    {
        float w = 0;
        for (int i = 0; i < length; i++) w += Advance(s[start + i]) + spacing;
        return length > 0 ? w - spacing : 0;
    }

    public void DrawRun(string s, int start, int length, Vector2 topLeft, float size, float spacing, Color color)
    {
        float x = topLeft.X;
        for (int i = 0; i < length; i++)
        {
            char ch = s[start + i];
            if (ch != ' ') Raylib.DrawTextCodepoint(Font, ch, new Vector2(x, topLeft.Y), size, color);
            x += (Advance(ch) + spacing) * size;
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
