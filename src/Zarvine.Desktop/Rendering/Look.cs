using Zarvine.Platform;
using RColor = Raylib_cs.Color;

namespace Zarvine.Desktop.Rendering;

/// <summary>What a mesh renderer looks like, as far as drawing goes: one batch or instance group per distinct look.</summary>
/// <remarks>The colour is kept packed (RGBA bytes) so that comparing and hashing looks never boxes.</remarks>
public readonly record struct Look(PrimitiveType Shape, uint Rgba, float Emission, bool Unlit)
{
    public bool Opaque => (Rgba & 0xFF) == 0xFF;

    public RColor Color => new((byte)(Rgba >> 24), (byte)(Rgba >> 16), (byte)(Rgba >> 8), (byte)Rgba);
}
