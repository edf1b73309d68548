using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Editor;

/// <summary>
/// Arranges the editor's panel for the window's shape: a column down the right of a wide window, a dock
/// along the bottom of a tall one (there the key help opens with a button), and tells the editor which part
/// of the window the panel leaves free for the level.
/// </summary>
public sealed class EditorPanelLayout : Component
{
    public RectTransform? panel;
    public GameObject? help;

    readonly List<(RectTransform rt, Placement wide, Placement tall)> parts = new();
    readonly List<GameObject> wideOnly = new(), tallOnly = new();
    Placement panelWide, panelTall, panelTallWithKeys;
    bool? wide;
    bool keys;

    public bool Wide => wide ?? false;

    /// <summary>Whether the key help shows in a tall window (a wide one always shows it).</summary>
    public bool KeysShown => keys;

    public void Panel(Placement wideAt, Placement tallAt, Placement tallWithKeys)
    {
        (panelWide, panelTall, panelTallWithKeys) = (wideAt, tallAt, tallWithKeys);
        Apply();
    }

    public void Add(GameObject go, Placement wideAt, Placement tallAt)
    {
        var rt = go.GetComponent<RectTransform>() ?? throw new ArgumentException($"{go.name} has no RectTransform");
        parts.Add((rt, wideAt, tallAt));
        (Wide ? wideAt : tallAt).Apply(rt);
    }

    public void WideOnly(GameObject go) => wideOnly.Add(go);

    public void TallOnly(GameObject go) => tallOnly.Add(go);

    public void ToggleKeys()
    {
        keys = !keys;
        Apply();
    }

    public override void Awake() => Arrange(Input.screenWidth > Input.screenHeight);

    public override void Update()
    {
        var canvas = panel?.canvas;
        Arrange(canvas is null ? Input.screenWidth > Input.screenHeight : canvas.size.X > canvas.size.Y);
    }

    void Arrange(bool now)
    {
        if (now == wide) return;
        wide = now;
        foreach (var (rt, w, t) in parts) (now ? w : t).Apply(rt);
        Apply();
    }

    void Apply()
    {
        if (panel is not null) (Wide ? panelWide : keys ? panelTallWithKeys : panelTall).Apply(panel);
        foreach (var go in wideOnly) go.SetActive(Wide);
        foreach (var go in tallOnly) go.SetActive(!Wide);
        help?.SetActive(Wide || keys);
    }

    /// <summary>
    /// The part of the window, in pixels from its bottom-left, that the panel leaves free: left of it when
    /// wide, above it when tall. Null until the panel has been laid out once.
    /// </summary>
    public UiRect? FreeView()
    {
        if (panel?.canvas is not { } canvas) return null;
        // Laid out for the other shape (the window changed since): no answer until the next layout.
        if (canvas.size.X > canvas.size.Y != Wide) return null;
        // Placed from its own fields, not the last layout's rectangle, which may be the other shape's.
        var r = UiLayout.Place(panel, canvas.size, out _);
        float s = canvas.scaleFactor, w = Input.screenWidth, h = Input.screenHeight;
        return Wide ? new UiRect(0, 0, Math.Clamp(r.x * s, 1, w), h) : new UiRect(0, Math.Clamp(r.yMax * s, 0, h - 1), w, h - Math.Clamp(r.yMax * s, 0, h - 1));
    }
}
