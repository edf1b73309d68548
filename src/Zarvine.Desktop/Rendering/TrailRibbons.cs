using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvine.Platform;
using PColor = Zarvine.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// The trails as camera-facing ribbons, every trail of the frame in one buffer. The vertices are worked
/// out and handed over at the start of the 3D scene, drawn later in their place over the opaque scene.
/// A long trail is a few thousand vertices: handed over behind the whole opaque scene, they filled the
/// queue of a driver that runs on its own thread, and the game waited for the driver to catch up; at
/// the start its queue is near empty.
/// </summary>
public sealed unsafe class TrailRibbons : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public Vector3 Position;
        public byte R, G, B, A;
    }

    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // Handed over in pieces no larger than this: a driver on its own thread takes a small upload into its
    // queue, and waits for everything queued before a large one.
    const int UploadBytes = 4096;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    readonly Shader shader;
    uint vao, vbo;
    int capacity;
    Vertex[] vertices = new Vertex[1024];

    public TrailRibbons()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
    }

    /// <summary>False where the shader could not be made: the ribbons are then drawn vertex by vertex.</summary>
    public bool Valid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The vertices of this frame's ribbons (triangles, two a segment).</summary>
    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>
    /// Works out this frame's ribbons (seen from <paramref name="eye"/> in the drawing space, at game time
    /// <paramref name="now"/>) and, with the shader, hands them to the driver.
    /// </summary>
    public void Prepare(List<TrailRenderer> trails, float now, Vector3 eye)
    {
        Count = 0;
        for (int k = 0; k < trails.Count; k++) Build(trails[k], now, eye);
        if (Count == 0 || !Valid) return;
        int bytes = Count * sizeof(Vertex);
        if (Count > capacity)
        {
            if (vao != 0) Rlgl.UnloadVertexArray(vao);
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacity = Math.Max(Count, capacity * 2);
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Vertex), true);
            uint pos = (uint)shader.Locs[(int)ShaderLocationIndex.VertexPosition];
            uint col = (uint)shader.Locs[(int)ShaderLocationIndex.VertexColor];
            Rlgl.SetVertexAttribute(pos, 3, GlFloat, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute(pos);
            Rlgl.SetVertexAttribute(col, 4, GlUnsignedByte, true, sizeof(Vertex), sizeof(Vector3));
            Rlgl.EnableVertexAttribute(col);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }
        fixed (Vertex* p = vertices)
            for (int at = 0; at < bytes; at += UploadBytes)
                Rlgl.UpdateVertexBuffer(vbo, (byte*)p + at, Math.Min(UploadBytes, bytes - at), at);
    }

    /// <summary>Draws what <see cref="Prepare"/> made, over the opaque scene (no depth written, both sides).</summary>
    public void Draw()
    {
        if (Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (Valid)
        {
            Rlgl.EnableShader(shader.Id);
            var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));
            Rlgl.EnableVertexArray(vao);
            Rlgl.DrawVertexArray(0, Count);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
        else
        {
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i < Count; i++)
            {
                Rlgl.CheckRenderBatchLimit(3);
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void Build(TrailRenderer tr, float now, Vector3 eye)
    {
        var pts = tr.Points;
        int n = pts.Count;
        if (n == 0 || tr.time <= 0) return;
        var head = tr.transform.position;
        bool withHead = tr.emitting && Vector3.DistanceSquared(pts[n - 1].pos, head) > 1e-6f;
        int total = n + (withHead ? 1 : 0);
        if (total < 2) return;
        int need = Count + (total - 1) * 6;
        if (need > vertices.Length) Array.Resize(ref vertices, Math.Max(need, vertices.Length * 2));
        Vector3 prevL = default, prevR = default;
        RColor prevC = default;
        for (int i = 0; i < total; i++)
        {
            var p = i < n ? pts[i].pos : head;
            float born = i < n ? pts[i].born : now;
            var next = i + 1 < total ? (i + 1 < n ? pts[i + 1].pos : head) : p;
            var prev = i > 0 ? pts[i - 1].pos : p;
            var dir = SceneRenderer.M(next - prev);
            if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitZ;
            var mp = SceneRenderer.M(p);
            var side = Vector3.Cross(dir, eye - mp);
            side = side.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(side);
            float age = Math.Clamp((now - born) / tr.time, 0f, 1f);
            float w = tr.startWidth + (tr.endWidth - tr.startWidth) * age;
            var col = SceneRenderer.ToRl(PColor.Lerp(tr.startColor, tr.endColor, age));
            var l = mp - side * (w * 0.5f);
            var r = mp + side * (w * 0.5f);
            if (i > 0)
            {
                Add(prevL, prevC); Add(prevR, prevC); Add(r, col);
                Add(prevL, prevC); Add(r, col); Add(l, col);
            }
            prevL = l; prevR = r; prevC = col;
        }
    }

    void Add(Vector3 p, RColor c) => vertices[Count++] = new Vertex { Position = p, R = c.R, G = c.G, B = c.B, A = c.A };

    public void Dispose()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        Raylib.UnloadShader(shader);
    }
}
