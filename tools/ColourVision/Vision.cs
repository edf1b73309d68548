namespace ColourVision;

/// <summary>
/// One way of seeing colour: a 3×3 matrix on linear RGB. The deficiencies use the full-severity
/// matrices of Machado, Oliveira and Fernandes (2009), "A Physiologically-based Model for Simulation of
/// Color Vision Deficiency".
/// </summary>
public sealed record Vision(string Name, float[] M)
{
    public static readonly Vision Normal = new("normal", [1, 0, 0, 0, 1, 0, 0, 0, 1]);

    public static readonly Vision Protanopia = new("protanopia",
        [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f]);

    public static readonly Vision Deuteranopia = new("deuteranopia",
        [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f]);

    public static readonly Vision Tritanopia = new("tritanopia",
        [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f]);

    public static readonly Vision[] All = [Normal, Protanopia, Deuteranopia, Tritanopia];

    /// <summary>An sRGB colour (0..1) as this vision sees it, back in sRGB.</summary>
    public Rgb See(Rgb c)
    {
        float r = Colour.Linear(c.R), g = Colour.Linear(c.G), b = Colour.Linear(c.B);
        float r2 = M[0] * r + M[1] * g + M[2] * b;
        float g2 = M[3] * r + M[4] * g + M[5] * b;
        float b2 = M[6] * r + M[7] * g + M[8] * b;
        return new Rgb(Colour.Encode(Math.Clamp(r2, 0, 1)), Colour.Encode(Math.Clamp(g2, 0, 1)), Colour.Encode(Math.Clamp(b2, 0, 1)));
    }
}
