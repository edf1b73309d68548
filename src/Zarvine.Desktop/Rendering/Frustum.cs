using System.Numerics;
using Zarvine.Platform;
using PMesh = Zarvine.Platform.Mesh;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// The camera's view volume in world space, for skipping meshes that cannot show. A lit surface wholly
/// past the end of the fog is drawn in the fog's colour over ground of that same colour, so it is
/// skipped too (unlit ones take no fog and are kept to the far plane).
/// </summary>
public readonly struct Frustum
{
    readonly Vector3 eye, forward, up, right;
    readonly float tanV, tanH, secV, secH, far, fogEnd;

    public Frustum(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fovDegrees, float aspect, float far, float fogEnd, int screenHeight)
    {
        this.fogEnd = fogEnd > 0 ? fogEnd : float.MaxValue;
        this.eye = eye;
        this.forward = forward;
        this.up = up;
        this.right = right;
        tanV = MathF.Tan(fovDegrees * MathX.Deg2Rad / 2);
        tanH = tanV * aspect;
        PixelsPerUnit = screenHeight / (2 * MathF.Max(tanV, 1e-3f));
        secV = MathF.Sqrt(1 + tanV * tanV);
        secH = MathF.Sqrt(1 + tanH * tanH);
        this.far = far;
    }

    public float Distance(Vector3 point) => Vector3.Distance(point, eye);

    /// <summary>Pixels one world unit spans on the screen at a distance of one unit straight ahead.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Whether a sphere (centre in world space) may show.</summary>
    public bool MayShow(Vector3 centre, float r, bool fogged) => MayShowWorld(centre, r, fogged, out _);

    bool MayShowWorld(Vector3 centre, float r, bool fogged, out float near)
    {
        var d = centre - eye;
        near = d.Length() - r;
        if (fogged && near > fogEnd) return false;
        float z = Vector3.Dot(d, forward);
        if (z < -r || z > far + r) return false;
        float y = Vector3.Dot(d, up), x = Vector3.Dot(d, right);
        return MathF.Abs(y) <= z * tanV + r * secV && MathF.Abs(x) <= z * tanH + r * secH;
    }

    /// <summary>
    /// Whether a mesh renderer with the model matrix <paramref name="world"/> (drawing space, not
    /// transposed) may show; <paramref name="near"/> is the distance to the nearest point of its bounds,
    /// <paramref name="across"/> its largest size (in world units).
    /// </summary>
    public bool MayShow(MeshRenderer mr, in Matrix4x4 world, bool unlit, out float near, out float across)
    {
        // Scale, then turn, then place: each row of the 3×3 is an axis times its scale.
        float size = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        across = size;
        // Bounding sphere of the unit shapes (the plane is 10 wide, cylinders and capsules 2 high).
        float r = size * mr.shape switch
        {
            PrimitiveType.Plane => 7.1f,
            PrimitiveType.Cylinder or PrimitiveType.Capsule => 1.12f,
            PrimitiveType.Custom => CustomRadius(mr.mesh),
            _ => 0.87f,
        };
        // The matrix is in the drawing space, whose X is mirrored.
        return MayShowWorld(new Vector3(-world.M41, world.M42, world.M43), r, !unlit, out near);
    }

    static float CustomRadius(PMesh? m)
    {
        if (m is null) return 0;
        float r = 0;
        foreach (var v in m.vertices) r = MathF.Max(r, v.LengthSquared());
        return MathF.Sqrt(r);
    }
}
