using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Moves UI elements across their canvas (reference pixels), whatever their parents' anchors.</summary>
static class UiMove
{
    /// <summary>Moves <paramref name="mover"/>'s centre toward <paramref name="target"/>'s by at most <paramref name="maxStep"/>.</summary>
    public static void Toward(GameObject mover, GameObject target, float maxStep)
    {
        var m = mover.GetComponent<RectTransform>();
        var t = target.GetComponent<RectTransform>();
        if (m is null || t is null || m.canvas is null) return;
        var delta = t.canvasRect.center - m.canvasRect.center;
        float len = delta.Length();
        if (len < 1e-3f) return;
        var move = len <= maxStep ? delta : delta / len * maxStep;
        var parentScale = mover.transform.parent?.gameObject.GetComponent<RectTransform>()?.canvasScale ?? Vector2.One;
        m.anchoredPosition += new Vector2(move.X / MathF.Max(parentScale.X, 1e-4f), move.Y / MathF.Max(parentScale.Y, 1e-4f));
    }
}
