namespace Zarvine.Platform.Ads;

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The anchored adaptive size for a portrait screen <paramref name="widthDp"/> wide: the full width, 50 to 90 high.</summary>
    public static AdSize FullWidthAdaptive(int widthDp)
    {
        int w = Math.Max(1, widthDp);
        return new AdSize(w, Math.Clamp((int)MathF.Round(w * 0.15f), 50, 90));
    }
}
