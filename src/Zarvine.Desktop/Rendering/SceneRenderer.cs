using System.Numerics;
using Raylib_cs;
using Zarvine.Platform;
using PColor = Zarvine.Platform.Color;
using PMesh = Zarvine.Platform.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using Material = Raylib_cs.Material;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the loaded scenes: the sky gradient of the camera, every mesh renderer with the
/// lit shader, trails as camera-facing ribbons and particles as soft camera-facing quads. The world is
/// left-handed and the drawing space right-handed, so every position and direction has its X mirrored.
/// Its shaders, shapes and textures are made when something 3D is first drawn (a sky alone needs none of
/// them: the boot card), or part by part by <see cref="PrepareSome"/>: the window shows its first frame sooner.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    LitShader lit = null!, litInstanced = null!, litBaked = null!, litBakedTwoSided = null!;
    readonly Log? log;
    Material material, bakedMaterial, bakedTwoSidedMaterial;
    SceneLight sceneLight;
    readonly RMesh[] primitives = new RMesh[6];
    // Own copies for instanced drawing: it leaves per-copy attributes switched on in the mesh's vertex array.
    readonly RMesh[] instancedPrimitives = new RMesh[6];
    readonly MeshBuilder[] shapes = new MeshBuilder[6];
    // The round shapes with fewer faces, for what stands far down the path in the fog.
    readonly MeshBuilder[] coarseShapes = new MeshBuilder[6];
    readonly RMesh[] coarsePrimitives = new RMesh[6];
    readonly RMesh[] coarseInstanced = new RMesh[6];
    readonly Dictionary<PMesh, (MeshBuilder built, int version)> customShapes = new();
    StaticBatches statics = null!;
    int shapesLoad = -1;
    // Which shapes have coarse triangles of their own, by shape.
    readonly bool[] hasCoarse = new bool[6];
    readonly CullPass pass = new();
    readonly Dictionary<PMesh, (RMesh mesh, int version)> custom = new();
    readonly List<MeshRenderer> meshes = new(256);
    readonly List<TrailRenderer> trails = new(16);
    readonly List<ParticleSystem> particles = new(16);
    readonly List<Camera> cameras = new(4);
    Light? light;
    Texture2D softDot;
    TrailRibbons ribbons = null!;

    /// <summary>Mesh renderers drawn in the last frame (all merged ones counted, seen or not).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>When set, the next frame's 3D draws are recorded into it.</summary>
    public DrawDump? Dump { get; set; }

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices sent with those draw calls in the last frame.</summary>
    public int DrawnVertices { get; private set; }

    /// <summary>A renderer whose GPU parts wait for their first use; a shader that does not compile is told to <paramref name="log"/>.</summary>
    public SceneRenderer(Log? log = null) => this.log = log;

    /// <summary>Makes the shaders, shapes and textures now, unless they are made; true when this call made (the rest of) them.</summary>
    public bool Prepare()
    {
        if (Prepared) return false;
        while (!PrepareSome()) { }
        return true;
    }

    /// <summary>Whether the shaders, shapes and textures are made.</summary>
    public bool Prepared => madeParts == Parts;

    // Made one at a time by PrepareSome: the four lit shaders, the shapes, the particle dot and the ribbons.
    const int Parts = 6;
    int madeParts;

    /// <summary>
    /// Makes the next part still to be made (one shader, or the shapes, or the particle dot and the ribbons'
    /// shader, a few milliseconds each), so that frames with time to spare make them one by one; true once
    /// all are made.
    /// </summary>
    public bool PrepareSome()
    {
        if (Prepared) return true;
        switch (madeParts)
        {
            case 0:
                lit = new LitShader();
                material = Raylib.LoadMaterialDefault();
                material.Shader = lit.Shader;
                if (!lit.Valid) log?.Error("The lit shader did not compile; meshes are drawn unlit");
                break;
            case 1:
                litInstanced = new LitShader(instanced: true);
                break;
            case 2:
                litBakedTwoSided = new LitShader(baked: true, twoSided: true);
                bakedTwoSidedMaterial = Raylib.LoadMaterialDefault();
                bakedTwoSidedMaterial.Shader = litBakedTwoSided.Shader;
                break;
            case 3:
                litBaked = new LitShader(baked: true);
                bakedMaterial = Raylib.LoadMaterialDefault();
                bakedMaterial.Shader = litBaked.Shader;
                break;
            case 4:
                MakeShapes();
                break;
            default:
                var img = Raylib.GenImageGradientRadial(64, 64, 0.1f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
                softDot = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
                Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
                ribbons = new TrailRibbons();
                break;
        }
        return ++madeParts == Parts;
    }

    void MakeShapes()
    {
        shapes[(int)PrimitiveType.Cube] = MeshBuilder.Cube();
        shapes[(int)PrimitiveType.Sphere] = MeshBuilder.Sphere();
        shapes[(int)PrimitiveType.Cylinder] = MeshBuilder.Cylinder();
        shapes[(int)PrimitiveType.Capsule] = MeshBuilder.Capsule();
        shapes[(int)PrimitiveType.Plane] = MeshBuilder.Plane();
        shapes[(int)PrimitiveType.Cone] = MeshBuilder.Cone();
        coarseShapes[(int)PrimitiveType.Cube] = shapes[(int)PrimitiveType.Cube];
        coarseShapes[(int)PrimitiveType.Plane] = shapes[(int)PrimitiveType.Plane];
        coarseShapes[(int)PrimitiveType.Sphere] = MeshBuilder.Sphere(subdivisions: 0);
        coarseShapes[(int)PrimitiveType.Cylinder] = MeshBuilder.Cylinder(sides: 6);
        coarseShapes[(int)PrimitiveType.Capsule] = MeshBuilder.Capsule(sides: 6, capRings: 2);
        coarseShapes[(int)PrimitiveType.Cone] = MeshBuilder.Cone(sides: 6);
        for (int i = 0; i < shapes.Length; i++)
        {
            primitives[i] = Upload(shapes[i]);
            instancedPrimitives[i] = Upload(shapes[i]);
            bool own = coarseShapes[i] != shapes[i];
            hasCoarse[i] = own;
            coarsePrimitives[i] = own ? Upload(coarseShapes[i]) : primitives[i];
            coarseInstanced[i] = own ? Upload(coarseShapes[i]) : instancedPrimitives[i];
        }
        statics = new StaticBatches(t => shapes[(int)t], CustomShape, t => coarseShapes[(int)t] == shapes[(int)t] ? null : coarseShapes[(int)t]);
    }

    public bool ShaderValid
    {
        get
        {
            Prepare();
            return lit.Valid;
        }
    }

    public RMesh Primitive(PrimitiveType t)
    {
        Prepare();
        return primitives[(int)t];
    }

    public Material LitMaterial
    {
        get
        {
            Prepare();
            return material;
        }
    }

    public LitShader Lit
    {
        get
        {
            Prepare();
            return lit;
        }
    }

    public Texture2D SoftDot
    {
        get
        {
            Prepare();
            return softDot;
        }
    }

    public static RMesh Upload(MeshBuilder b)
    {
        int n = b.Positions.Count;
        var m = new RMesh { VertexCount = n, TriangleCount = n / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            var p = b.Positions[i];
            var q = b.Normals[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
        }
        if (b.Backs.Count == n)
        {
            m.Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                var c = b.Backs[i];
                m.Tangents[i * 4] = c.X; m.Tangents[i * 4 + 1] = c.Y; m.Tangents[i * 4 + 2] = c.Z; m.Tangents[i * 4 + 3] = 1;
            }
        }
        if (b.Colors.Count == n)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                uint c = b.Colors[i];
                m.Colors[i * 4] = (byte)(c >> 24); m.Colors[i * 4 + 1] = (byte)(c >> 16);
                m.Colors[i * 4 + 2] = (byte)(c >> 8); m.Colors[i * 4 + 3] = (byte)c;
            }
        }
        Raylib.UploadMesh(&m, false);
        return m;
    }

    public static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static RColor ToRl(PColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255 + 0.5f));

    static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    /// <summary>The model matrix in the drawing space (mirror · world · mirror), ready for the GPU.</summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var q = new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W);
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(M(position));
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The camera that draws: the enabled one with the highest depth (the first of equals).</summary>
    public Camera? MainCamera => cameras.Count == 0 ? null : Best();

    Camera Best()
    {
        var best = cameras[0];
        for (int i = 1; i < cameras.Count; i++)
            if (cameras[i].depth > best.depth) best = cameras[i];
        return best;
    }

    Engine? collectedFrom;
    int collectedTree = -1;

    /// <summary>The scene's renderers, cameras and light; walked again only when the object tree changed.</summary>
    void Collect(Engine engine)
    {
        if (ReferenceEquals(engine, collectedFrom) && engine.TreeVersion == collectedTree) return;
        collectedFrom = engine;
        collectedTree = engine.TreeVersion;
        meshes.Clear();
        trails.Clear();
        particles.Clear();
        cameras.Clear();
        light = null;
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    void Walk(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            switch (c)
            {
                case MeshRenderer mr: meshes.Add(mr); break;
                case TrailRenderer tr: trails.Add(tr); break;
                case ParticleSystem ps: particles.Add(ps); break;
                case Camera cam: cameras.Add(cam); break;
                case Light l: light ??= l; break;
                case Canvas: return;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i).gameObject);
    }

    /// <summary>Draws the sky and the 3D scene into the current frame; <paramref name="shake"/> becomes the camera's shake offset.</summary>
    public void Draw(Engine engine, int width, int height, Vector3 shake)
    {
        Collect(engine);
        var cam = MainCamera;
        if (cam is null)
        {
            Raylib.ClearBackground(new RColor(236, 232, 244, 255));
            return;
        }
        // Clearing also resets the depth buffer; the sky's gradient is painted after the opaque scene.
        Raylib.ClearBackground(ToRl(cam.skyBottom));

        // The device's vibration shakes whichever camera is drawing.
        cam.shakeOffset = shake;
        var ct = cam.transform;
        var eye = ct.position + cam.shakeOffset;
        var view = new Camera3D
        {
            Position = M(eye),
            Target = M(eye + ct.forward),
            Up = M(ct.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(MathF.Max(0.01f, cam.nearClipPlane), MathF.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane));
        if (meshes.Count > 0 || trails.Count > 0 || particles.Count > 0 || Dump is not null) Prepare();
        if (!Prepared)
        {
            // The sky alone, as the full path below draws it when there is nothing in front of it.
            DrawnMeshes = DrawCalls = DrawnVertices = 0;
            Raylib.BeginMode3D(view);
            Rlgl.DrawRenderBatchActive();
            GlFlush.Now();
            DrawSky(view, cam, width / (float)Math.Max(1, height));
            Raylib.EndMode3D();
            return;
        }

        Vector3 lightDir = new(-0.35f, -1f, 0.45f), lightCol = new(1, 0.97f, 0.92f), amb = new(0.45f, 0.45f, 0.5f);
        if (light is not null)
        {
            lightDir = M(light.transform.forward);
            lightCol = Rgb(light.color) * light.intensity;
            amb = Rgb(light.ambient);
        }
        lit.SetScene(lightDir, lightCol, amb, Rgb(cam.fogColor), new Vector2(cam.fogStart, cam.fogEnd), view.Position);
        if (litInstanced.Valid) litInstanced.SetScene(lightDir, lightCol, amb, Rgb(cam.fogColor), new Vector2(cam.fogStart, cam.fogEnd), view.Position);
        if (litBakedTwoSided.Valid) litBakedTwoSided.SetScene(lightDir, lightCol, amb, Rgb(cam.fogColor), new Vector2(cam.fogStart, cam.fogEnd), view.Position);
        if (litBaked.Valid) litBaked.SetScene(lightDir, lightCol, amb, Rgb(cam.fogColor), new Vector2(cam.fogStart, cam.fogEnd), view.Position);
        sceneLight = SceneLight.Of(lightDir, lightCol, amb);

        Dump?.Scene(view, MathF.Max(0.01f, cam.nearClipPlane), MathF.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane), ToRl(cam.skyTop), ToRl(cam.skyBottom),
            lightDir, lightCol, amb, Rgb(cam.fogColor), new Vector2(cam.fogStart, cam.fogEnd), lit, litInstanced, litBakedTwoSided, litBaked);
        ribbons.Prepare(trails, engine.Time.time, view.Position);
        Raylib.BeginMode3D(view);
        var frustum = new Frustum(eye, ct.forward, ct.up, ct.right, cam.fieldOfView, width / (float)Math.Max(1, height), cam.farClipPlane, cam.fogEnd, height);
        DrawMeshes(engine, frustum, view, cam, width / (float)Math.Max(1, height));
        ribbons.Draw();
        DrawParticles(view);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The still scenery as merged batches, then the moving opaque shapes one instanced draw per look, then
    /// what is left (see-through, custom, one of a kind) one by one in scene order, over the opaque. What
    /// is drawn, in which order and in which groups, is the cull pass's; this issues it.
    /// </summary>
    void DrawMeshes(Engine engine, in Frustum frustum, in Camera3D view, Camera cam, float aspect)
    {
        sinceFlush = 0;
        DrawCalls = 0;
        DrawnVertices = 0;
        if (engine.Scenes.LoadCount != shapesLoad)
        {
            // The triangles of the last scene's custom meshes are not needed again.
            shapesLoad = engine.Scenes.LoadCount;
            customShapes.Clear();
        }
        statics.Update(engine.Scenes.LoadCount, meshes, sceneLight, merge: litBaked.Valid && litBakedTwoSided.Valid);
        DrawnMeshes = statics.MergedCount;
        pass.Run(frustum, statics.Batches, statics.Loose, statics.LooseWorld, statics.LooseLook, litInstanced.Valid, hasCoarse);
        PackInstances();
        var order = pass.Batches;
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            var gpu = pass.BatchCoarse(i) ? b.Coarse : b.Gpu;
            if (gpu.VertexCount == 0) continue;
            (b.TwoSided ? litBakedTwoSided : litBaked).SetSurface(0, b.Unlit);
            if (b.TwoSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(gpu, b.TwoSided ? bakedTwoSidedMaterial : bakedMaterial, Matrix4x4.Identity);
            Dump?.Add(b.TwoSided ? DrawDump.Kind.BakedTwoSided : DrawDump.Kind.Baked, gpu, b.TwoSided, b.Unlit, 0, RColor.White, new[] { Matrix4x4.Identity });
            if (b.TwoSided) Rlgl.EnableBackfaceCulling();
            DrawCalls++;
            DrawnVertices += gpu.VertexCount;
            FlushEvery(gpu.VertexCount);
        }

        foreach (var ((look, coarse), list) in pass.Groups)
        {
            int shape = (int)look.Shape;
            if (list.Count == 1)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = look.Color;
                lit.SetSurface(look.Emission, look.Unlit);
                Raylib.DrawMesh(coarse ? coarsePrimitives[shape] : primitives[shape], material, Matrix4x4.Transpose(list[0]));
                Dump?.Add(DrawDump.Kind.Lit, coarse ? coarsePrimitives[shape] : primitives[shape], false, look.Unlit, look.Emission, look.Color, Transposed(list));
            }
            else
            {
                litInstanced.SetSurface(look.Emission, look.Unlit);
                DrawInstanced(coarse ? coarseInstanced[shape] : instancedPrimitives[shape], look.Color, packedAt[list], list.Count);
                Dump?.Add(DrawDump.Kind.Instanced, coarse ? coarsePrimitives[shape] : primitives[shape], false, look.Unlit, look.Emission, look.Color, Transposed(list));
            }
            DrawnMeshes += list.Count;
            DrawnVertices += list.Count * (coarse ? coarsePrimitives[shape] : primitives[shape]).VertexCount;
            DrawCalls++;
            FlushEvery(list.Count * (coarse ? coarsePrimitives[shape] : primitives[shape]).VertexCount);
        }
        // Hand the opaque scene to the renderer now: a software rasteriser's threads start filling it while
        // this thread goes on with the sky, the see-through shapes, the trail, the particles and the UI.
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        sinceFlush = 0;
        // The sky after the opaque shapes and before the see-through ones: only the pixels nothing covers are painted.
        DrawSky(view, cam, aspect);
        var single = pass.Single;
        for (int i = 0; i < single.Count; i++) DrawMesh(single[i]);
    }

    /// <summary>
    /// The copies of every instance group this frame, in one buffer handed over once, before the first draw:
    /// a buffer made and dropped for each group (as the library's instanced draw does) makes a driver that
    /// runs on its own thread wait for it at every group.
    /// </summary>
    void PackInstances()
    {
        int total = 0;
        foreach (var list in pass.Groups.Values)
            if (list.Count > 1) total += list.Count;
        packedAt.Clear();
        if (total == 0) return;
        if (total > instanceCapacity)
        {
            if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
            instanceCapacity = Math.Max(total, instanceCapacity * 2);
            instanceVbo = Rlgl.LoadVertexBuffer(null, instanceCapacity * sizeof(Matrix4x4), true);
            Array.Resize(ref instanceData, instanceCapacity);
        }
        int at = 0;
        foreach (var list in pass.Groups.Values)
        {
            if (list.Count <= 1) continue;
            packedAt[list] = at;
            // The shader's attribute takes each matrix's columns one after another: the matrix as worked out.
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).CopyTo(instanceData.AsSpan(at));
            at += list.Count;
        }
        fixed (Matrix4x4* p = instanceData) Rlgl.UpdateVertexBuffer(instanceVbo, p, total * sizeof(Matrix4x4), 0);
    }

    /// <summary>The copies <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of the packed buffer, drawn as <paramref name="mesh"/> in one call.</summary>
    void DrawInstanced(RMesh mesh, RColor color, int first, int count)
    {
        var shader = litInstanced.Shader;
        Rlgl.EnableShader(shader.Id);
        var diffuse = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(instanceVbo);
        uint loc = (uint)shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.EnableVertexAttribute(loc + k);
            Rlgl.SetVertexAttribute(loc + k, 4, GlFloat, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)k * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(loc + k, 1);
        }
        Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    /// <summary>The matrices in the layout the library's own draws take (and a dump replays), for the dump only.</summary>
    static Matrix4x4[] Transposed(List<Matrix4x4> list)
    {
        var a = new Matrix4x4[list.Count];
        for (int k = 0; k < a.Length; k++) a[k] = Matrix4x4.Transpose(list[k]);
        return a;
    }

    const int GlFloat = 0x1406;
    uint instanceVbo;
    int instanceCapacity;
    Matrix4x4[] instanceData = [];
    readonly Dictionary<List<Matrix4x4>, int> packedAt = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The sky's vertical gradient (top colour at the top of the screen) as one quad just inside the far
    /// plane, filling the whole view, drawn with the depth test so that it lands only where the scene left
    /// the clear depth.
    /// </summary>
    void DrawSky(in Camera3D view, Camera cam, float aspect)
    {
        var f = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(f, view.Up));
        var up = Vector3.Cross(right, f);
        float far = MathF.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane) * 0.98f;
        float tanV = MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2);
        // A touch wider than the view, so no edge pixel is left out.
        var centre = view.Position + f * far;
        var u = up * (far * tanV * 1.02f);
        var r = right * (far * tanV * aspect * 1.02f);
        RColor top = ToRl(cam.skyTop), bottom = ToRl(cam.skyBottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Vert(centre - r + u, top);
        Vert(centre - r - u, bottom);
        Vert(centre + r - u, bottom);
        Vert(centre + r + u, top);
        Rlgl.End();
        Dump?.Sky(centre - r + u, centre - r - u, centre + r - u, centre + r + u);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    MeshBuilder CustomShape(PMesh m)
    {
        if (customShapes.TryGetValue(m, out var hit) && hit.version == m.version) return hit.built;
        var built = MeshBuilder.FromWorldMesh(m.vertices, m.triangles);
        customShapes[m] = (built, m.version);
        return built;
    }

    void DrawMesh(MeshRenderer mr)
    {
        var mat = mr.sharedMaterial;
        RMesh gpu;
        bool twoSided = false;
        if (mr.shape == PrimitiveType.Custom)
        {
            if (mr.mesh is null) return;
            gpu = CustomMesh(mr.mesh);
            if (gpu.VertexCount == 0) return;
            twoSided = true;
        }
        else gpu = primitives[(int)mr.shape];
        var t = mr.transform;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color);
        lit.SetSurface(mat.emission, mat.unlit);
        if (twoSided) Rlgl.DisableBackfaceCulling();
        var model = Model(t.position, t.rotation, t.lossyScale);
        Raylib.DrawMesh(gpu, material, model);
        Dump?.Add(DrawDump.Kind.Lit, gpu, twoSided, mat.unlit, mat.emission, ToRl(mat.color), new[] { model });
        DrawnVertices += gpu.VertexCount;
        if (twoSided) Rlgl.EnableBackfaceCulling();
        DrawnMeshes++;
        DrawCalls++;
    }

    RMesh CustomMesh(PMesh m)
    {
        if (custom.TryGetValue(m, out var hit) && hit.version == m.version) return hit.mesh;
        if (hit.mesh.VertexCount > 0) Raylib.UnloadMesh(hit.mesh);
        var built = MeshBuilder.FromWorldMesh(m.vertices, m.triangles);
        var gpu = built.Positions.Count > 0 ? Upload(built) : default;
        custom[m] = (gpu, m.version);
        return gpu;
    }

    static void Vert(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawParticles(Camera3D view)
    {
        if (particles.Count == 0) return;
        var f = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(f, view.Up));
        var up = Vector3.Cross(right, f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < particles.Count; k++)
        {
            var ps = particles[k];
            if (ps.shape != ParticleShape.Soft) continue;
            var c = ps.material.color;
            var list = ps.Particles;
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var p = ref list[i];
                float t = p.life <= 0 ? 1 : Math.Clamp(p.age / p.life, 0f, 1f);
                float s = p.size * (1f - 0.6f * t);
                float a = c.a * (1f - t * t);
                var pos = M(p.position);
                var r = right * s;
                var u = up * s;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4f(c.r, c.g, c.b, a);
                Rlgl.TexCoord2f(0, 0); V(pos - r + u);
                Rlgl.TexCoord2f(0, 1); V(pos - r - u);
                Rlgl.TexCoord2f(1, 1); V(pos + r - u);
                Rlgl.TexCoord2f(1, 0); V(pos + r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawFlakes(right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Confetti: sharp little paper rectangles, each turning in the view and tumbling (its width swings through edge-on), fading only at the very end.</summary>
    void DrawFlakes(Vector3 right, Vector3 up)
    {
        // A fresh batch, so the flakes are drawn untextured rather than with the glow's picture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < particles.Count; k++)
        {
            var ps = particles[k];
            if (ps.shape != ParticleShape.Flake) continue;
            var list = ps.Particles;
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var p = ref list[i];
                float t = p.life <= 0 ? 1 : Math.Clamp(p.age / p.life, 0f, 1f);
                float a = p.color.a * Math.Clamp((1f - t) * 5f, 0f, 1f);
                var (sin, cos) = MathF.SinCos(p.spin);
                var along = right * cos + up * sin;
                var across = up * cos - right * sin;
                // Paper seen turning over: the long side shrinks towards edge-on and back, never quite vanishing.
                float w = p.size * (0.2f + 0.8f * MathF.Abs(MathF.Cos(p.tumble)));
                var r = along * w;
                var u = across * (p.size * 0.55f);
                var pos = M(p.position);
                // The side turned away is a little darker, so a tumbling flake flickers like paper.
                float shade = MathF.Cos(p.tumble) >= 0 ? 1f : 0.78f;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4f(p.color.r * shade, p.color.g * shade, p.color.b * shade, a);
                V(pos - r + u); V(pos - r - u); V(pos + r - u); V(pos + r + u);
            }
        }
        Rlgl.End();
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Vertices after which the draws so far are handed to the renderer. A software rasteriser bins a frame's
    /// triangles on this thread and fills them on its own threads only once handed over: in pieces, the
    /// filling of one goes on while the next is binned, and a heavy frame costs this thread less. Each
    /// piece has a cost of its own, so not many more than a few a frame.
    /// </summary>
    public const int FlushVertices = 16000;

    int sinceFlush;

    void FlushEvery(int vertices)
    {
        sinceFlush += vertices;
        if (sinceFlush < FlushVertices) return;
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        sinceFlush = 0;
    }

    /// <summary>glFlush, where the system's OpenGL library can be reached by name; nothing elsewhere.</summary>
    static partial class GlFlush
    {
        static bool broken = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();

        public static void Now()
        {
            if (broken) return;
            try
            {
                glFlush();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                broken = true;
            }
        }

        [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
        private static partial void glFlush();
    }

    public void Dispose()
    {
        // Only what was made: the parts are made in order.
        if (madeParts > 4)
        {
            statics.Dispose();
            if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
            foreach (var m in primitives) Raylib.UnloadMesh(m);
            foreach (var m in instancedPrimitives) Raylib.UnloadMesh(m);
            for (int i = 0; i < shapes.Length; i++)
                if (coarseShapes[i] != shapes[i])
                {
                    Raylib.UnloadMesh(coarsePrimitives[i]);
                    Raylib.UnloadMesh(coarseInstanced[i]);
                }
            foreach (var (m, _) in custom.Values)
                if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        }
        if (madeParts > 1) litInstanced.Dispose();
        if (madeParts > 2) litBakedTwoSided.Dispose();
        if (madeParts > 3) litBaked.Dispose();
        if (Prepared)
        {
            Raylib.UnloadTexture(softDot);
            ribbons.Dispose();
        }
        if (madeParts > 0) lit.Dispose();
    }
}
