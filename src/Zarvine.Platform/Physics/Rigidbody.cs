using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A body moved by gravity and forces, or placed by <see cref="MovePosition"/> when kinematic.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public float drag;
    public Vector3 velocity;

    Vector3 pendingForce;
    Vector3? pendingMove;

    public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force / MathF.Max(mass, 1e-4f); break;
            case ForceMode.Acceleration: pendingForce += force; break;
            case ForceMode.Impulse: velocity += force / MathF.Max(mass, 1e-4f); break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Moves the body to <paramref name="worldPosition"/> at the next fixed step.</summary>
    public void MovePosition(Vector3 worldPosition) => pendingMove = worldPosition;

    /// <summary>Where the body will be after the next fixed step: the pending move, else where it is.</summary>
    public Vector3 targetPosition => pendingMove ?? transform.position;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (destroyed || !isActiveAndEnabled) return;
        if (pendingMove is Vector3 target)
        {
            transform.position = target;
            pendingMove = null;
        }
        if (isKinematic)
        {
            pendingForce = Vector3.Zero;
            return;
        }
        var accel = pendingForce + (useGravity ? gravity : Vector3.Zero);
        pendingForce = Vector3.Zero;
        velocity += accel * dt;
        if (drag > 0) velocity *= MathF.Max(0f, 1f - drag * dt);
        transform.position += velocity * dt;
    }

    public override void OnEnable() => Engine.Physics.Register(this);
    public override void OnDisable() => Engine.Physics.Unregister(this);
    public override void OnDestroy() => Engine.Physics.Unregister(this);
}
