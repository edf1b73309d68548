namespace ColourVision;

/// <summary>sRGB transfer, relative luminance, the contrast ratio of the accessibility guidelines and CIELAB distance.</summary>
public static class Colour
{
    public static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float Encode(float l) => l <= 0.0031308f ? l * 12.92f : 1.055f * MathF.Pow(l, 1 / 2.4f) - 0.055f;

    /// <summary>Relative luminance (0 black, 1 white).</summary>
    public static float Luminance(Rgb c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>(lighter + 0.05) / (darker + 0.05): 1 for equal luminance, 21 for black on white.</summary>
    public static float ContrastRatio(float la, float lb) => (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);

    public static float ContrastRatio(Rgb a, Rgb b) => ContrastRatio(Luminance(a), Luminance(b));

    /// <summary>CIELAB (D65 white) of an sRGB colour.</summary>
    public static (float L, float A, float B) Lab(Rgb c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124564f * r + 0.3575761f * g + 0.1804375f * b) / 0.95047f;
        float y = 0.2126729f * r + 0.7151522f * g + 0.0721750f * b;
        float z = (0.0193339f * r + 0.1191920f * g + 0.9503041f * b) / 1.08883f;
        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16) / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>The 1976 colour difference ΔE*ab: about 2.3 is just noticeable, 20 and more reads as another colour.</summary>
    public static float DeltaE(Rgb a, Rgb b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }
}
