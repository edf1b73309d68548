using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// Keeps a box that sits at the bottom of its canvas above the bottom banner while one is on screen (a
/// press on the banner is the banner's, and what lies under it cannot be seen).
/// </summary>
public sealed class AboveBanner : Component
{
    /// <summary>Only while the canvas is wider than tall.</summary>
    public bool onlyWide;

    /// <summary>Lifted only as far as the banner reaches over it (a box that sits above the bottom edge as built).</summary>
    public bool byOverlap;

    Vector2 start;
    bool captured;

    public override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (rt is null || canvas is null) return;
        if (!captured)
        {
            start = rt.anchoredPosition;
            captured = true;
        }
        float lift = 0;
        if (!onlyWide || canvas.size.X > canvas.size.Y)
        {
            var ads = Engine.Ads;
            var banners = ads.Banners;
            for (int i = 0; i < banners.Count; i++)
                if (banners[i].IsOnScreen) lift = MathF.Max(lift, ads.BannerRect(banners[i]).yMax / canvas.scaleFactor);
            // Where its bottom edge stands unlifted; lifted no more than the banner covers of it.
            if (byOverlap) lift = MathF.Max(0, lift - (rt.canvasRect.y - (rt.anchoredPosition.Y - start.Y)));
        }
        rt.anchoredPosition = start + new Vector2(0, lift);
    }
}
