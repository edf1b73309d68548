using System.Numerics;

namespace Zarvine.Game.Editor;

/// <summary>
/// The curve of a set of control points sampled into short chords, as the level's own length is measured:
/// points and directions at a distance, and the distance nearest a point. Plain arithmetic, no scene.
/// </summary>
public sealed class PathGeometry
{
    const int Steps = 32;
    readonly Vector3[] points;
    readonly float[] at;

    public PathGeometry(IReadOnlyList<Vector3> controls)
    {
        int segments = Math.Max(0, (controls.Count - 1) / 3);
        points = new Vector3[segments * Steps + 1];
        at = new float[points.Length];
        points[0] = controls.Count > 0 ? controls[0] : Vector3.Zero;
        for (int s = 0; s < segments; s++)
            for (int i = 1; i <= Steps; i++)
            {
                int k = s * Steps + i;
                points[k] = PointOf(controls, s, i / (float)Steps);
                at[k] = at[k - 1] + Vector3.Distance(points[k - 1], points[k]);
            }
        Controls = controls;
    }

    public IReadOnlyList<Vector3> Controls { get; }

    public float Length => at[^1];

    public int Segments => (points.Length - 1) / Steps;

    /// <summary>The point of segment <paramref name="segment"/> at parameter <paramref name="t"/> (0 to 1).</summary>
    public static Vector3 PointOf(IReadOnlyList<Vector3> c, int segment, float t)
    {
        int s = segment * 3;
        float u = 1 - t;
        return u * u * u * c[s] + 3 * u * u * t * c[s + 1] + 3 * u * t * t * c[s + 2] + t * t * t * c[s + 3];
    }

    int Chord(float distance)
    {
        int lo = 0, hi = at.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (at[mid] <= distance) lo = mid; else hi = mid;
        }
        return lo;
    }

    public Vector3 PointAt(float distance)
    {
        if (points.Length == 1) return points[0];
        distance = Math.Clamp(distance, 0, Length);
        int i = Chord(distance);
        float span = at[i + 1] - at[i];
        return Vector3.Lerp(points[i], points[i + 1], span > 0 ? (distance - at[i]) / span : 0);
    }

    /// <summary>The direction of travel at a distance, level with the ground.</summary>
    public Vector3 DirectionAt(float distance)
    {
        if (points.Length == 1) return Vector3.UnitZ;
        int i = Math.Min(Chord(Math.Clamp(distance, 0, Length)), points.Length - 2);
        var d = points[i + 1] - points[i];
        d.Y = 0;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>The segment and curve parameter at a distance along the path.</summary>
    public (int segment, float t) ParameterAt(float distance)
    {
        if (points.Length == 1) return (0, 0);
        int i = Math.Min(Chord(Math.Clamp(distance, 0, Length)), points.Length - 2);
        float span = at[i + 1] - at[i];
        float f = span > 0 ? Math.Clamp((distance - at[i]) / span, 0, 1) : 0;
        return (i / Steps, (i % Steps + f) / Steps);
    }

    /// <summary>The distance along the path nearest <paramref name="p"/>, measured on the ground (heights ignored).</summary>
    public float ClosestDistanceTo(Vector3 p)
    {
        float best = float.MaxValue, bestAt = 0;
        var flat = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var ab = new Vector2(points[i + 1].X, points[i + 1].Z) - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(flat - a, ab) / len2, 0, 1) : 0;
            float d = Vector2.DistanceSquared(flat, a + t * ab);
            if (d < best)
            {
                best = d;
                bestAt = at[i] + t * (at[i + 1] - at[i]);
            }
        }
        return bestAt;
    }
}
