using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// Usage: SceneReplay DUMP [FRAMES] [--msaa] [--shot FILE.png] [--shaders-of DUMP2] [--flush-vertices N]
//        [--plain-pixels] [--no-fill]  |  SceneReplay DUMP --list
// Loads the draws the game wrote with --dump-draws and issues them every frame with nothing else
// around them: no scene walk, no culling, no batching decisions, no UI. Prints the same figures as the
// game's --frame-stats (mean and 99th percentile, warm frames only).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SceneReplay DUMP [FRAMES] [--msaa] [--shot FILE.png] [--shaders-of DUMP2] [--flush-vertices N] [--plain-pixels] [--no-fill] | DUMP --list");
    return 2;
}
int frames = args.Length > 1 && !args[1].StartsWith("--") ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
bool msaa = args.Contains("--msaa");
int shotAt = Array.IndexOf(args, "--shot");
string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
var dump = Dump.Read(args[0]);
int shadersAt = Array.IndexOf(args, "--shaders-of");
if (shadersAt >= 0 && shadersAt + 1 < args.Length)
{
    // The same draws with another build's shaders: compares shading on one and the same picture.
    var other = Dump.Read(args[shadersAt + 1]);
    dump.Shaders.Clear();
    dump.Shaders.AddRange(other.Shaders);
}
if (args.Contains("--list"))
{
    // Where the vertices go: one line per draw, heaviest first.
    var kinds = new[] { "painted", "lit", "instanced", "baked" };
    foreach (var d in dump.Draws.OrderByDescending(d => (long)dump.Meshes[d.Mesh].Count * d.Matrices.Length))
    {
        var m = dump.Meshes[d.Mesh];
        Console.WriteLine(FormattableString.Invariant(
            $"{kinds[d.Kind],-9} mesh {d.Mesh,3}: {m.Count,6} vertices x {d.Matrices.Length,3} = {(long)m.Count * d.Matrices.Length,6}  colour {d.Color.R:X2}{d.Color.G:X2}{d.Color.B:X2}{d.Color.A:X2}{(d.Unlit ? " unlit" : "")}{(d.TwoSided ? " two-sided" : "")}"));
    }
    Console.WriteLine($"{dump.Draws.Count} draw calls, {dump.Vertices} vertices");
    return 0;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
Raylib.InitWindow(540, 960, "replay");
Raylib.SetTargetFPS(0);
Replay.PlainPixels = args.Contains("--plain-pixels");
Replay.NoFill = args.Contains("--no-fill");
int flushAt = Array.IndexOf(args, "--flush-vertices");
if (flushAt >= 0 && flushAt + 1 < args.Length) Replay.FlushVertices = int.Parse(args[flushAt + 1], CultureInfo.InvariantCulture);
var scene = new Replay(dump);
const int Warm = 60;
var frameMs = new List<double>();
var issueMs = new List<double>();
var issueCpuMs = new List<double>();
long last = 0;
for (int f = 0; f < frames + Warm; f++)
{
    long start = Stopwatch.GetTimestamp();
    double cpuStart = ThreadCpu.Ms();
    if (last != 0 && f > Warm) frameMs.Add((start - last) * 1000.0 / Stopwatch.Frequency);
    last = start;
    Raylib.BeginDrawing();
    scene.Draw();
    if (f > Warm)
    {
        issueMs.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        issueCpuMs.Add(ThreadCpu.Ms() - cpuStart);
    }
    if (shot is not null && f == frames + Warm - 1)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, shot);
        Raylib.UnloadImage(img);
    }
    Raylib.EndDrawing();
}
scene.Unload();
Raylib.CloseWindow();
var (fm, fp) = Summary(frameMs);
var (im, ip) = Summary(issueMs);
var (cm, _) = Summary(issueCpuMs);
Console.WriteLine(FormattableString.Invariant(
    $"replay over {frameMs.Count} warm frames: frame {fm:F3} ms mean, {fp:F3} ms p99; issuing {im:F3} ms mean, {ip:F3} ms p99 ({cm:F3} ms of this thread's CPU); {dump.Draws.Count} draw calls, {dump.Vertices} vertices a frame"));
return 0;

static (double mean, double p99) Summary(List<double> xs)
{
    if (xs.Count == 0) return (0, 0);
    var s = xs.ToArray();
    Array.Sort(s);
    return (s.Average(), s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
}

static partial class Gl
{
    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    public static partial void Flush();
}

// The CPU time of the calling thread: what issuing costs this thread whatever else the machine runs.
static class ThreadCpu
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGettime(int clock, out ClockTime t);

    struct ClockTime { public long Sec, Nsec; }

    public static double Ms() => ClockGettime(3, out var t) == 0 ? t.Sec * 1000.0 + t.Nsec / 1e6 : 0;
}

sealed record DumpMesh(int Count, float[] Positions, float[] Normals, byte[]? Colors, float[]? Tangents);

sealed record DumpDraw(byte Kind, int Mesh, bool TwoSided, bool Unlit, float Emission, Color Color, Matrix4x4[] Matrices);

sealed class Dump
{
    public Camera3D View;
    public float Near, Far;
    public Color SkyTop, SkyBottom;
    public Vector3 LightDir, LightColor, Ambient, FogColor, Eye;
    public Vector2 FogRange;
    public readonly List<(string vs, string fs)> Shaders = new();
    public readonly List<DumpMesh> Meshes = new();
    public readonly List<DumpDraw> Draws = new();
    public readonly Vector3[] Sky = new Vector3[4];

    public long Vertices => Draws.Sum(d => (long)Meshes[d.Mesh].Count * d.Matrices.Length);

    public static Dump Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "ZDD2") throw new InvalidDataException($"{path} is not a draw dump");
        var d = new Dump();
        d.View = new Camera3D { Position = V3(r), Target = V3(r), Up = V3(r), FovY = r.ReadSingle(), Projection = CameraProjection.Perspective };
        d.Near = r.ReadSingle(); d.Far = r.ReadSingle();
        d.SkyTop = C(r); d.SkyBottom = C(r);
        d.LightDir = V3(r); d.LightColor = V3(r); d.Ambient = V3(r); d.FogColor = V3(r);
        d.FogRange = new Vector2(r.ReadSingle(), r.ReadSingle()); d.Eye = V3(r);
        int shaders = r.ReadInt32();
        for (int i = 0; i < shaders; i++) d.Shaders.Add((r.ReadString(), r.ReadString()));
        int meshes = r.ReadInt32();
        for (int i = 0; i < meshes; i++)
        {
            int n = r.ReadInt32();
            var pos = Floats(r, n * 3);
            var nor = Floats(r, n * 3);
            var col = r.ReadBoolean() ? r.ReadBytes(n * 4) : null;
            var tan = r.ReadBoolean() ? Floats(r, n * 4) : null;
            d.Meshes.Add(new DumpMesh(n, pos, nor, col, tan));
        }
        int draws = r.ReadInt32();
        for (int i = 0; i < draws; i++)
        {
            byte kind = r.ReadByte(); int mesh = r.ReadInt32(); bool two = r.ReadBoolean(); bool unlit = r.ReadBoolean();
            float em = r.ReadSingle(); var c = C(r);
            var ms = new Matrix4x4[r.ReadInt32()];
            for (int k = 0; k < ms.Length; k++)
            {
                var f = Floats(r, 16);
                ms[k] = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            }
            d.Draws.Add(new DumpDraw(kind, mesh, two, unlit, em, c, ms));
        }
        for (int i = 0; i < 4; i++) d.Sky[i] = V3(r);
        return d;
    }

    static float[] Floats(BinaryReader r, int n)
    {
        var bytes = r.ReadBytes(n * 4);
        var f = new float[n];
        Buffer.BlockCopy(bytes, 0, f, 0, bytes.Length);
        return f;
    }

    static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static Color C(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}

/// <summary>The dump on the GPU: each mesh uploaded once (twice for instanced use), the three shaders, one material each.</summary>
sealed unsafe class Replay
{
    public static bool PlainPixels, NoFill;
    public static int FlushVertices = 16000;

    readonly Dump d;
    readonly Mesh[] plain, instanced;
    readonly Shader[] shaders;
    readonly Material[] materials;
    readonly int[] surfaceLoc;

    public Replay(Dump d)
    {
        this.d = d;
        plain = d.Meshes.Select(Upload).ToArray();
        instanced = d.Meshes.Select(Upload).ToArray();
        shaders = new Shader[d.Shaders.Count];
        materials = new Material[d.Shaders.Count];
        surfaceLoc = new int[d.Shaders.Count];
        for (int i = 0; i < shaders.Length; i++)
        {
            // --plain-pixels: every pixel one colour, so the varyings go unused: what shading and its inputs cost.
            var fs = PlainPixels ? "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(0.8, 0.5, 0.5, 1.0); }\n" : d.Shaders[i].fs;
            var s = Raylib.LoadShaderFromMemory(d.Shaders[i].vs, fs);
            if (i == 1) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            Set3(s, "lightDir", Vector3.Normalize(d.LightDir));
            Set3(s, "lightColor", d.LightColor);
            Set3(s, "ambient", d.Ambient);
            Set3(s, "fogColor", d.FogColor);
            var fr = d.FogRange;
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), &fr, ShaderUniformDataType.Vec2);
            Set3(s, "viewPos", d.Eye);
            surfaceLoc[i] = Raylib.GetShaderLocation(s, "surface");
            shaders[i] = s;
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Shader = s;
        }
    }

    static void Set3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec3);

    static Mesh Upload(DumpMesh m)
    {
        var g = new Mesh { VertexCount = m.Count, TriangleCount = m.Count / 3 };
        g.Vertices = (float*)Raylib.MemAlloc((uint)(m.Positions.Length * 4));
        g.Normals = (float*)Raylib.MemAlloc((uint)(m.Normals.Length * 4));
        for (int i = 0; i < m.Positions.Length; i++) { g.Vertices[i] = m.Positions[i]; g.Normals[i] = m.Normals[i]; }
        if (m.Colors is not null)
        {
            g.Colors = (byte*)Raylib.MemAlloc((uint)m.Colors.Length);
            for (int i = 0; i < m.Colors.Length; i++) g.Colors[i] = m.Colors[i];
        }
        if (m.Tangents is not null)
        {
            g.Tangents = (float*)Raylib.MemAlloc((uint)(m.Tangents.Length * 4));
            for (int i = 0; i < m.Tangents.Length; i++) g.Tangents[i] = m.Tangents[i];
        }
        Raylib.UploadMesh(&g, false);
        return g;
    }

    public void Draw()
    {
        Raylib.ClearBackground(d.SkyBottom);
        Rlgl.SetClipPlanes(d.Near, d.Far);
        Raylib.BeginMode3D(d.View);
        // --no-fill: everything clipped to one pixel, so only the vertex side of the renderer works.
        if (NoFill)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 1, 1);
        }
        int since = 0;
        foreach (var draw in d.Draws)
        {
            // 0 painted (merged two-sided scenery), 1 lit one-off, 2 lit instanced, 3 baked (merged one-sided):
            // the game's shaders are stored lit, instanced, painted, baked.
            int s = draw.Kind switch { 0 => 2, 2 => 1, 3 => 3, _ => 0 };
            materials[s].Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
            var surface = new Vector2(draw.Emission, draw.Unlit ? 1 : 0);
            Raylib.SetShaderValue(shaders[s], surfaceLoc[s], &surface, ShaderUniformDataType.Vec2);
            if (draw.TwoSided) Rlgl.DisableBackfaceCulling();
            if (draw.Kind == 2)
                fixed (Matrix4x4* p = draw.Matrices) Raylib.DrawMeshInstanced(instanced[draw.Mesh], materials[s], p, draw.Matrices.Length);
            else Raylib.DrawMesh(plain[draw.Mesh], materials[s], draw.Matrices[0]);
            if (draw.TwoSided) Rlgl.EnableBackfaceCulling();
            // Handed to the renderer in pieces as the game does (FlushVertices; 0 = only at the end).
            since += d.Meshes[draw.Mesh].Count * draw.Matrices.Length;
            if (FlushVertices > 0 && since >= FlushVertices)
            {
                Gl.Flush();
                since = 0;
            }
        }
        if (FlushVertices > 0) Gl.Flush();
        // The sky where nothing was drawn, as the game paints it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Vert(d.Sky[0], d.SkyTop); Vert(d.Sky[1], d.SkyBottom); Vert(d.Sky[2], d.SkyBottom); Vert(d.Sky[3], d.SkyTop);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    static void Vert(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Unload()
    {
        foreach (var m in plain) Raylib.UnloadMesh(m);
        foreach (var m in instanced) Raylib.UnloadMesh(m);
        foreach (var s in shaders) Raylib.UnloadShader(s);
    }
}
