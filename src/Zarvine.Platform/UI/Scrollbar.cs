using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A value from 0 to 1 shown by a handle that covers <see cref="size"/> of the track; drag the handle to move it.</summary>
public sealed class Scrollbar : Component
{
    float v;
    float s = 0.2f;

    public RectTransform? handleRect;
    public ScrollbarDirection direction = ScrollbarDirection.BottomToTop;
    public bool interactable = true;
    public Action<float>? onValueChanged;

    public float value
    {
        get => v;
        set
        {
            float c = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (c == v) return;
            v = c;
            onValueChanged?.Invoke(v);
        }
    }

    /// <summary>Fraction of the track the handle covers (0..1).</summary>
    public float size
    {
        get => s;
        set => s = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool vertical => direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;

    /// <summary>Places the handle inside the track for the current value and size.</summary>
    internal void PlaceHandle()
    {
        if (handleRect is null) return;
        float start = v * (1 - s);
        if (direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom) start = 1 - s - start;
        handleRect.anchoredPosition = Vector2.Zero;
        handleRect.sizeDelta = Vector2.Zero;
        if (vertical)
        {
            handleRect.anchorMin = new Vector2(0, start);
            handleRect.anchorMax = new Vector2(1, start + s);
        }
        else
        {
            handleRect.anchorMin = new Vector2(start, 0);
            handleRect.anchorMax = new Vector2(start + s, 1);
        }
    }

    /// <summary>Moves the value by a pointer drag of <paramref name="delta"/> canvas pixels along the track.</summary>
    internal void Drag(Vector2 delta)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !interactable) return;
        var r = rt.canvasRect;
        float track = (vertical ? r.height : r.width) * (1 - s);
        if (track <= 0) return;
        float d = (vertical ? delta.Y : delta.X) / track;
        if (direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom) d = -d;
        value = v + d;
    }
}
