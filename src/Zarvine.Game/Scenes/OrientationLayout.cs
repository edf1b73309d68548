using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Where a UI box sits: anchors, pivot, position and size, in reference pixels.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Size, Vector2? Pivot = null)
{
    /// <summary>A box of <paramref name="size"/> at <paramref name="position"/> from one anchor point.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, position, size);

    /// <summary>Stretched over the parent, with the given insets from each edge.</summary>
    public static Placement Inset(float left, float right, float top, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2((left - right) / 2, (bottom - top) / 2), new Vector2(-(left + right), -(top + bottom)));

    public void Apply(RectTransform rt)
    {
        rt.anchorMin = AnchorMin;
        rt.anchorMax = AnchorMax;
        rt.pivot = Pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Position;
        rt.sizeDelta = Size;
    }
}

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

/// <summary>
/// Keeps a box that sits at the bottom of its canvas above the bottom banner while one is on screen (a
/// press on the banner is the banner's, and what lies under it cannot be seen).
/// </summary>
public sealed class AboveBanner : Component
{
    /// <summary>Only while the canvas is wider than tall.</summary>
    public bool onlyWide;

    Vector2 start;
    bool captured;

    public override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (rt is null || canvas is null) return;
        if (!captured)
        {
            start = rt.anchoredPosition;
            captured = true;
        }
        float lift = 0;
        if (!onlyWide || canvas.size.X > canvas.size.Y)
        {
            var ads = Engine.Ads;
            var banners = ads.Banners;
            for (int i = 0; i < banners.Count; i++)
                if (banners[i].IsOnScreen) lift = MathF.Max(lift, ads.BannerRect(banners[i]).yMax / canvas.scaleFactor);
        }
        rt.anchoredPosition = start + new Vector2(0, lift);
    }
}
