using System.Numerics;
using Zarvine.Game.Editor;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>The editor's panel in tall and wide windows: on screen, its parts apart, and the level framed in the part it leaves free.</summary>
public class EditorLayoutTests
{
    public static readonly TheoryData<int, int> Windows = new() { { 540, 960 }, { 720, 1280 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 1000, 1000 } };

    const string Panel = "EditorCanvas/Panel/";

    /// <summary>Where a world point shows in the window, from the camera as placed (pixels from the bottom-left).</summary>
    static Vector2? Shown(GameRun run, Vector3 p)
    {
        var cam = run.Engine.FindWithTag("MainCamera")!;
        var camera = cam.GetComponent<Camera>()!;
        var t = cam.transform;
        float w = run.Engine.Input.screenWidth, h = run.Engine.Input.screenHeight;
        float tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360);
        var right = Vector3.Normalize(Vector3.Cross(t.up, t.forward));
        var d = p - t.position;
        float z = Vector3.Dot(d, t.forward);
        if (z < 0.1f) return null;
        return new Vector2((Vector3.Dot(d, right) / (z * tan * w / h) + 1) / 2 * w, (Vector3.Dot(d, t.up) / (z * tan) + 1) / 2 * h);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ThePanelFitsTheWindowAndTheLevelIsFramedInThePartItLeavesFree(int w, int h)
    {
        foreach (string target in new[] { "30", "new" })
        {
            using var run = new GameRun(SceneMap.LevelSelection, screen: (w, h));
            if (target != "new") EditTarget.Parse(target).Open(run.Engine);
            run.Engine.Scenes.LoadScene(SceneMap.Editor);
            run.Host.RunFrames(4);
            var layout = run.Engine.FindFirstObjectOfType<EditorPanelLayout>()!;
            var canvas = layout.panel!.canvas!;
            Assert.Equal(w > h, layout.Wide);
            var parts = new[] { "Title", "Origin", "Name", "Save", "Status", "Checks", "Selection", "Undo", "Redo", "TestPlay", "Back", "AddFan", "AddBlock",
                "AddDecoration", "Theme", "Snap", "RunnerView", "History" };
            void LaidOut(string when)
            {
                new ScreenBoxes(run, canvas).Add("panel", layout.panel.gameObject).AssertLaidOut(clearOfBanner: false);
                var inside = new ScreenBoxes(run, canvas);
                var box = layout.panel.canvasRect;
                foreach (var name in parts.Concat(layout.Wide ? ["ChecksTitle", "SelectionTitle", "Help"] : layout.KeysShown ? ["Keys", "Help"] : ["Keys"]))
                {
                    var go = run.Engine.FindPath(Panel + name)!;
                    inside.Add(name, go);
                    var r = go.GetComponent<RectTransform>()!.canvasRect;
                    Assert.True(r.x >= box.x && r.xMax <= box.xMax + 0.5f && r.y >= box.y - 0.5f && r.yMax <= box.yMax + 0.5f, $"{when}: {name} {r} leaves the panel {box}");
                }
                inside.AssertLaidOut(clearOfBanner: false);

                // The free part: beside the panel when wide, above it when tall, a good share of the window.
                var free = layout.FreeView()!.Value;
                float panelEdge = layout.Wide ? box.x * canvas.scaleFactor : box.yMax * canvas.scaleFactor;
                Assert.True(layout.Wide ? free.xMax <= panelEdge + 1 : free.y >= panelEdge - 1, $"{when}: the free view {free} runs under the panel");
                Assert.True(free.width * free.height > 0.4f * w * h, $"{when}: the free view {free} is too small");
            }
            LaidOut(target);

            // The whole road, edges and all, shows inside the free part of the window.
            var model = EditorSession.Of(run.Engine).Model!;
            var g = model.Geometry();
            var freeView = layout.FreeView()!.Value;
            for (float at = 0; at <= g.Length; at += 2)
            {
                var s = Shown(run, g.PointAt(at));
                Assert.True(s is { } p && freeView.Contains(p), $"{w}x{h} {target}: the road at {at:F0} m shows at {s}, outside the free view {freeView}");
            }
            // Home frames it again so, after the camera was moved away.
            EditorSession.Of(run.Engine).View.Zoom(5);
            run.Host.TapKey(Key.Home);
            run.Host.RunFrames(2);
            foreach (float at in new[] { 0, g.Length / 2, g.Length })
                Assert.True(Shown(run, g.PointAt(at)) is { } p && freeView.Contains(p), $"{w}x{h} {target}: Home left the road at {at:F0} m out of view");

            if (!layout.Wide)
            {
                // The key help opens under its button and closes again; the panel stays on screen.
                run.Host.Press(Panel + "Keys");
                run.Host.RunFrames(2);
                Assert.True(layout.KeysShown);
                LaidOut(target + " with the keys");
                run.Host.Press(Panel + "Keys");
                run.Host.RunFrames(2);
                Assert.False(run.Engine.FindPath(Panel + "Help")!.activeSelf);
            }
        }
    }
}
