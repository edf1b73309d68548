/*
 * Times the showcase drawn from frozen data and logs the mean and 99th percentile frame time. The
 * real host first runs sixty frames, so that trails and particles exist and the last frame's UI
 * calls can be recorded. Meshes, trail quads and particles are then flattened into world-space
 * lists, and the timed loop draws only from these, plus the camera, light and sky settings of the
 * scene, which no longer moves. Drawing order matters: sky, meshes, ribbon, particles, then the UI
 * on top.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zarvine.Desktop.Rendering;
using Zarvine.Game;
using Zarvine.Platform;
using RColor = Raylib_cs.Color;

namespace Zarvine.Desktop;

/// <summary>
/// The showcase drawn by a plain Raylib loop, the yardstick for the real renderer's frame time: the same
/// meshes, shader, sky, trail ribbon, particles and UI drawing calls, taken once from the running scene
/// and then drawn from flat arrays every frame, with no game loop, no scene graph walk and no UI pass.
/// </summary>
public static class BareShowcase
{
    /// <summary>
    /// The engine's device must be a DesktopDevice, or the cast throws. Without a frame count in
    /// the options the timed loop runs 600 frames; the warm-up is 60 frames whatever the options
    /// say.
    /// </summary>
    public static void Run(Engine engine, DesktopOptions o, StartOptions start, Log log)
    {
        GameBoot.LoadFirstScene(engine, start);
        var device = (DesktopDevice)engine.Device;
        var script = (ScriptPlayer?)null;
        List<UiOp> ops = new();
        var items = new List<(Raylib_cs.Mesh mesh, Matrix4x4 model, RColor color, bool twoSided)>();
        var ribbon = new List<(Vector3 p, RColor c)>();
        var dots = new List<(Vector3 p, float s, Vector4 c)>();
        Camera3D view;
        Camera cam;
        Light sun;
        Raylib_cs.Mesh gem = default;

        // Run the real thing for a second, recording the UI drawing of its last frame.
        using (var host = new DesktopHost(engine, new DesktopOptions { Fps = o.Fps, Frames = 60 }, device, script))
        {
            // The record list is handed over only before the sixtieth frame (i == 59), so it holds
            // one frame's UI calls and each replay draws the UI once.
            for (int i = 0; i < 60; i++)
            {
                if (i == 59) host.UiRecord = ops;
                host.RunFrame();
            }
        }
        // The scene loaded must hold "Main Camera" and "Sun" with these components; the
        // null-forgiving marks mean a missing one ends in an exception.
        cam = engine.FindPath("Main Camera")!.GetComponent<Camera>()!;
        sun = engine.FindPath("Sun")!.GetComponent<Light>()!;
        using var scene = new SceneRenderer();
        foreach (var mr in engine.FindObjectsOfType<MeshRenderer>())
        {
            var t = mr.transform;
            // A custom shape is uploaded here and remembered in gem, because this method must
            // unload it; the other shapes are asked of the scene renderer. Custom shapes are also
            // the ones marked two-sided.
            var mesh = mr.shape == PrimitiveType.Custom ? gem = SceneRenderer.Upload(MeshBuilder.FromWorldMesh(mr.mesh!.vertices, mr.mesh.triangles)) : scene.Primitive(mr.shape);
            items.Add((mesh, SceneRenderer.Model(t.position, t.rotation, t.lossyScale), SceneRenderer.ToRl(mr.sharedMaterial.color), mr.shape == PrimitiveType.Custom));
        }
        var ct = cam.transform;
        view = new Camera3D
        {
            Position = SceneRenderer.M(ct.position),
            Target = SceneRenderer.M(ct.position + ct.forward),
            Up = SceneRenderer.M(ct.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        foreach (var tr in engine.FindObjectsOfType<TrailRenderer>())
        {
            var pts = tr.Points;
            float now = engine.Time.time;
            // Starts at 1 because each quad joins a point to the one before it; a trail with fewer
            // than two points adds nothing.
            for (int i = 1; i < pts.Count; i++)
            {
                var a = SceneRenderer.M(pts[i - 1].pos);
                var b = SceneRenderer.M(pts[i].pos);
                // Perpendicular to both the segment and the line to the camera, so the quad faces
                // the viewer. Half the width goes to each side: a startWidth of 0.4 moves the
                // edges 0.2 either way.
                var side = Vector3.Normalize(Vector3.Cross(b - a, view.Position - b)) * tr.startWidth * 0.5f;
                // A point born 0.3 s ago on a trail of 0.6 s has age 0.5, halfway between the two
                // colours.
                float age = Math.Clamp((now - pts[i].born) / tr.time, 0, 1);
                var c = SceneRenderer.ToRl(Platform.Color.Lerp(tr.startColor, tr.endColor, age));
                // Two triangles, six vertices for each segment, which is why the log line divides
                // the ribbon's count by 6.
                ribbon.Add((a - side, c)); ribbon.Add((a + side, c)); ribbon.Add((b + side, c));
                ribbon.Add((a - side, c)); ribbon.Add((b + side, c)); ribbon.Add((b - side, c));
            }
        }
        foreach (var ps in engine.FindObjectsOfType<ParticleSystem>())
            foreach (var p in ps.Particles)
            {
                var c = ps.material.color;
                // Alpha falls linearly with age: a particle at 1 s of a 4 s life keeps 75% of it.
                dots.Add((SceneRenderer.M(p.position), p.size, new Vector4(c.r, c.g, c.b, c.a * (1 - p.age / p.life))));
            }

        // The camera's own right and up axes, worked out once since the view stays fixed, turn
        // every particle quad towards the screen.
        var f = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(f, view.Up));
        var up = Vector3.Cross(right, f);
        var material = scene.LitMaterial;
        var times = new List<double>();
        int frames = o.Frames ?? 600;
        long last = 0;
        for (int n = 0; n < frames && !Raylib.WindowShouldClose(); n++)
        {
            long now = Stopwatch.GetTimestamp();
            // Measured from one loop start to the next, so it includes the buffer swap and any
            // wait in EndDrawing. The first pass has no earlier stamp, and the warm-up frames are
            // left out of the figures.
            if (last != 0 && n > FrameStats.WarmFrames) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRl(cam.skyBottom));
            Raylib.DrawRectangleGradientV(0, 0, w, h, SceneRenderer.ToRl(cam.skyTop), SceneRenderer.ToRl(cam.skyBottom));
            Rlgl.DrawRenderBatchActive();
            // Must come before BeginMode3D, which builds its projection from these planes.
            Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
            scene.Lit.SetScene(SceneRenderer.M(sun.transform.forward), new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity,
                new Vector3(sun.ambient.r, sun.ambient.g, sun.ambient.b), new Vector3(cam.fogColor.r, cam.fogColor.g, cam.fogColor.b),
                new Vector2(cam.fogStart, cam.fogEnd), view.Position);
            Raylib.BeginMode3D(view);
            unsafe
            {
                foreach (var (mesh, model, color, twoSided) in items)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                    scene.Lit.SetSurface(0, false);
                    if (twoSided) Rlgl.DisableBackfaceCulling();
                    Raylib.DrawMesh(mesh, material, model);
                    if (twoSided) Rlgl.EnableBackfaceCulling();
                }
            }
            // Batched vertices are drawn with the state in force at the flush, so the batch is
            // emptied before depth writes and culling change. Ribbon and particles are still
            // hidden by nearer meshes, but do not block one another.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Triangles);
            foreach (var (p, c) in ribbon)
            {
                Rlgl.CheckRenderBatchLimit(1);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(scene.SoftDot.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var (p, s, c) in dots)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
                var r = right * s; var u = up * s;
                Rlgl.TexCoord2f(0, 0); V(p - r + u);
                Rlgl.TexCoord2f(0, 1); V(p - r - u);
                Rlgl.TexCoord2f(1, 1); V(p + r - u);
                Rlgl.TexCoord2f(1, 0); V(p + r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Flushes the particles while depth writes are still off; restoring the state first
            // would change how they are drawn.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            UiRenderer.Replay(ops);
            if (o.Screenshot is not null && n == frames - 1)
            {
                // The UI may still sit in the batch, so it is flushed before the screen is read,
                // and the picture is taken before the buffers swap. Closing the window early means
                // this last frame, and its picture, never come.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, o.Screenshot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        // A vertex count of zero means gem kept its default and no custom mesh was uploaded.
        if (gem.VertexCount > 0) Raylib.UnloadMesh(gem);
        var (mean, p99) = FrameStats.Summary(times);
        log.Debug(FormattableString.Invariant(
            $"bare showcase over {times.Count} warm frames: frame {mean:F3} ms mean, {p99:F3} ms p99 ({items.Count} meshes, {ribbon.Count / 6} ribbon quads, {dots.Count} particles, {ops.Count} UI calls)"));
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
