using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// A snapping carousel over a scroll view: its items are the children of this object. Once the pointer is
/// let go, the scroll bar glides onto the resting place of the item whose window holds the target, and
/// that item grows while the others shrink. The arrows page by the visible width; the wheel and the arrow
/// keys step one item, and a key step also presses the item it lands on (the keyboard has no other way to
/// choose it).
/// </summary>
public sealed class SwipeSlider : Component
{
    public const float Glide = 0.1f;
    public const float SmallScale = 0.8f;
    public const float SettleDistance = 0.0005f;

    /// <summary>Carries the carousel's scroll bar.</summary>
    public GameObject? scrollbar;
    public float scroll_pos;
    public float[] pos = Array.Empty<float>();

    Scrollbar? Bar => scrollbar?.GetComponent<Scrollbar>();

    public override void Update()
    {
        var bar = Bar;
        int n = transform.childCount;
        if (bar is null || n < 2) return;
        if (pos.Length != n) pos = new float[n];
        float d = 1f / (n - 1);
        for (int i = 0; i < n; i++) pos[i] = d * i;

        if (Input.GetMouseButton(0)) scroll_pos = bar.value;
        else
        {
            float wheel = Input.GetAxis("Mouse ScrollWheel");
            if (wheel != 0) Step(wheel < 0 ? 1 : -1, d);
            if (Input.GetKeyDown(Key.Right, this)) Choose(Step(1, d), d);
            if (Input.GetKeyDown(Key.Left, this)) Choose(Step(-1, d), d);
            int at = WindowOf(scroll_pos, d, n);
            if (at >= 0)
            {
                // The last sliver is closed at once: the scroll view ignores moves too small to show.
                float gap = pos[at] - bar.value;
                bar.value = MathF.Abs(gap) < SettleDistance ? pos[at] : bar.value + gap * Glide;
            }
        }

        int focus = WindowOf(scroll_pos, d, n);
        if (focus < 0) return;
        for (int i = 0; i < n; i++)
        {
            var t = transform.GetChild(i);
            var s = t.localScale;
            float want = i == focus ? 1f : SmallScale;
            t.localScale = new Vector3(s.X + (want - s.X) * Glide, s.Y + (want - s.Y) * Glide, 0);
        }
    }

    /// <summary>The item whose window (strictly) holds <paramref name="value"/>, or −1.</summary>
    public static int WindowOf(float value, float d, int n)
    {
        for (int i = 0; i < n; i++)
            if (d * i - d / 2 < value && value < d * i + d / 2) return i;
        return -1;
    }

    public void NextList()
    {
        var bar = Bar;
        if (bar is null || bar.value >= 0.95f) return;
        // Kept inside the bar: past its end no item's window would hold the target, and the arrow would do nothing.
        scroll_pos = MathF.Min(1f, scroll_pos + bar.size);
    }

    public void PreviousList()
    {
        var bar = Bar;
        if (bar is null || bar.value <= 0.05f) return;
        scroll_pos = MathF.Max(0f, scroll_pos - bar.size);
    }

    // One item on from the item nearest the target; whether it moved.
    bool Step(int by, float d)
    {
        int n = transform.childCount;
        int nearest = (int)MathF.Round(Math.Clamp(scroll_pos, 0f, 1f) / d);
        int next = Math.Clamp(nearest + by, 0, n - 1);
        scroll_pos = next * d;
        return next != nearest;
    }

    void Choose(bool moved, float d)
    {
        if (!moved) return;
        int at = (int)MathF.Round(scroll_pos / d);
        transform.GetChild(at).GetComponent<Button>()?.Press();
    }
}
