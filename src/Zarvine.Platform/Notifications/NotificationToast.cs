/*
 * Builds the toast card once in code and then reuses it for one notification after another. Create
 * leaves the card hidden; LocalNotifications keeps the instance and, when Idle is true, passes the
 * next queued entry to Show. Show fills in the card and starts a countdown, which Update runs down
 * until it hides the card and Idle turns true again.
 */
using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// The in-game toast: a card at the top of the screen over every scene, with the notification's colour
/// on its icon and stripe, shown for a few seconds of real time.
/// </summary>
public sealed class NotificationToast : Component
{
    public Text? title;
    public Text? message;
    public Image? icon;
    public Image? stripe;
    GameObject? card;
    /// <summary>
    /// Seconds the card still has on screen; it starts at zero, so a new toast can take an entry at
    /// once.
    /// </summary>
    float left;

    public bool Idle => left <= 0;

    internal static NotificationToast Create(Engine engine)
    {
        var root = new GameObject(engine, "NotificationToast");
        // LocalNotifications creates the toast once and keeps the reference, so the object has to
        // outlive scene loads.
        engine.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = 1000;
        var rrt = root.AddComponent<RectTransform>();
        rrt.Stretch();
        var t = root.AddComponent<NotificationToast>();
        var font = engine.Assets.Load<Font>("Font/arlrdbd");

        var card = new GameObject(engine, "Card", root.transform);
        var crt = card.AddComponent<RectTransform>();
        crt.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(960, 200));
        var bg = card.AddComponent<Image>();
        bg.color = Color.FromRgb(0xFFFFFF, 0.97f);
        bg.cornerRadius = 36;
        bg.shadow = 10;
        bg.raycastTarget = false;

        var stripe = new GameObject(engine, "Stripe", card.transform);
        stripe.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(16, 150));
        t.stripe = stripe.AddComponent<Image>();
        t.stripe.cornerRadius = 8;
        t.stripe.raycastTarget = false;

        var icon = new GameObject(engine, "Icon", card.transform);
        icon.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(96, 96));
        t.icon = icon.AddComponent<Image>();
        t.icon.raycastTarget = false;

        t.title = Line(engine, card.transform, "Title", font, 46, FontStyle.Bold, new Vector2(90, 38));
        t.message = Line(engine, card.transform, "Message", font, 36, FontStyle.Normal, new Vector2(90, -34));
        t.card = card;
        // Only the card is switched off; this component sits on the root, which stays active.
        card.SetActive(false);
        return t;
    }

    static Text Line(Engine engine, Transform parent, string name, Font? font, int size, FontStyle style, Vector2 at)
    {
        var go = new GameObject(engine, name, parent);
        // The box height follows the font size: 46 gives 69, 36 gives 54.
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(740, size * 1.5f));
        var text = go.AddComponent<Text>();
        text.font = font;
        text.fontSize = size;
        text.fontStyle = style;
        text.color = Color.FromRgb(0x3B3355);
        text.alignment = TextAnchor.MiddleLeft;
        text.wrap = false;
        return text;
    }

    /// <summary>
    /// Doesn't check Idle: a call during a countdown replaces the text and restarts the full time,
    /// so the caller must wait.
    /// </summary>
    internal void Show(LocalNotification n, bool missed)
    {
        if (title is null || message is null || card is null) return;
        title.text = missed ? n.Title + " (while you were away)" : n.Title;
        message.text = n.Message;
        if (icon is not null)
        {
            icon.color = n.Color;
            // The sprite name comes from the enum member, so Coin ends in "coin"; renaming a
            // member changes the sprite requested.
            icon.sprite = new Sprite(UiSprites.IconPrefix + n.Kind.ToString().ToLowerInvariant(), 128, 128);
        }
        if (stripe is not null) stripe.color = n.Color;
        card.SetActive(true);
        left = LocalNotifications.ToastSeconds;
    }

    public override void Update()
    {
        if (left <= 0) return;
        // Unscaled time keeps the countdown independent of the game's time scale.
        left -= Time.unscaledDeltaTime;
        if (left <= 0) card?.SetActive(false);
    }
}
