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
