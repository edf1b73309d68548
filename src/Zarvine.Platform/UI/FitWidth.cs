using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Keeps a panel laid out for <see cref="designWidth"/> whole in a narrower parent: it scales the panel
/// down to the parent's width and enlarges its rectangle by the same factor, so it still fills the
/// parent. Wider parents leave it at its own size. The panel must stretch over its parent.
/// </summary>
public sealed class FitWidth : Component
{
    public float designWidth = 1000;

    Vector2 baseDelta;
    bool captured;

    public override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (rt is null || parent is null || designWidth <= 0) return;
        if (!captured)
        {
            baseDelta = rt.sizeDelta;
            captured = true;
        }
        var area = parent.rectSize + baseDelta;
        if (area.X <= 0 || area.Y <= 0) return;
        float s = MathF.Min(1f, area.X / designWidth);
        transform.localScale = new Vector3(s, s, 1);
        // Stretched: its size is the parent's plus sizeDelta; at scale s it must be area / s to fill the same space.
        rt.sizeDelta = baseDelta + area * (1f / s - 1f);
    }
}
