namespace Zarvine.Platform.Ads;

/// <summary>Rectangle helpers for ads (window pixels, y up).</summary>
public static class AdLayout
{
    /// <summary>
    /// Size of the close control: a tenth of the short side of the window, times the player's size of the
    /// interface (<paramref name="scale"/>, held to 0.75 to 2 so the controls always fit).
    /// </summary>
    public static float ControlSize(float w, float h, float scale = 1f) => MathF.Max(24f, MathF.Min(w, h) * 0.1f * Math.Clamp(scale, 0.75f, 2f));

    public static UiRect Close(float w, float h, float scale = 1f)
    {
        float s = ControlSize(w, h, scale), m = s * 0.35f;
        return new UiRect(w - m - s, h - m - s, s, s);
    }

    /// <summary>
    /// The app-open ad's "Continue to the game" button, right under the close control: a press on it
    /// closes the ad, as the close control does.
    /// </summary>
    public static UiRect Continue(float w, float h, float scale = 1f)
    {
        float u = MathF.Min(w, h) / 100f * Math.Clamp(scale, 0.75f, 2f), s = ControlSize(w, h, scale), m = s * 0.35f;
        float cw = MathF.Min(w - 2 * m, 46 * u), ch = MathF.Max(20f, 7 * u);
        return new UiRect(w - m - cw, h - m - s - 2 * u - ch, cw, ch);
    }

    public static UiRect Skip(float w, float h, float scale = 1f)
    {
        float s = ControlSize(w, h, scale), m = s * 0.35f;
        float sw = s * 2.6f, sh = s * 0.9f;
        return new UiRect(w - m - sw, m * 2 + s * 0.6f, sw, sh);
    }
}
