using System.Numerics;

namespace Zarvine.Desktop.Rendering;

/// <summary>The scene's directional light in the drawing space (direction normalised) and its ambient.</summary>
public readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    public static SceneLight Of(Vector3 direction, Vector3 color, Vector3 ambient) => new(Vector3.Normalize(direction), color, ambient);
}
