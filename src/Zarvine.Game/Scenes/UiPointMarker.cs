using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Keeps its transform on its own UI rectangle's centre, in its parent's centred frame, so motions can aim at it.</summary>
public sealed class UiPointMarker : Component
{
    public override void LateUpdate() => Mark();

    public override void Start() => Mark();

    void Mark()
    {
        var rt = GetComponent<RectTransform>();
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (rt is null || parent is null || rt.canvas is null) return;
        var s = parent.canvasScale;
        var d = rt.canvasRect.center - parent.canvasRect.center;
        transform.localPosition = new Vector3(d.X / MathF.Max(s.X, 1e-4f), d.Y / MathF.Max(s.Y, 1e-4f), 0);
    }
}
