using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// A loaded face: a glyph atlas rendered large (mipmapped, so small sizes stay smooth) and a table of
/// advances, so text is measured and drawn glyph by glyph without building strings. Glyphs are rendered
/// the first time a text needs them, not all at load: rendering a few hundred of them at this size took
/// longer than the rest of the first frame, and a scene uses a few dozen. The atlas is packed again from
/// the glyphs already rendered when a drawn text brings new ones. A letter the face lacks comes from the
/// fallback faces (<see cref="FaceChain"/>) into the same atlas, so measuring and drawing read one table.
/// </summary>
public sealed unsafe class TextFont : IDisposable, Zarvine.Platform.IGlyphMetrics
{
    public const int AtlasSize = 96;
    const int Padding = 4;
    const int TableSize = 0x180;

    RFont font;
    readonly bool owned;
    // The faces glyphs come from: the game's own first, then the fallbacks for letters it lacks.
    readonly FaceChain? chain;
    // Rendered glyphs (their images are ours); the first atlasCount of them are in the atlas.
    readonly List<GlyphInfo> glyphs = new();
    readonly Dictionary<int, int> indexOf = new();
    readonly float[] advance = new float[TableSize];
    GlyphInfo* atlasGlyphs;
    int atlasCount;
    // Capital height and baseline in atlas pixels, which a letter no face has is boxed between.
    int capTop = AtlasSize / 5, baseline = AtlasSize * 4 / 5;

    public TextFont(string? file) : this(file, true) { }

    /// <param name="systemFonts">Whether letters no bundled face has are looked for among the system's fonts.</param>
    public TextFont(string? file, bool systemFonts)
    {
        Array.Fill(advance, float.NaN);
        if (file is not null && File.Exists(file) && FaceChain.Load(file) is { } primary
            && Render(primary, '?', out var probe))
        {
            // A file the rasteriser cannot read gives no glyph: the built-in face is drawn instead.
            Raylib.UnloadImage(probe.Image);
            owned = true;
            string? bundled = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".", "fallback");
            chain = new FaceChain(primary, Directory.Exists(bundled) ? bundled : null, systemFonts ? SystemFonts.FileFor : null);
            if (Render(primary, 'H', out var h))
            {
                if (h.Image.Height > 0)
                {
                    capTop = h.OffsetY;
                    baseline = h.OffsetY + h.Image.Height;
                }
                Raylib.UnloadImage(h.Image);
            }
        }
        if (!owned) font = Raylib.GetFontDefault();
    }

    /// <summary>The atlas as it stands (it grows while texts with new characters are drawn).</summary>
    public RFont Font => font;

    /// <summary>Glyphs rendered so far.</summary>
    public int GlyphCount => owned ? glyphs.Count : font.GlyphCount;

    // Renders one glyph into the list from the first face that has it; its index.
    int Rasterise(int code)
    {
        if (indexOf.TryGetValue(code, out int at)) return at;
        GlyphInfo g;
        var face = chain!.Pick(code);
        if (face is not null && Render(face, code, out g)) { }
        else if (code < 0x20 && Render(chain.Faces[0], code, out g)) { }
        else g = Invisible(code) ? Empty(code) : Box(code);
        glyphs.Add(g);
        indexOf[code] = glyphs.Count - 1;
        return glyphs.Count - 1;
    }

    static bool Render(FaceFile face, int code, out GlyphInfo glyph)
    {
        glyph = default;
        fixed (byte* p = face.Data)
        {
            GlyphInfo* g = Raylib.LoadFontData(p, face.Data.Length, AtlasSize, &code, 1, FontType.Default);
            if (g == null) return false;
            glyph = g[0];
            Raylib.MemFree(g); // the array only: the image is kept by the caller
        }
        return true;
    }

    // Marks, joiners and the second half of a surrogate pair take no room when no face draws them.
    static bool Invisible(int code)
    {
        if (code > 0xFFFF) return false;
        if (char.IsLowSurrogate((char)code)) return true;
        var cat = char.GetUnicodeCategory((char)code);
        return cat is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark or System.Globalization.UnicodeCategory.Control;
    }

    static GlyphInfo Empty(int code) => new() { Value = code, Image = new Image { Width = 0, Height = 0, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale } };

    // An outlined box from the capital height to the baseline: a letter no face has, shown as missing.
    GlyphInfo Box(int code)
    {
        int h = Math.Max(8, baseline - capTop), w = Math.Max(6, h * 3 / 5), stroke = Math.Max(2, h / 12);
        var px = (byte*)Raylib.MemAlloc((uint)(w * h));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = x < stroke || y < stroke || x >= w - stroke || y >= h - stroke ? (byte)255 : (byte)0;
        int side = h / 8;
        return new GlyphInfo
        {
            Value = code,
            OffsetX = side,
            OffsetY = capTop,
            AdvanceX = w + 2 * side,
            Image = new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }

    float MeasureCode(int code)
    {
        if (owned)
        {
            int i = Rasterise(code);
            if (i < 0) return 0;
            var g = glyphs[i];
            return (g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width) / (float)AtlasSize;
        }
        int gi = Raylib.GetGlyphIndex(font, code);
        var d = font.Glyphs[gi];
        float adv = d.AdvanceX != 0 ? d.AdvanceX : font.Recs[gi].Width;
        return adv / font.BaseSize;
    }

    /// <summary>Advance of one character in ems (multiply by the pixel size).</summary>
    public float Advance(char ch)
    {
        if (ch < TableSize)
        {
            float a = advance[ch];
            if (float.IsNaN(a)) advance[ch] = a = MeasureCode(ch);
            return a;
        }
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
        if (owned) Cover(s, start, length);
        float x = topLeft.X;
        for (int i = 0; i < length; i++)
        {
            char ch = s[start + i];
            if (ch != ' ') Raylib.DrawTextCodepoint(font, ch, new Vector2(x, topLeft.Y), size, color);
            x += (Advance(ch) + spacing) * size;
        }
    }

    // Makes sure every glyph of the run is in the atlas, packing it again when one is not.
    void Cover(string s, int start, int length)
    {
        for (int i = 0; i < length; i++)
        {
            char ch = s[start + i];
            if (ch == ' ') continue;
            Rasterise(ch);
        }
        if (glyphs.Count > atlasCount) Pack();
    }

    void Pack()
    {
        // Quads already queued sample the old atlas: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        ReleaseAtlas();
        int n = glyphs.Count;
        atlasGlyphs = (GlyphInfo*)NativeMemory.Alloc((nuint)n, (nuint)sizeof(GlyphInfo));
        for (int i = 0; i < n; i++) atlasGlyphs[i] = glyphs[i];
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        var image = PackAtlas(atlasGlyphs, recs, n);
        // Mipmaps made here, not by the driver: a software driver's first mipmap build costs it 50-130 ms.
        Raylib.ImageMipmaps(&image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font = new RFont
        {
            BaseSize = AtlasSize,
            GlyphCount = n,
            GlyphPadding = Padding,
            Texture = tex,
            Recs = recs,
            Glyphs = atlasGlyphs,
        };
        atlasCount = n;
    }

    // Shelves of glyphs in rows of the face's height, each glyph ringed by its padding; the atlas is white,
    // the glyph's coverage its alpha. Packed here: the library's own packer guesses the atlas size and
    // drops what does not fit.
    static Image PackAtlas(GlyphInfo* g, Rectangle* recs, int n)
    {
        const int Width = 1024, Row = AtlasSize + 2 * Padding;
        int x = 0, y = 0;
        for (int i = 0; i < n; i++)
        {
            int w = g[i].Image.Width + 2 * Padding;
            if (x + w > Width)
            {
                x = 0;
                y += Row;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, g[i].Image.Width, g[i].Image.Height);
            x += w;
        }
        int height = 64;
        while (height < y + Row) height *= 2;
        int bytes = Width * height * 2;
        var px = (byte*)Raylib.MemAlloc((uint)bytes);
        for (int i = 0; i < bytes; i += 2)
        {
            px[i] = 255;
            px[i + 1] = 0;
        }
        for (int i = 0; i < n; i++)
        {
            var img = g[i].Image;
            var src = (byte*)img.Data;
            if (src == null || img.Format != PixelFormat.UncompressedGrayscale) continue;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int row = 0; row < img.Height; row++)
                for (int col = 0; col < img.Width; col++)
                    px[((oy + row) * Width + ox + col) * 2 + 1] = src[row * img.Width + col];
        }
        return new Image { Data = px, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    void ReleaseAtlas()
    {
        if (atlasGlyphs == null) return;
        Raylib.UnloadTexture(font.Texture);
        Raylib.MemFree(font.Recs);
        NativeMemory.Free(atlasGlyphs);
        atlasGlyphs = null;
        font = default;
        atlasCount = 0;
    }

    public void Dispose()
    {
        if (!owned) return;
        ReleaseAtlas();
        foreach (var g in glyphs) Raylib.UnloadImage(g.Image);
        glyphs.Clear();
        indexOf.Clear();
    }
}
