using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zarvine.Desktop.Rendering;
using Zarvine.Platform;
using RColor = Raylib_cs.Color;

namespace Zarvine.Desktop;

/// <summary>
/// The showcase drawn by a plain Raylib loop: the same meshes, shader, sky and panel shapes, taken once
/// from the built scene and drawn from flat arrays, with no scene graph, no game loop and no UI pass.
/// Its frame times are the yardstick for the real renderer's.
/// </summary>
public static class BareShowcase
{
    public static void Run(Engine engine, DesktopOptions o, Log log)
    {
        engine.Scenes.LoadCustom("showcase", Showcase.Build);
        engine.EndFrame();
        engine.Input.SetScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 96);
        engine.Frame(1f / 60f, default);
        engine.EndFrame();

        using var scene = new SceneRenderer();
        var cam = engine.FindPath("Main Camera")!.GetComponent<Camera>()!;
        var sun = engine.FindPath("Sun")!.GetComponent<Light>()!;
        var items = new List<(Raylib_cs.Mesh mesh, Matrix4x4 model, RColor color)>();
        foreach (var mr in engine.FindObjectsOfType<MeshRenderer>())
        {
            if (mr.shape == PrimitiveType.Custom) continue;
            var t = mr.transform;
            items.Add((scene.Primitive(mr.shape), SceneRenderer.Model(t.position, t.rotation, t.lossyScale), SceneRenderer.ToRl(mr.sharedMaterial.color)));
        }
        var panels = new List<(Rectangle r, float roundness, RColor c)>();
        var labels = new List<(string text, Vector2 at, float size, RColor c)>();
        var ui = engine.GetSystem<UiSystem>()!;
        float h = Raylib.GetScreenHeight();
        foreach (var canvas in ui.Canvases)
        {
            float s = canvas.scaleFactor;
            foreach (var img in Collect<Zarvine.Platform.Image>(canvas.gameObject))
            {
                var r = img.GetComponent<RectTransform>()!.canvasRect;
                var rect = new Rectangle(r.x * s, h - r.yMax * s, r.width * s, r.height * s);
                float rad = MathF.Min(img.cornerRadius * s, MathF.Min(rect.Width, rect.Height) / 2);
                panels.Add((rect, rect.Width <= 0 ? 0 : Math.Clamp(2 * rad / MathF.Min(rect.Width, rect.Height), 0, 1), SceneRenderer.ToRl(img.color)));
            }
            foreach (var txt in Collect<Text>(canvas.gameObject))
            {
                var r = txt.GetComponent<RectTransform>()!.canvasRect;
                labels.Add((txt.text, new Vector2(r.x * s, h - r.yMax * s), txt.fontSize * s, SceneRenderer.ToRl(txt.color)));
            }
        }
        var font = Raylib.LoadFontEx(Path.Combine(engine.Assets.Root, "Font", "Comfortaa-Regular.ttf"), TextFont.AtlasSize, null, 0);

        var view = new Camera3D
        {
            Position = SceneRenderer.M(cam.transform.position),
            Target = SceneRenderer.M(cam.transform.position + cam.transform.forward),
            Up = SceneRenderer.M(cam.transform.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var times = new List<double>();
        int frames = o.Frames ?? 600;
        long last = 0;
        var material = scene.LitMaterial;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            long now = Stopwatch.GetTimestamp();
            if (last != 0 && f > FrameStats.WarmFrames) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
            int w = Raylib.GetScreenWidth(), hh = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRl(cam.skyBottom));
            Raylib.DrawRectangleGradientV(0, 0, w, hh, SceneRenderer.ToRl(cam.skyTop), SceneRenderer.ToRl(cam.skyBottom));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
            scene.Lit.SetScene(SceneRenderer.M(sun.transform.forward), new Vector3(sun.color.r, sun.color.g, sun.color.b),
                new Vector3(sun.ambient.r, sun.ambient.g, sun.ambient.b), new Vector3(cam.fogColor.r, cam.fogColor.g, cam.fogColor.b),
                new Vector2(cam.fogStart, cam.fogEnd), view.Position);
            Raylib.BeginMode3D(view);
            unsafe
            {
                foreach (var (mesh, model, color) in items)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                    scene.Lit.SetSurface(0, false);
                    Raylib.DrawMesh(mesh, material, model);
                }
            }
            Raylib.EndMode3D();
            foreach (var (r, round, c) in panels)
                if (round > 0) Raylib.DrawRectangleRounded(r, round, 8, c);
                else Raylib.DrawRectangleRec(r, c);
            foreach (var (text, at, size, c) in labels) Raylib.DrawTextEx(font, text, at, size, 0, c);
            if (o.Screenshot is not null && f == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, o.Screenshot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        Raylib.UnloadFont(font);
        var (mean, p99) = FrameStats.Summary(times);
        log.Debug(FormattableString.Invariant($"bare showcase over {times.Count} warm frames: frame {mean:F3} ms mean, {p99:F3} ms p99 ({items.Count} meshes, {panels.Count} panels, {labels.Count} labels)"));
    }

    static List<T> Collect<T>(GameObject root) where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        list.RemoveAll(c => !c.enabled);
        return list;
    }
}
