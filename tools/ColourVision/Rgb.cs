/*
 * Carries one colour and prints it as hex: (1, 0.5, 0) gives #FF8000.
 */
namespace ColourVision;

/// <summary>An sRGB colour, channels 0..1.</summary>
public readonly record struct Rgb(float R, float G, float B)
{
    public override string ToString() =>
        $"#{(int)MathF.Round(R * 255):X2}{(int)MathF.Round(G * 255):X2}{(int)MathF.Round(B * 255):X2}";
}
