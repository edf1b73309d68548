using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// A collider's shape placed in the world: a ball (centre, radius), an oriented box (centre, rotation,
/// half sizes) or a capsule (segment A–B, radius).
/// </summary>
public readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Centre;
    public readonly Quaternion Rotation;
    public readonly Vector3 Half;
    public readonly Vector3 A, B;
    public readonly float Radius;

    WorldShape(ShapeKind kind, Vector3 centre, Quaternion rotation, Vector3 half, Vector3 a, Vector3 b, float radius)
    {
        Kind = kind;
        Centre = centre;
        Rotation = rotation;
        Half = half;
        A = a;
        B = b;
        Radius = radius;
    }

    public static WorldShape Sphere(Vector3 c, float r) => new(ShapeKind.Sphere, c, Quaternion.Identity, default, c, c, r);
    public static WorldShape Box(Vector3 c, Quaternion q, Vector3 half) => new(ShapeKind.Box, c, q, half, c, c, 0);
    public static WorldShape Capsule(Vector3 a, Vector3 b, float r) => new(ShapeKind.Capsule, (a + b) * 0.5f, Quaternion.Identity, default, a, b, r);

    public Vector3 BoundsCentre => Centre;

    public float BoundsRadius => Kind switch
    {
        ShapeKind.Box => Half.Length(),
        ShapeKind.Capsule => Vector3.Distance(A, B) * 0.5f + Radius,
        _ => Radius,
    };
}
