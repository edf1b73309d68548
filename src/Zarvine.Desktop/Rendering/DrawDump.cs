using System.Numerics;
using System.Text;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// The 3D draws of one frame as the scene renderer issued them (the camera, the shaders with their scene
/// values, each mesh once, each draw with its surface and model matrices), written for bench/SceneReplay,
/// which draws the same with a plain loop so the game's frame time can be set against the floor.
/// </summary>
/// <remarks>
/// Layout, little-endian: "ZDD2"; camera position, target, up (3 floats each), fov, near, far; sky top and
/// bottom (4 bytes each); light direction, light colour, ambient, fog colour (3 floats each), fog range
/// (2), eye (3); four shaders (lit, instanced, baked two-sided, baked) as vertex and fragment source strings; the meshes
/// (vertex count, positions, normals, a colour flag and RGBA bytes, a tangent flag and 4 floats a vertex); the draws in order (kind, mesh index,
/// two-sided, unlit, emission, RGBA, matrix count, matrices as 16 floats); the sky quad's four corners.
/// </remarks>
public sealed unsafe class DrawDump
{
    public enum Kind : byte { BakedTwoSided, Lit, Instanced, Baked }

    readonly record struct Draw(Kind Kind, int Mesh, bool TwoSided, bool Unlit, float Emission, Color Color, Matrix4x4[] Matrices);

    readonly List<RMesh> meshes = new();
    readonly Dictionary<IntPtr, int> meshIndex = new();
    readonly List<Draw> draws = new();
    Camera3D view;
    float near, far;
    Color skyTop, skyBottom;
    Vector3 lightDir, lightColor, ambient, fogColor, eye;
    Vector2 fogRange;
    (string vs, string fs)[] shaders = Array.Empty<(string, string)>();
    readonly Vector3[] sky = new Vector3[4];

    public void Scene(Camera3D view, float near, float far, Color skyTop, Color skyBottom, Vector3 lightDir, Vector3 lightColor,
        Vector3 ambient, Vector3 fogColor, Vector2 fogRange, params LitShader[] shaders)
    {
        (this.view, this.near, this.far, this.skyTop, this.skyBottom) = (view, near, far, skyTop, skyBottom);
        (this.lightDir, this.lightColor, this.ambient, this.fogColor, this.fogRange, eye) = (lightDir, lightColor, ambient, fogColor, fogRange, view.Position);
        this.shaders = shaders.Select(s => (s.VertexSource, s.FragmentSource)).ToArray();
    }

    public void Add(Kind kind, RMesh mesh, bool twoSided, bool unlit, float emission, Color color, ReadOnlySpan<Matrix4x4> matrices)
    {
        var key = (IntPtr)mesh.Vertices;
        if (!meshIndex.TryGetValue(key, out int index))
        {
            index = meshes.Count;
            meshes.Add(mesh);
            meshIndex[key] = index;
        }
        draws.Add(new Draw(kind, index, twoSided, unlit, emission, color, matrices.ToArray()));
    }

    public void Sky(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => (sky[0], sky[1], sky[2], sky[3]) = (a, b, c, d);

    public void Write(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var w = new BinaryWriter(File.Create(path), Encoding.UTF8);
        w.Write("ZDD2"u8);
        V3(w, view.Position); V3(w, view.Target); V3(w, view.Up);
        w.Write(view.FovY); w.Write(near); w.Write(far);
        C(w, skyTop); C(w, skyBottom);
        V3(w, lightDir); V3(w, lightColor); V3(w, ambient); V3(w, fogColor);
        w.Write(fogRange.X); w.Write(fogRange.Y); V3(w, eye);
        w.Write(shaders.Length);
        foreach (var (vs, fs) in shaders)
        {
            w.Write(vs);
            w.Write(fs);
        }
        w.Write(meshes.Count);
        foreach (var m in meshes)
        {
            int n = m.VertexCount;
            w.Write(n);
            w.Write(new ReadOnlySpan<byte>(m.Vertices, n * 3 * sizeof(float)));
            w.Write(new ReadOnlySpan<byte>(m.Normals, n * 3 * sizeof(float)));
            w.Write(m.Colors != null);
            if (m.Colors != null) w.Write(new ReadOnlySpan<byte>(m.Colors, n * 4));
            w.Write(m.Tangents != null);
            if (m.Tangents != null) w.Write(new ReadOnlySpan<byte>(m.Tangents, n * 4 * sizeof(float)));
        }
        w.Write(draws.Count);
        foreach (var d in draws)
        {
            w.Write((byte)d.Kind); w.Write(d.Mesh); w.Write(d.TwoSided); w.Write(d.Unlit); w.Write(d.Emission); C(w, d.Color);
            w.Write(d.Matrices.Length);
            foreach (var m in d.Matrices)
            {
                var copy = m;
                w.Write(new ReadOnlySpan<byte>(&copy, sizeof(Matrix4x4)));
            }
        }
        foreach (var p in sky) V3(w, p);
    }

    static void V3(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X); w.Write(v.Y); w.Write(v.Z);
    }

    static void C(BinaryWriter w, Color c)
    {
        w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A);
    }
}
