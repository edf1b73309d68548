using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// A path of cubic Bézier segments, sampled once into an evenly spaced table so that a lookup by
/// distance is two array reads and a blend. Points are in world space (the object's transform is not
/// applied), which is how the levels place everything along it.
/// </summary>
public sealed class BezierPath : Component
{
    Vector3[] controls = Array.Empty<Vector3>();
    Vector3[] points = { Vector3.Zero };
    Quaternion[] rotations = { Quaternion.Identity };
    float spacing = 0.1f;
    float length;
    bool closed;

    /// <summary>Raised after the control points have changed and the table was rebuilt.</summary>
    public event Action? Changed;

    /// <summary>Length of the path in world units.</summary>
    public float Length => length;

    public bool IsClosed => closed;

    /// <summary>Distance between two neighbouring samples of the table.</summary>
    public float Spacing => spacing;

    /// <summary>Number of samples in the table.</summary>
    public int SampleCount => points.Length;

    /// <summary>Sample <paramref name="i"/> of the table (for drawing the road).</summary>
    public Vector3 SamplePoint(int i) => points[Math.Clamp(i, 0, points.Length - 1)];

    public Quaternion SampleRotation(int i) => rotations[Math.Clamp(i, 0, rotations.Length - 1)];

    public IReadOnlyList<Vector3> ControlPoints => controls;

    /// <summary>
    /// Sets the control points: anchor, control, control, anchor, control, control, anchor … (3k + 1 points
    /// for k segments). A closed path joins the last anchor back to the first with two more controls
    /// (3k points). Rebuilds the table and raises <see cref="Changed"/>.
    /// </summary>
    public void SetControlPoints(IReadOnlyList<Vector3> pts, bool isClosed = false, float sampleSpacing = 0.1f)
    {
        if (pts.Count < 2) throw new ArgumentException("a path needs at least two points", nameof(pts));
        if (!(sampleSpacing > 0)) throw new ArgumentOutOfRangeException(nameof(sampleSpacing));
        int need = isClosed ? 3 : 1;
        if (pts.Count % 3 != need % 3)
            throw new ArgumentException($"a {(isClosed ? "closed" : "open")} path takes {(isClosed ? "3k" : "3k + 1")} points, got {pts.Count}", nameof(pts));
        controls = pts.ToArray();
        closed = isClosed;
        spacing = sampleSpacing;
        Rebuild();
        Changed?.Invoke();
    }

    /// <summary>A path through <paramref name="anchors"/> with smooth joins (controls a third of the way to the neighbours).</summary>
    public static Vector3[] SmoothThrough(IReadOnlyList<Vector3> anchors)
    {
        if (anchors.Count < 2) throw new ArgumentException("at least two anchors", nameof(anchors));
        var result = new Vector3[(anchors.Count - 1) * 3 + 1];
        for (int i = 0; i < anchors.Count - 1; i++)
        {
            var p0 = anchors[i];
            var p1 = anchors[i + 1];
            var before = i > 0 ? anchors[i - 1] : p0 - (p1 - p0);
            var after = i + 2 < anchors.Count ? anchors[i + 2] : p1 + (p1 - p0);
            result[i * 3] = p0;
            result[i * 3 + 1] = p0 + (p1 - before) / 6f;
            result[i * 3 + 2] = p1 - (after - p0) / 6f;
        }
        result[^1] = anchors[^1];
        return result;
    }

    /// <summary>The length an open path through <paramref name="pts"/> will have, without building one.</summary>
    public static float MeasureLength(IReadOnlyList<Vector3> pts)
    {
        if (pts.Count < 2) return 0;
        if (pts.Count == 2) return Vector3.Distance(pts[0], pts[1]);
        float len = 0;
        for (int s = 0; s + 3 < pts.Count; s += 3)
        {
            var prev = pts[s];
            for (int k = 1; k <= FineSteps; k++)
            {
                var p = Cubic(pts[s], pts[s + 1], pts[s + 2], pts[s + 3], k / (float)FineSteps);
                len += Vector3.Distance(prev, p);
                prev = p;
            }
        }
        return len;
    }

    const int FineSteps = 64;

    int SegmentCount => closed ? controls.Length / 3 : (controls.Length - 1) / 3;

    Vector3 Control(int i) => controls[i % controls.Length];

    static Vector3 Cubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    }

    void Rebuild()
    {
        // A fine polyline first, then resampled at equal steps of arc length.
        const int Sub = FineSteps;
        int segs = Math.Max(1, SegmentCount);
        var fine = new List<Vector3>(segs * Sub + 1);
        if (controls.Length == 2)
        {
            for (int k = 0; k <= Sub; k++) fine.Add(Vector3.Lerp(controls[0], controls[1], k / (float)Sub));
        }
        else
        {
            for (int s = 0; s < segs; s++)
            {
                var a = Control(s * 3);
                var b = Control(s * 3 + 1);
                var c = Control(s * 3 + 2);
                var d = Control(s * 3 + 3);
                for (int k = s == 0 ? 0 : 1; k <= Sub; k++) fine.Add(Cubic(a, b, c, d, k / (float)Sub));
            }
        }
        var cum = new float[fine.Count];
        for (int i = 1; i < fine.Count; i++) cum[i] = cum[i - 1] + Vector3.Distance(fine[i - 1], fine[i]);
        length = cum[^1];

        int n = Math.Max(2, (int)MathF.Ceiling(length / spacing) + 1);
        // The last step may be shorter; keep the table exactly on the path's end.
        var pts = new Vector3[n];
        int j = 0;
        for (int i = 0; i < n; i++)
        {
            float d = MathF.Min(i * spacing, length);
            while (j < cum.Length - 2 && cum[j + 1] < d) j++;
            float span = cum[j + 1] - cum[j];
            float t = span > 0 ? (d - cum[j]) / span : 0;
            pts[i] = Vector3.Lerp(fine[j], fine[j + 1], t);
        }
        var rots = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var dir = i < n - 1 ? pts[i + 1] - pts[i] : pts[i] - pts[i - 1];
            if (closed && i == n - 1) dir = pts[1] - pts[0];
            rots[i] = dir.LengthSquared() > 1e-12f ? MathX.LookRotation(dir, MathX.Up) : (i > 0 ? rots[i - 1] : Quaternion.Identity);
        }
        points = pts;
        rotations = rots;
    }

    /// <summary>Maps any distance onto 0..Length by the end-of-path instruction.</summary>
    public float MapDistance(float distance, EndOfPath end)
    {
        if (length <= 0) return 0;
        switch (end)
        {
            case EndOfPath.Stop:
                return Math.Clamp(distance, 0, length);
            case EndOfPath.Reverse:
            {
                float t = distance % (2 * length);
                if (t < 0) t += 2 * length;
                return t > length ? 2 * length - t : t;
            }
            default:
            {
                float t = distance % length;
                if (t < 0) t += length;
                return t;
            }
        }
    }

    void Locate(float distance, EndOfPath end, out int i, out float frac)
    {
        float d = MapDistance(distance, end);
        i = Math.Min((int)(d / spacing), points.Length - 2);
        float start = i * spacing;
        // Every step is one spacing long except the last, which ends exactly on the path's end.
        float span = i == points.Length - 2 ? length - start : spacing;
        frac = span > 0 ? Math.Clamp((d - start) / span, 0, 1) : 1;
    }

    /// <summary>The point at <paramref name="distance"/> along the path.</summary>
    public Vector3 PointAt(float distance, EndOfPath end = EndOfPath.Loop)
    {
        Locate(distance, end, out int i, out float f);
        return Vector3.Lerp(points[i], points[i + 1], f);
    }

    /// <summary>The rotation whose forward axis follows the path at <paramref name="distance"/>, world up as up.</summary>
    public Quaternion RotationAt(float distance, EndOfPath end = EndOfPath.Loop)
    {
        Locate(distance, end, out int i, out float f);
        return Quaternion.Slerp(rotations[i], rotations[i + 1], f);
    }

    /// <summary>The direction of travel at <paramref name="distance"/>.</summary>
    public Vector3 DirectionAt(float distance, EndOfPath end = EndOfPath.Loop) =>
        Vector3.Transform(Vector3.UnitZ, RotationAt(distance, end));

    /// <summary>The distance along the path of the point on it nearest to <paramref name="p"/>.</summary>
    public float ClosestDistanceTo(Vector3 p)
    {
        float best = float.MaxValue, bestD = 0;
        for (int i = 0; i < points.Length - 1; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1) : 0;
            float dist = Vector3.DistanceSquared(p, a + ab * t);
            if (dist < best)
            {
                best = dist;
                bestD = MathF.Min(length, (i + t) * spacing);
                if (i == points.Length - 2) bestD = MathF.Min(length, i * spacing + t * (length - i * spacing));
            }
        }
        return bestD;
    }
}
