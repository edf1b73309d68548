using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// A view onto a larger content rectangle: dragged by the pointer, coasting afterwards with
/// <see cref="decelerationRate"/>, moved by the wheel, and kept inside its bounds when clamped.
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? content;
    /// <summary>The visible window; this object's own rectangle when null.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float scrollSensitivity = 120f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public Action<Vector2>? onValueChanged;

    /// <summary>Coasting speed in reference pixels per second.</summary>
    public Vector2 velocity;

    internal bool dragging;
    float lastHBar = float.NaN, lastVBar = float.NaN;
    Vector2 pending;

    public RectTransform? ViewRect => viewport ?? GetComponent<RectTransform>();

    /// <summary>0 with the content's left edge at the view's left, 1 with its right edge at the view's right.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 with the content's bottom at the view's bottom, 1 with its top at the view's top.</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // Content and view rectangles on the canvas, with moves of this frame not yet laid out included.
    bool Bounds(out UiRect view, out UiRect body)
    {
        view = body = default;
        var vr = ViewRect;
        if (content is null || vr is null) return false;
        view = vr.canvasRect;
        var c = content.canvasRect;
        var s = content.canvasScale;
        body = new UiRect(c.x + pending.X * s.X, c.y + pending.Y * s.Y, c.width, c.height);
        return true;
    }

    float Normalized(int axis)
    {
        if (!Bounds(out var view, out var body)) return 0;
        float hidden = axis == 0 ? body.width - view.width : body.height - view.height;
        if (hidden <= 0.001f) return 0;
        float off = axis == 0 ? view.x - body.x : view.y - body.y;
        return off / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var view, out var body) || content is null) return;
        value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
        float hidden = axis == 0 ? body.width - view.width : body.height - view.height;
        if (hidden < 0) hidden = 0;
        float want = (axis == 0 ? view.x : view.y) - value * hidden;
        float now = axis == 0 ? body.x : body.y;
        float scale = axis == 0 ? content.canvasScale.X : content.canvasScale.Y;
        if (scale == 0) return;
        var d = axis == 0 ? new Vector2((want - now) / scale, 0) : new Vector2(0, (want - now) / scale);
        MoveContent(d);
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas pixels, clamped to the bounds when clamped; returns the move made.</summary>
    public Vector2 ScrollBy(Vector2 delta)
    {
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        if (!Bounds(out var view, out var body) || content is null) return Vector2.Zero;
        if (movementType == MovementType.Clamped)
        {
            delta.X = ClampMove(delta.X, body.x, body.width, view.x, view.width);
            delta.Y = ClampMove(delta.Y, body.y, body.height, view.y, view.height);
        }
        var s = content.canvasScale;
        MoveContent(new Vector2(s.X == 0 ? 0 : delta.X / s.X, s.Y == 0 ? 0 : delta.Y / s.Y));
        return delta;
    }

    // The content may move only while it still covers the view; a content smaller than the view stays at its start
    // (left, or top).
    static float ClampMove(float d, float bodyMin, float bodyLen, float viewMin, float viewLen)
    {
        float next = bodyMin + d;
        float lo, hi;
        if (bodyLen <= viewLen)
        {
            lo = viewMin;
            hi = viewMin;
        }
        else
        {
            lo = viewMin + viewLen - bodyLen;
            hi = viewMin;
        }
        return Math.Clamp(next, lo, hi) - bodyMin;
    }

    /// <summary>A content smaller than the view is shown from its top (vertical) or left (horizontal).</summary>
    internal void ClampToBounds()
    {
        if (movementType != MovementType.Clamped || !Bounds(out var view, out var body) || content is null) return;
        float dx = 0, dy = 0;
        if (horizontal) dx = ClampMove(0, body.x, body.width, view.x, view.width);
        if (vertical)
        {
            if (body.height <= view.height) dy = view.yMax - body.yMax;
            else dy = ClampMove(0, body.y, body.height, view.y, view.height);
        }
        if (dx == 0 && dy == 0) return;
        var s = content.canvasScale;
        MoveContent(new Vector2(s.X == 0 ? 0 : dx / s.X, s.Y == 0 ? 0 : dy / s.Y));
    }

    void MoveContent(Vector2 anchoredDelta)
    {
        if (content is null || anchoredDelta == Vector2.Zero) return;
        content.anchoredPosition += anchoredDelta;
        pending += anchoredDelta;
        onValueChanged?.Invoke(normalizedPosition);
    }

    /// <summary>Called by the UI pass after a layout: the rectangles now include every move.</summary>
    internal void LaidOut() => pending = Vector2.Zero;

    /// <summary>A drag step of the pointer: the content follows it and the speed is remembered for the coast.</summary>
    internal void Drag(Vector2 delta, float dt)
    {
        var moved = ScrollBy(delta);
        if (dt > 0)
        {
            var v = moved / dt;
            velocity = Vector2.Lerp(velocity, v, 0.6f);
        }
    }

    /// <summary>Coasts after a release; stops at a bound.</summary>
    internal void Coast(float dt)
    {
        if (dragging || dt <= 0) return;
        if (!inertia)
        {
            velocity = Vector2.Zero;
            return;
        }
        if (velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
            return;
        }
        var want = velocity * dt;
        var moved = ScrollBy(want);
        if (MathF.Abs(moved.X - want.X) > 0.01f) velocity.X = 0;
        if (MathF.Abs(moved.Y - want.Y) > 0.01f) velocity.Y = 0;
        velocity *= MathF.Pow(decelerationRate, dt);
    }

    /// <summary>Keeps the scroll bars and the view in step: a bar moved by someone else moves the view, else the bar follows.</summary>
    internal void SyncBars()
    {
        if (!Bounds(out var view, out var body)) return;
        Sync(horizontalScrollbar, 0, ref lastHBar, view.width, body.width);
        Sync(verticalScrollbar, 1, ref lastVBar, view.height, body.height);
    }

    void Sync(Scrollbar? bar, int axis, ref float last, float viewLen, float bodyLen)
    {
        if (bar is null) return;
        bar.size = bodyLen <= 0 ? 1 : Math.Clamp(viewLen / bodyLen, 0f, 1f);
        if (!float.IsNaN(last) && MathF.Abs(bar.value - last) > 1e-5f)
            SetNormalized(axis, bar.value);
        else
            bar.value = Normalized(axis);
        last = bar.value;
    }
}
