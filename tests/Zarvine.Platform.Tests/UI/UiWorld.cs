using System.Numerics;

namespace Zarvine.Platform.Tests.UI;

/// <summary>
/// A headless engine with the UI system and one canvas, at the reference size (1080×1920, scale 1),
/// so canvas pixels and window pixels are the same; the pointer is driven frame by frame.
/// </summary>
sealed class UiWorld
{
    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public readonly UiSystem Ui;
    public GameObject Canvas = null!;

    public UiWorld(Action<UiWorld> build, int width = 1080, int height = 1920)
    {
        Engine = new Engine(new EngineOptions { Catalog = new OneScene(e => { Canvas = MakeCanvas(e); build(this); }) });
        Ui = UiSystem.Ensure(Engine);
        Host = new HeadlessHost(Engine, width, height);
        Engine.Scenes.LoadFirst(0);
        Host.RunFrame();
    }

    sealed class OneScene(Action<Engine> build) : ISceneCatalog
    {
        public int SceneCount => 1;
        public void Build(int index, Engine engine) => build(engine);
    }

    static GameObject MakeCanvas(Engine e)
    {
        var go = new GameObject(e, "Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/> (canvas pixels from the bottom-left).</summary>
    public GameObject Box(string name, Vector2 centre, Vector2 size, Transform? parent = null, bool image = true)
    {
        var go = new GameObject(Engine, name, parent ?? Canvas.transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size);
        if (image) go.AddComponent<Image>();
        return go;
    }

    public Button ButtonAt(string name, Vector2 centre, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var b = Box(name, centre, size, parent).AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Down(Vector2 p)
    {
        ref var f = ref Host.NextInput;
        f.Touching = f.Primary = true;
        f.TouchPos = f.Pointer = p;
        Host.RunFrame();
    }

    public void MoveTo(Vector2 p)
    {
        ref var f = ref Host.NextInput;
        f.TouchPos = f.Pointer = p;
        Host.RunFrame();
    }

    public void Up()
    {
        ref var f = ref Host.NextInput;
        f.Touching = f.Primary = false;
        Host.RunFrame();
    }

    public void Click(Vector2 p)
    {
        Down(p);
        Up();
    }

    /// <summary>Drags from <paramref name="from"/> to <paramref name="to"/> in <paramref name="steps"/> frames, then lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up();
    }
}
