using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Keeps the ad messages off the buttons: when a message comes up, or a button comes under it, it moves
/// to the height nearest its own where no button a click could reach lies under it (the messages take
/// no clicks, but a button hidden under one cannot be seen). With no such height it stays where it is.
/// </summary>
public sealed class AdMessageSpot : Component
{
    /// <summary>Room kept between a message and a button, in reference pixels.</summary>
    public const float Margin = 16f;
    const float Step = 20f;

    readonly Dictionary<RectTransform, float> home = new();
    readonly List<UiRect> buttons = new();

    public override void LateUpdate()
    {
        var ui = Engine.GetSystem<UiSystem>();
        var panel = GetComponent<RectTransform>();
        if (ui is null || panel?.canvas is null) return;
        bool gathered = false;
        for (int i = 0; i < transform.childCount; i++)
        {
            var card = transform.GetChild(i).GetComponent<RectTransform>();
            if (card is null || !card.gameObject.activeSelf) continue;
            if (!home.TryGetValue(card, out float homeY)) home[card] = homeY = card.anchoredPosition.Y;
            if (!gathered)
            {
                Gather(ui);
                gathered = true;
            }
            if (buttons.Count == 0) continue;
            var area = panel.canvasRect;
            float s = panel.canvas.scaleFactor;
            if (Free(Placed(area, card, card.anchoredPosition.Y), s)) continue;
            // The free height nearest the message's own, within the screen.
            float half = area.height / 2 - card.sizeDelta.Y / 2 - Margin;
            float best = float.NaN;
            for (float d = 0; d <= 2 * half + Step && float.IsNaN(best); d += Step)
                foreach (float y in new[] { homeY - d, homeY + d })
                    if (MathF.Abs(y) <= half && Free(Placed(area, card, y), s)) { best = y; break; }
            if (!float.IsNaN(best)) card.anchoredPosition = new Vector2(card.anchoredPosition.X, best);
        }
    }

    // The card's rectangle on its canvas with its centre at height y from the panel's centre.
    static UiRect Placed(UiRect area, RectTransform card, float y)
    {
        var size = card.sizeDelta;
        var c = area.center + new Vector2(card.anchoredPosition.X, y);
        return new UiRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    void Gather(UiSystem ui)
    {
        buttons.Clear();
        foreach (var b in ui.ReachableButtons())
        {
            var rt = b.GetComponent<RectTransform>();
            if (rt?.canvas is null) continue;
            var r = rt.canvasRect;
            float s = rt.canvas.scaleFactor;
            buttons.Add(new UiRect(r.x * s, r.y * s, r.width * s, r.height * s));
        }
    }

    bool Free(UiRect card, float scale)
    {
        float m = Margin * scale;
        var r = new UiRect(card.x * scale - m, card.y * scale - m, card.width * scale + 2 * m, card.height * scale + 2 * m);
        foreach (var b in buttons)
            if (r.x < b.xMax && b.x < r.xMax && r.y < b.yMax && b.y < r.yMax) return false;
        return true;
    }
}
