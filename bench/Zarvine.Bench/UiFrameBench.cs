/*
 * Measures one headless frame over a synthetic menu. Setup makes an engine whose only scene is
 * built by the nested catalog, loads it, and plays a scripted drag through the host so that the
 * list is moving. The benchmark then runs single frames on that same engine and host, so scroll
 * state carries over from one call to the next. Cleanup disposes the engine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>
/// The UI pass of one frame (layout of every canvas, hit testing, scroll views) over a menu-sized tree:
/// a sheet with a 40-row scrolling list, a 30-cell grid and a row of buttons. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    Engine engine = null!;
    HeadlessHost host = null!;

    sealed class Scene : ISceneCatalog
    {
        public int SceneCount => 1;

        /// <summary>
        /// The index is ignored because the catalog holds one scene.
        /// </summary>
        public void Build(int index, Engine e)
        {
            var canvas = new GameObject(e, "Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var view = Box(e, canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(900, 800));
            view.AddComponent<Mask>();
            var sr = view.AddComponent<ScrollRect>();
            var content = Box(e, view.transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(900, 100));
            var crt = content.GetComponent<RectTransform>()!;
            // The pivot matches the anchor given above, so that edge stays put when the height
            // changes.
            crt.pivot = new Vector2(0.5f, 1);
            content.AddComponent<VerticalLayoutGroup>().fitContent = true;
            // Forty rows of 110 come to at least 4400 units against a view of 800, which leaves
            // the list plenty to scroll.
            for (int i = 0; i < 40; i++)
            {
                var row = Box(e, content.transform, Vector2.Zero, Vector2.Zero, new Vector2(880, 110));
                row.AddComponent<Button>();
                var label = Box(e, row.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 80));
                label.AddComponent<Text>().text = "Song " + i;
            }
            sr.content = crt;
            var grid = Box(e, canvas.transform, new Vector2(0.5f, 0), new Vector2(0, 500), new Vector2(1000, 700));
            grid.AddComponent<GridLayoutGroup>().cellSize = new Vector2(150, 150);
            // The size of one unit is only a placeholder; the grid's cellSize decides how large
            // the cells are.
            for (int i = 0; i < 30; i++) Box(e, grid.transform, Vector2.Zero, Vector2.Zero, Vector2.One).AddComponent<Button>();
        }

        /// <summary>
        /// Each box carries an Image, labels and containers included, so the scene has 113 of them:
        /// view, content, grid, 40 rows, 40 labels and 30 cells.
        /// </summary>
        static GameObject Box(Engine e, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var go = new GameObject(e, "Box", parent);
            go.AddComponent<RectTransform>().Place(anchor, pos, size);
            go.AddComponent<Image>();
            return go;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Catalog = new Scene() });
        UiSystem.Ensure(engine);
        engine.Scenes.LoadFirst(0);
        host = new HeadlessHost(engine, 540, 960);
        // A drag in the list, so the scroll view is coasting while measured.
        host.Touch(0.5f, 0.4f);
        // The press gets frames of its own before the position changes, so the move is seen as a
        // drag.
        host.RunFrames(2);
        host.NextInput.TouchPos = new Vector2(270, 600);
        host.RunFrames(2);
        host.Release();
        host.RunFrames(30);
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
