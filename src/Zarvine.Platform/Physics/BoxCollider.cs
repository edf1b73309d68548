/*
 * Scales the local centre before rotating it into the world, and halves the absolute scaled size,
 * so mirrored scales still give non-negative half sizes.
 */
using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A box that turns with its object.</summary>
public sealed class BoxCollider : Collider
{
    public BoxCollider() => exactShape = true;

    public Vector3 size = Vector3.One;

    public override WorldShape ShapeAt(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(position + Vector3.Transform(center * scale, rotation), rotation, Vector3.Abs(size * scale) * 0.5f);
}
