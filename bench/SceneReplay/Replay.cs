/*
 * Replays a loaded dump through raylib. The constructor uploads the meshes, compiles the shaders
 * and sets the uniforms that stay the same for all draws; Draw then sets only the colour and
 * surface values per draw, issues the meshes and fills in the sky. It needs an open window from
 * construction until Unload, and Draw belongs between BeginDrawing and EndDrawing. Meshes and
 * shaders are found by their index in the dump, so the arrays here keep its order.
 */
using System.Numerics;
using Raylib_cs;

/// <summary>The dump on the GPU: each mesh uploaded once (twice for instanced use), the three shaders, one material each.</summary>
sealed unsafe class Replay
{
    /// <summary>
    /// PlainPixels is read only while the shaders are compiled, so it must be set before
    /// construction; NoFill is read on each Draw.
    /// </summary>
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
        // DrawMeshInstanced attaches per-instance attributes to the mesh's vertex array; a second
        // upload keeps them off the plain copies.
        instanced = d.Meshes.Select(Upload).ToArray();
        shaders = new Shader[d.Shaders.Count];
        materials = new Material[d.Shaders.Count];
        surfaceLoc = new int[d.Shaders.Count];
        for (int i = 0; i < shaders.Length; i++)
        {
            // --plain-pixels: every pixel one colour, so the varyings go unused: what shading and its inputs cost.
            var fs = PlainPixels ? "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(0.8, 0.5, 0.5, 1.0); }\n" : d.Shaders[i].fs;
            var s = Raylib.LoadShaderFromMemory(d.Shaders[i].vs, fs);
            // Shader 1 is the instanced one: raylib feeds the per-instance matrices to the
            // attribute whose location is in this slot.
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

    /// <summary>
    /// A uniform the compiler dropped, as with plain pixels, has location -1, and setting it does
    /// nothing.
    /// </summary>
    static void Set3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec3);

    static Mesh Upload(DumpMesh m)
    {
        var g = new Mesh { VertexCount = m.Count, TriangleCount = m.Count / 3 };
        // Allocated with raylib's own allocator because UnloadMesh frees these arrays along with
        // the GPU buffers.
        g.Vertices = (float*)Raylib.MemAlloc((uint)(m.Positions.Length * 4));
        g.Normals = (float*)Raylib.MemAlloc((uint)(m.Normals.Length * 4));
        // One loop copies both arrays, which relies on normals being as long as positions.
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
        // Must come before BeginMode3D, which builds the projection from these planes.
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
            // Only kind 2 draws all its matrices; the others use the first alone.
            if (draw.Kind == 2)
                fixed (Matrix4x4* p = draw.Matrices) Raylib.DrawMeshInstanced(instanced[draw.Mesh], materials[s], p, draw.Matrices.Length);
            else Raylib.DrawMesh(plain[draw.Mesh], materials[s], draw.Matrices[0]);
            if (draw.TwoSided) Rlgl.EnableBackfaceCulling();
            // Handed to the renderer in pieces as the game does (FlushVertices; 0 = only at the end).
            since += d.Meshes[draw.Mesh].Count * draw.Matrices.Length;
            // With the default 16,000, draws of 9,000 and 8,000 vertices flush after the second,
            // and the count restarts at 0 rather than 1,000.
            if (FlushVertices > 0 && since >= FlushVertices)
            {
                Gl.Flush();
                since = 0;
            }
        }
        if (FlushVertices > 0) Gl.Flush();
        // The sky where nothing was drawn, as the game paints it.
        Rlgl.DrawRenderBatchActive();
        // The quad is only queued until the batch is drawn below, so culling has to stay off until
        // then for it to show whichever way it winds.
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
        // The colour goes first because Vertex3f stores the current colour with the vertex.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Call it before CloseWindow, while the GL context still exists.
    /// </summary>
    public void Unload()
    {
        foreach (var m in plain) Raylib.UnloadMesh(m);
        foreach (var m in instanced) Raylib.UnloadMesh(m);
        foreach (var s in shaders) Raylib.UnloadShader(s);
    }
}
