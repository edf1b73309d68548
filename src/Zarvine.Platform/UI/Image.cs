namespace Zarvine.Platform;

/// <summary>A coloured rectangle or sprite, optionally filled only in part.</summary>
public sealed class Image : Component
{
    float fill = 1f;

    public Sprite? sprite;
    public Color color = Color.white;
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.Start;
    /// <summary>Corner radius in reference pixels (rounded panels).</summary>
    public float cornerRadius;
    /// <summary>Soft drop shadow spread in reference pixels; zero for none.</summary>
    public float shadow;
    public bool raycastTarget = true;

    /// <summary>How much of the image shows, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
}
