namespace Zarvine.Platform;

/// <summary>Clips the drawing and the hit testing of everything under it to its own rectangle.</summary>
public sealed class Mask : Component
{
}
