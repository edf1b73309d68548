using System.Numerics;

namespace Zarvine.Platform;

/// <summary>Clips the drawing and the hit testing of everything under it to its own rectangle.</summary>
public sealed class Mask : Component
{
}

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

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

public enum MovementType { Unrestricted, Clamped }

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

/// <summary>A one-line text box: click to focus, type, Backspace deletes, Enter ends the edit.</summary>
public sealed class InputField : Component
{
    string current = "";

    public Text? textComponent;
    /// <summary>Shown while the field is empty.</summary>
    public Text? placeholder;
    /// <summary>Longest text accepted; 0 for no limit.</summary>
    public int characterLimit;
    public bool interactable = true;
    public Action<string>? onValueChanged;
    public Action<string>? onEndEdit;

    public bool isFocused { get; internal set; }

    /// <summary>Caret index in the text (characters before it).</summary>
    public int caretPosition { get; set; }

    public string text
    {
        get => current;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == current) return;
            current = v;
            caretPosition = Math.Clamp(caretPosition, 0, v.Length);
            ShowText();
            onValueChanged?.Invoke(v);
        }
    }

    public override void Start() => ShowText();

    internal void ShowText()
    {
        if (textComponent is not null) textComponent.text = current;
        if (placeholder is not null) placeholder.gameObject.SetActive(current.Length == 0);
    }

    public void ActivateInputField()
    {
        if (!interactable) return;
        isFocused = true;
        caretPosition = current.Length;
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit?.Invoke(current);
    }

    /// <summary>
    /// Typed characters at the caret; control characters are dropped, backspace ('\b') deletes. A letter
    /// outside the basic plane (two UTF-16 units) goes in, comes out and is stepped over whole.
    /// </summary>
    internal void Type(string typed)
    {
        foreach (var r in typed.EnumerateRunes())
        {
            if (r.Value == '\b') Backspace();
            else if (r.Value is '\n' or '\r') DeactivateInputField();
            else if (!System.Text.Rune.IsControl(r) && (characterLimit <= 0 || current.Length + r.Utf16SequenceLength <= characterLimit))
            {
                int at = Math.Clamp(caretPosition, 0, current.Length);
                if (at > 0 && at < current.Length && char.IsSurrogatePair(current[at - 1], current[at])) at++;
                caretPosition = at + r.Utf16SequenceLength;
                text = current.Insert(at, r.ToString());
            }
        }
    }

    internal void Backspace()
    {
        int at = Math.Clamp(caretPosition, 0, current.Length);
        if (at == 0) return;
        int n = at >= 2 && char.IsSurrogatePair(current[at - 2], current[at - 1]) ? 2 : 1;
        caretPosition = at - n;
        text = current.Remove(at - n, n);
    }

    internal void MoveCaret(int by)
    {
        int at = Math.Clamp(caretPosition + by, 0, current.Length);
        // Never between the two halves of one letter.
        if (at > 0 && at < current.Length && char.IsSurrogatePair(current[at - 1], current[at])) at += by < 0 ? -1 : 1;
        caretPosition = at;
    }
}

/// <summary>Inner margins of a layout, in reference pixels.</summary>
public struct Padding
{
    public float left, right, top, bottom;

    public Padding(float all) => left = right = top = bottom = all;

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}

/// <summary>Places the active children in a row or a column, from the top-left; optionally sizes itself to fit them.</summary>
public abstract class LinearLayoutGroup : Component
{
    public Padding padding;
    public float spacing;
    /// <summary>Children are stretched across the layout (width of a column, height of a row).</summary>
    public bool childControlCross = true;
    /// <summary>The layout's own length follows its children (a scroll view's content).</summary>
    public bool fitContent;

    protected abstract bool Vertical { get; }

    internal void Apply(RectTransform self)
    {
        var size = self.rectSize;
        float at = Vertical ? padding.top : padding.left;
        float cross = Vertical ? size.X - padding.left - padding.right : size.Y - padding.top - padding.bottom;
        var children = transform.Children;
        int placed = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (placed++ > 0) at += spacing;
            var csize = rt.sizeDelta;
            if (childControlCross)
            {
                if (Vertical) csize.X = cross;
                else csize.Y = cross;
            }
            float x = Vertical ? padding.left : at;
            float y = Vertical ? at : padding.top;
            UiLayout.PlaceTopLeft(rt, x, y, csize);
            at += Vertical ? csize.Y : csize.X;
        }
        if (!fitContent) return;
        float total = at + (Vertical ? padding.bottom : padding.right);
        UiLayout.SetLength(self, Vertical, total);
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>Places the active children in cells of a grid, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : Component
{
    public Padding padding;
    public Vector2 cellSize = new(200, 200);
    public Vector2 spacing;
    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int columns;
    /// <summary>Centres the rows in the width.</summary>
    public bool centre = true;
    /// <summary>The layout's height follows its rows.</summary>
    public bool fitContent;

    /// <summary>The columns used for a width of <paramref name="width"/>.</summary>
    public int ColumnsFor(float width)
    {
        if (columns > 0) return columns;
        float inner = width - padding.left - padding.right + spacing.X;
        return Math.Max(1, (int)MathF.Floor(inner / MathF.Max(1, cellSize.X + spacing.X)));
    }

    internal void Apply(RectTransform self)
    {
        var size = self.rectSize;
        int cols = ColumnsFor(size.X);
        float rowWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        float x0 = padding.left;
        if (centre) x0 += MathF.Max(0, (size.X - padding.left - padding.right - rowWidth) / 2);
        var children = transform.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            int col = n % cols, row = n / cols;
            UiLayout.PlaceTopLeft(rt, x0 + col * (cellSize.X + spacing.X), padding.top + row * (cellSize.Y + spacing.Y), cellSize);
            n++;
        }
        if (!fitContent) return;
        int rows = (n + cols - 1) / cols;
        float total = padding.top + padding.bottom + (rows > 0 ? rows * cellSize.Y + (rows - 1) * spacing.Y : 0);
        UiLayout.SetLength(self, true, total);
    }
}
