/*
 * Decides whether two world-space shapes overlap, working in squared distances to avoid square
 * roots. Test first rejects pairs whose bounding spheres are apart, then picks a formula by the
 * two kinds. Balls and capsules reduce to a point or a segment compared against the radii, while
 * two boxes go through a search for a separating axis. Nothing is stored between calls, so the
 * result depends on the two shapes alone.
 */
using System.Numerics;

namespace Zarvine.Platform;

/// <summary>Exact overlap tests between the three shapes (touching counts as overlapping).</summary>
public static class Overlap
{
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        // Each shape lies inside its bounding sphere, so this rejection loses no hit; the strict
        // comparison lets touching spheres go on to the exact test.
        float reach = a.BoundsRadius + b.BoundsRadius;
        if (Vector3.DistanceSquared(a.BoundsCentre, b.BoundsCentre) > reach * reach) return false;
        // The arms name eight of the nine kind pairs, leaving box against box for the default; a
        // new ShapeKind would land there too.
        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Sphere, ShapeKind.Sphere) => Vector3.DistanceSquared(a.Centre, b.Centre) <= Sq(a.Radius + b.Radius),
            (ShapeKind.Sphere, ShapeKind.Box) => PointBoxDistanceSq(a.Centre, b) <= Sq(a.Radius),
            (ShapeKind.Box, ShapeKind.Sphere) => PointBoxDistanceSq(b.Centre, a) <= Sq(b.Radius),
            (ShapeKind.Sphere, ShapeKind.Capsule) => PointSegmentDistanceSq(a.Centre, b.A, b.B) <= Sq(a.Radius + b.Radius),
            (ShapeKind.Capsule, ShapeKind.Sphere) => PointSegmentDistanceSq(b.Centre, a.A, a.B) <= Sq(a.Radius + b.Radius),
            (ShapeKind.Capsule, ShapeKind.Capsule) => SegmentSegmentDistanceSq(a.A, a.B, b.A, b.B) <= Sq(a.Radius + b.Radius),
            (ShapeKind.Box, ShapeKind.Capsule) => SegmentBoxDistanceSq(b.A, b.B, a) <= Sq(b.Radius),
            (ShapeKind.Capsule, ShapeKind.Box) => SegmentBoxDistanceSq(a.A, a.B, b) <= Sq(a.Radius),
            _ => BoxBox(a, b),
        };
    }

    static float Sq(float x) => x * x;

    /// <summary>Squared distance from a point to an oriented box (0 inside).</summary>
    public static float PointBoxDistanceSq(Vector3 p, in WorldShape box)
    {
        // The conjugate undoes the box's unit rotation, so clamping per axis gives the nearest
        // point. With half sizes of 1, local (3, 0, 0) clamps to (1, 0, 0), giving 4.
        var local = Vector3.Transform(p - box.Centre, Quaternion.Conjugate(box.Rotation));
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        return Vector3.DistanceSquared(local, clamped);
    }

    public static float PointSegmentDistanceSq(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A zero-length segment counts as its start point, which avoids dividing by zero.
        float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Squared distance between two segments (closest points clamped to both).</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments this short are treated as points, which keeps the divisions by a and e below
        // away from zero.
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and the clamping
                // of t corrects it. For 0 to 2 and 3 to 5 on one line, t comes out as -1.5,
                // becomes 0, and s becomes 1: distance 1.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // The first s assumed an unclamped t, so once t is pinned to an end, s must be
                // solved again for that end.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Squared distance from a segment to an oriented box. The distance to a convex set is convex along
    /// the segment, so a narrowing search finds its minimum.
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in WorldShape box)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.Centre, inv);
        var lb = Vector3.Transform(b - box.Centre, inv);
        float lo = 0, hi = 1;
        // Each pass keeps two thirds of the range, so about 29 passes reach the tolerance and 40
        // is only a cap.
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3, m2 = hi - (hi - lo) / 3;
            // On a tie a minimum lies between the two probes, so dropping the part beyond m2 keeps
            // it.
            if (LocalBoxDistSq(Vector3.Lerp(la, lb, m1), box.Half) <= LocalBoxDistSq(Vector3.Lerp(la, lb, m2), box.Half)) hi = m2;
            else lo = m1;
        }
        return LocalBoxDistSq(Vector3.Lerp(la, lb, (lo + hi) * 0.5f), box.Half);
    }

    static float LocalBoxDistSq(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));

    /// <summary>Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge axes).</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axA = stackalloc Vector3[3];
        Span<Vector3> axB = stackalloc Vector3[3];
        axA[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        axA[1] = Vector3.Transform(MathX.Up, a.Rotation);
        axA[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        axB[0] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        axB[1] = Vector3.Transform(MathX.Up, b.Rotation);
        axB[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var d = b.Centre - a.Centre;
        for (int i = 0; i < 3; i++)
        {
            // One axis with a gap proves the boxes apart; only when all the axes fail do they
            // overlap.
            if (Separated(axA[i], d, a, axA, b, axB)) return false;
            if (Separated(axB[i], d, a, axA, b, axB)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axA[i], axB[j]);
                if (axis.LengthSquared() < 1e-8f) continue; // parallel edges: the face axes decide
                if (Separated(axis, d, a, axA, b, axB)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the sum of both boxes' projected half
    /// extents. The axis needs no normalising, since its length scales both sides alike.
    /// </summary>
    static bool Separated(Vector3 axis, Vector3 d, in WorldShape a, ReadOnlySpan<Vector3> axA, in WorldShape b, ReadOnlySpan<Vector3> axB)
    {
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(axA[0], axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(axA[1], axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(axA[2], axis));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(axB[0], axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(axB[1], axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(axB[2], axis));
        // Two aligned unit cubes with centres 1 apart give 1 against 0.5 + 0.5, which is not
        // greater, so touching counts as overlap.
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
