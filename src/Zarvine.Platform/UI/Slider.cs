using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// A value picked along a bar: dragged with the pointer, stepped by the wheel over it, and by Left and
/// Right while it has the keyboard focus. It takes the focus as a button does (a <see cref="Button"/> on
/// the same object, which Tab reaches); the UI system hands it the pointer, wheel and arrow keys.
/// </summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 100;
    /// <summary>How far one wheel notch or one arrow key moves the value.</summary>
    public float step = 5;
    public bool wholeNumbers = true;
    public bool interactable = true;

    /// <summary>The bar's filled part (a horizontally filled image), when it has one.</summary>
    [MayStayEmpty("a bar without a fill shows only its handle")]
    public Image? fill;

    /// <summary>The knob, moved along the bar to the value.</summary>
    [MayStayEmpty("a bar without a knob shows only its fill")]
    public RectTransform? handle;

    /// <summary>Called with the new value whenever it changes.</summary>
    public Action<float>? onValueChanged;

    float current;

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value stands between the ends, 0 to 1.</summary>
    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0;

    /// <summary>Shows a value without telling anyone (the saved value, as the panel opens).</summary>
    public void SetWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != current;
        current = v;
        Show();
        if (changed && notify) onValueChanged?.Invoke(v);
    }

    /// <summary>Moves the value by <paramref name="steps"/> steps (negative: down).</summary>
    public void Step(float steps) => value = current + steps * step;

    /// <summary>Sets the value from a pointer at <paramref name="windowPixels"/> over the bar, as of the last layout.</summary>
    public void PointAt(Vector2 windowPixels)
    {
        var rt = GetComponent<RectTransform>();
        if (rt?.canvas is null) return;
        var r = rt.canvasRect;
        if (r.width <= 0) return;
        float x = windowPixels.X / rt.canvas.scaleFactor;
        float t = Math.Clamp((x - r.x) / r.width, 0, 1);
        value = minValue + t * (maxValue - minValue);
    }

    public override void Awake() => Show();

    void Show()
    {
        float t = normalizedValue;
        if (fill is not null) fill.fillAmount = t;
        if (handle is not null)
        {
            handle.anchorMin = handle.anchorMin with { X = t };
            handle.anchorMax = handle.anchorMax with { X = t };
        }
    }
}
