/*
 * Describes a ball in world space, scaling its radius by the largest absolute axis scale, so
 * uneven scaling leaves it round.
 */
using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A ball.</summary>
public sealed class SphereCollider : Collider
{
    public SphereCollider() => exactShape = true;

    public float radius = 0.5f;

    public override WorldShape ShapeAt(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(position + Vector3.Transform(center * scale, rotation), radius * MaxAbs(scale));
}
