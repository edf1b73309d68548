using System.Numerics;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Low-poly shapes as flat-shaded triangle soups (each face has its own vertices and normal), in the
/// drawing space (the world with X mirrored). Unit sizes: cube 1, sphere and capsule diameter 1,
/// cylinder and capsule height 2, cone height 1 with its base at y −0.5, plane 10×10 facing up.
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    /// <summary>Per-vertex colours as RGBA bytes (R highest), or empty for none.</summary>
    public readonly List<uint> Colors = new();
    /// <summary>Merged two-sided scenery: the lit colour each vertex shows from behind (the front's is in <see cref="Normals"/>), or empty.</summary>
    public readonly List<Vector3> Backs = new();

    public int TriangleCount => Positions.Count / 3;

    /// <summary>Adds a triangle facing away from <paramref name="inside"/> (the winding is fixed to face out).</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, (a + b + c) / 3 - inside) < 0)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        Normals.Add(n); Normals.Add(n); Normals.Add(n);
    }

    /// <summary>A triangle facing along <paramref name="facing"/>.</summary>
    public void TriFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing) => Tri(a, b, c, (a + b + c) / 3 - facing);

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        Tri(a, b, c, inside);
        Tri(a, c, d, inside);
    }

    public static MeshBuilder Cube()
    {
        var m = new MeshBuilder();
        float h = 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h, y * h, z * h);
        m.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), Vector3.Zero);
        m.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.Zero);
        m.Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), Vector3.Zero);
        m.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.Zero);
        m.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Vector3.Zero);
        m.Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.Zero);
        return m;
    }

    public static MeshBuilder Plane()
    {
        var m = new MeshBuilder();
        const int cells = 4;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float x0 = -5 + 10f * i / cells, x1 = -5 + 10f * (i + 1) / cells;
                float z0 = -5 + 10f * j / cells, z1 = -5 + 10f * (j + 1) / cells;
                var a = new Vector3(x0, 0, z0); var b = new Vector3(x1, 0, z0);
                var c = new Vector3(x1, 0, z1); var d = new Vector3(x0, 0, z1);
                m.TriFacing(a, b, c, Zarvine.Platform.MathX.Up);
                m.TriFacing(a, c, d, Zarvine.Platform.MathX.Up);
            }
        return m;
    }

    /// <summary>An icosphere of diameter 1, subdivided once (80 faces).</summary>
    public static MeshBuilder Sphere(int subdivisions = 1)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]) * 0.5f;
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>();
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var k = a < b ? (a, b) : (b, a);
                if (mid.TryGetValue(k, out int i)) return i;
                v.Add(Vector3.Normalize(v[a] + v[b]) * 0.5f);
                mid[k] = v.Count - 1;
                return v.Count - 1;
            }
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var m = new MeshBuilder();
        foreach (var (a, b, c) in faces) m.Tri(v[a], v[b], v[c], Vector3.Zero);
        return m;
    }

    static Vector3 Ring(int i, int sides, float radius, float y)
    {
        float a = MathF.Tau * i / sides;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    public static MeshBuilder Cylinder(int sides = 12)
    {
        var m = new MeshBuilder();
        for (int i = 0; i < sides; i++)
        {
            var b0 = Ring(i, sides, 0.5f, -1); var b1 = Ring(i + 1, sides, 0.5f, -1);
            var t0 = Ring(i, sides, 0.5f, 1); var t1 = Ring(i + 1, sides, 0.5f, 1);
            m.Tri(b0, b1, t1, Vector3.Zero);
            m.Tri(b0, t1, t0, Vector3.Zero);
            m.TriFacing(new Vector3(0, 1, 0), t0, t1, Zarvine.Platform.MathX.Up);
            m.TriFacing(new Vector3(0, -1, 0), b0, b1, -Zarvine.Platform.MathX.Up);
        }
        return m;
    }

    public static MeshBuilder Cone(int sides = 12)
    {
        var m = new MeshBuilder();
        var apex = new Vector3(0, 0.5f, 0);
        var inside = new Vector3(0, -0.2f, 0);
        for (int i = 0; i < sides; i++)
        {
            var b0 = Ring(i, sides, 0.5f, -0.5f); var b1 = Ring(i + 1, sides, 0.5f, -0.5f);
            m.Tri(b0, b1, apex, inside);
            m.TriFacing(new Vector3(0, -0.5f, 0), b0, b1, -Zarvine.Platform.MathX.Up);
        }
        return m;
    }

    /// <summary>Capsule of height 2 and diameter 1: a cylinder of height 1 with two half spheres.</summary>
    public static MeshBuilder Capsule(int sides = 12, int capRings = 3)
    {
        var m = new MeshBuilder();
        float r = 0.5f;
        // Rings from the bottom pole to the top pole.
        var rings = new List<(float y, float radius)>();
        for (int k = 0; k <= capRings; k++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * k / capRings;
            rings.Add((-0.5f + MathF.Sin(a) * r, MathF.Cos(a) * r));
        }
        for (int k = 0; k <= capRings; k++)
        {
            float a = MathF.PI / 2 * k / capRings;
            rings.Add((0.5f + MathF.Sin(a) * r, MathF.Cos(a) * r));
        }
        for (int k = 0; k < rings.Count - 1; k++)
        {
            var (y0, r0) = rings[k];
            var (y1, r1) = rings[k + 1];
            var centre = new Vector3(0, Math.Clamp((y0 + y1) / 2, -0.5f, 0.5f), 0);
            for (int i = 0; i < sides; i++)
            {
                var a0 = Ring(i, sides, r0, y0); var a1 = Ring(i + 1, sides, r0, y0);
                var c0 = Ring(i, sides, r1, y1); var c1 = Ring(i + 1, sides, r1, y1);
                if (r0 > 1e-4f) m.Tri(a0, a1, c1, centre);
                if (r1 > 1e-4f) m.Tri(a0, c1, c0, centre);
            }
        }
        return m;
    }

    /// <summary>
    /// A mesh given in world convention (left-handed): mirrored into the drawing space, each face kept as
    /// given (drawn two-sided). A face listed again over the same three corners (the other winding, so it
    /// shows to a culling renderer) is dropped: drawn two-sided it would only be drawn twice.
    /// </summary>
    public static MeshBuilder FromWorldMesh(Vector3[] vertices, int[] triangles)
    {
        var m = new MeshBuilder();
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int ia = triangles[i], ib = triangles[i + 1], ic = triangles[i + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            if (!seen.Add(Sorted(ia, ib, ic))) continue;
            var a = Mirror(vertices[ia]); var b = Mirror(vertices[ib]); var c = Mirror(vertices[ic]);
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            m.Positions.Add(a); m.Positions.Add(b); m.Positions.Add(c);
            m.Normals.Add(n); m.Normals.Add(n); m.Normals.Add(n);
        }
        return m;
    }

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    static (int, int, int) Sorted(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }
}
