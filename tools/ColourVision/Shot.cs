using Zarvine.Platform;

namespace ColourVision;

/// <summary>A level's screenshot with its hazard mask: the colours of the road, the fans and the blocks.</summary>
public sealed class Shot
{
    readonly Dictionary<Part, List<Rgb>> pixels = new() { [Part.Road] = [], [Part.Rotator] = [], [Part.Block] = [] };

    public IReadOnlyList<Rgb> Of(Part part) => pixels[part];

    /// <summary>
    /// Reads the two pictures. A pixel counts for a part only when the mask shows that part all around it
    /// (3×3), so that edges blended by anti-aliasing and the HUD's see-through panels over the mask stay out.
    /// </summary>
    public static Shot Read(string picture, string mask)
    {
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(picture));
        var (mw, mh, m) = Png.Decode(File.ReadAllBytes(mask));
        if (mw != w || mh != h) throw new InvalidDataException($"{mask} is {mw}×{mh}, {picture} {w}×{h}");
        var parts = new Part[w * h];
        for (int i = 0; i < parts.Length; i++) parts[i] = PartOf(m[i * 4], m[i * 4 + 1], m[i * 4 + 2]);
        var shot = new Shot();
        for (int y = 1; y < h - 1; y++)
            for (int x = 1; x < w - 1; x++)
            {
                var p = parts[y * w + x];
                if (p == Part.Other || !Inside(parts, w, x, y, p)) continue;
                int k = (y * w + x) * 4;
                shot.pixels[p].Add(new Rgb(rgba[k] / 255f, rgba[k + 1] / 255f, rgba[k + 2] / 255f));
            }
        return shot;
    }

    static bool Inside(Part[] parts, int w, int x, int y, Part p)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (parts[(y + dy) * w + x + dx] != p) return false;
        return true;
    }

    // The mask's flat colours: one channel full, the others empty (a little slack for the picture's encoding).
    static Part PartOf(byte r, byte g, byte b)
    {
        const int Full = 235, Empty = 20;
        if (b >= Full && r <= Empty && g <= Empty) return Part.Road;
        if (r >= Full && g <= Empty && b <= Empty) return Part.Rotator;
        if (g >= Full && r <= Empty && b <= Empty) return Part.Block;
        return Part.Other;
    }
}
