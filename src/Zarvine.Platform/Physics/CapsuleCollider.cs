using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A cylinder with round ends along one local axis (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    public CapsuleCollider() => exactShape = true;

    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public override WorldShape ShapeAt(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => MathX.Up };
        var abs = Vector3.Abs(scale);
        float along = direction switch { 0 => abs.X, 2 => abs.Z, _ => abs.Y };
        float across = direction switch { 0 => MathF.Max(abs.Y, abs.Z), 2 => MathF.Max(abs.X, abs.Y), _ => MathF.Max(abs.X, abs.Z) };
        float r = radius * across;
        // The straight part; a capsule shorter than its diameter is a ball.
        float half = MathF.Max(0, height * along * 0.5f - r);
        var c = position + Vector3.Transform(center * scale, rotation);
        var dir = Vector3.Transform(axis, rotation) * half;
        return WorldShape.Capsule(c - dir, c + dir, r);
    }
}
