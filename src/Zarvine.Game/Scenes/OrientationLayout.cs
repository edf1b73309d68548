using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// Moves boxes between a portrait and a landscape arrangement as the window's shape changes, so a
/// screen laid out for a phone also fills a wide window without cutting anything off.
/// </summary>
public sealed class OrientationLayout : Component
{
    readonly List<(RectTransform rt, Placement portrait, Placement landscape)> boxes = new();
    bool? wide;

    public void Add(GameObject go, Placement portrait, Placement landscape)
    {
        var rt = go.GetComponent<RectTransform>() ?? throw new ArgumentException($"{go.name} has no RectTransform");
        boxes.Add((rt, portrait, landscape));
        (wide == true ? landscape : portrait).Apply(rt);
    }

    /// <summary>A box centred on its parent: at <paramref name="tall"/> in a tall window, at <paramref name="wide"/> (and <paramref name="wideSize"/>, else its own size) in a wide one.</summary>
    public void AddCentred(GameObject go, Vector2 tall, Vector2 wide, Vector2? wideSize = null)
    {
        var size = go.GetComponent<RectTransform>()?.sizeDelta ?? throw new ArgumentException($"{go.name} has no RectTransform");
        Add(go, Placement.At(new Vector2(0.5f, 0.5f), tall, size), Placement.At(new Vector2(0.5f, 0.5f), wide, wideSize ?? size));
    }

    /// <summary>True while the canvas is wider than tall (as of the last layout).</summary>
    public bool Wide => wide ?? false;

    // Before the first frame's components start: a list that scrolls to its top when it starts must
    // see the boxes it will be shown in, not the other shape's.
    public override void Awake() => Arrange(Input.screenWidth > Input.screenHeight);

    public override void Start() => Arrange(Input.screenWidth > Input.screenHeight);

    public override void Update()
    {
        // The canvas keeps the window's shape: its scale is the same on both axes.
        var canvas = GetComponent<RectTransform>()?.canvas;
        Arrange(canvas is null ? Input.screenWidth > Input.screenHeight : canvas.size.X > canvas.size.Y);
    }

    void Arrange(bool now)
    {
        if (now == wide) return;
        wide = now;
        foreach (var (rt, p, l) in boxes) (now ? l : p).Apply(rt);
    }
}
