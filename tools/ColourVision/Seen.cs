namespace ColourVision;

/// <summary>A part's pixels as one vision sees them: the median colour and the spread of brightness (its bands).</summary>
public sealed class Seen
{
    public int Count { get; private init; }
    public Rgb Median { get; private init; }
    /// <summary>Luminance of the 10th and 90th percentile pixels: a striped part has its dark bands and bright body far apart.</summary>
    public float Dark { get; private init; }
    public float Bright { get; private init; }

    public static Seen? Of(IReadOnlyList<Rgb> pixels, Vision vision)
    {
        if (pixels.Count == 0) return null;
        var r = new float[pixels.Count];
        var g = new float[pixels.Count];
        var b = new float[pixels.Count];
        var l = new float[pixels.Count];
        for (int i = 0; i < pixels.Count; i++)
        {
            var c = vision.See(pixels[i]);
            (r[i], g[i], b[i], l[i]) = (c.R, c.G, c.B, Colour.Luminance(c));
        }
        Array.Sort(r);
        Array.Sort(g);
        Array.Sort(b);
        Array.Sort(l);
        int mid = pixels.Count / 2;
        return new Seen
        {
            Count = pixels.Count,
            Median = new Rgb(r[mid], g[mid], b[mid]),
            Dark = l[pixels.Count / 10],
            Bright = l[pixels.Count * 9 / 10],
        };
    }

    /// <summary>The contrast ratio between the part's dark and bright pixels (its bands).</summary>
    public float BandContrast => Colour.ContrastRatio(Dark, Bright);
}
