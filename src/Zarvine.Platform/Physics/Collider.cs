using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A volume that reports overlaps. Shapes derive from it and answer the overlap test.</summary>
public abstract class Collider : Component
{
    internal int slot = -1;

    /// <summary>A trigger only reports overlaps; the game uses triggers for every contact.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 center;

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Whether this shape overlaps <paramref name="other"/> now, in world space.</summary>
    public abstract bool Overlaps(Collider other);

    /// <summary>A world-space sphere that contains the shape, for the cheap first test.</summary>
    public abstract (Vector3 centre, float radius) Bounds();

    public override void OnEnable() => Engine.Physics.Register(this);
    public override void OnDisable() => Engine.Physics.Unregister(this);
    public override void OnDestroy() => Engine.Physics.Unregister(this);
}
