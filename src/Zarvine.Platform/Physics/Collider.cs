using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A volume that reports overlaps. Shapes derive from it and describe themselves in world space.</summary>
public abstract class Collider : Component
{
    internal int slot = -1;

    /// <summary>A trigger only reports overlaps; the game uses triggers for every contact.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 center;

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>True for the built-in shapes, whose overlaps the world tests from their shapes directly.</summary>
    internal bool exactShape;

    /// <summary>The shape in world space if its object stood at this pose (a look-ahead asks for future poses).</summary>
    public virtual WorldShape ShapeAt(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(position + Vector3.Transform(center * scale, rotation), 0f);

    /// <summary>The shape in world space now.</summary>
    public WorldShape Shape()
    {
        var t = transform;
        return ShapeAt(t.position, t.rotation, t.lossyScale);
    }

    /// <summary>Whether this shape overlaps <paramref name="other"/> now, in world space.</summary>
    public virtual bool Overlaps(Collider other) => Overlap.Test(Shape(), other.Shape());

    /// <summary>A world-space sphere that contains the shape, for the cheap first test.</summary>
    public virtual (Vector3 centre, float radius) Bounds()
    {
        var s = Shape();
        return (s.BoundsCentre, s.BoundsRadius);
    }

    public override void OnEnable() => Engine.Physics.Register(this);
    public override void OnDisable() => Engine.Physics.Unregister(this);
    public override void OnDestroy() => Engine.Physics.Unregister(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A ball.</summary>
public sealed class SphereCollider : Collider
{
    public SphereCollider() => exactShape = true;

    public float radius = 0.5f;

    public override WorldShape ShapeAt(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(position + Vector3.Transform(center * scale, rotation), radius * MaxAbs(scale));
}

/// <summary>A box that turns with its object.</summary>
public sealed class BoxCollider : Collider
{
    public BoxCollider() => exactShape = true;

    public Vector3 size = Vector3.One;

    public override WorldShape ShapeAt(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(position + Vector3.Transform(center * scale, rotation), rotation, Vector3.Abs(size * scale) * 0.5f);
}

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
