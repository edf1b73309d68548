using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The layout table of the gift box: the box with its countdown (placed in the menu's "GiftSpot" when the
/// menu has one), and the reward panel over the whole menu canvas with its flying coins.
/// </summary>
public sealed class GiftLayout
{
    public const int CoinCount = 6;
    public static readonly GiftLayout Instance = new();

    public readonly SceneLayout Table = new("gift box");
    public readonly LayoutSlot Gift, Box, Timer, Reward, Panel, Backdrop, Card, Amount, CoinLayer, CoinTarget;
    public readonly LayoutSlot[] Coin;

    GiftLayout()
    {
        var t = Table;
        Gift = t.Root("GiftBox");
        (Box, Timer) = (t.Child(Gift, 0, "Box"), t.Child(Gift, 1, "Timer"));
        // The reward panel covers the menu canvas; its holder stays active so the table finds it.
        Reward = t.Root("GiftReward");
        Panel = t.Child(Reward, 0, "Panel");
        var r = t.Children(Panel, "Backdrop", "Card", "Amount", "CoinLayer");
        (Backdrop, Card, Amount, CoinLayer) = (r[0], r[1], r[2], r[3]);
        Coin = new LayoutSlot[CoinCount];
        for (int i = 0; i < CoinCount; i++) Coin[i] = t.Child(CoinLayer, i, "Coin" + i);
        CoinTarget = t.Child(CoinLayer, CoinCount, "CoinTarget");
    }
}

/// <summary>Builds the main menu's gift box and its reward panel; the menu calls it with its canvas.</summary>
public static class GiftBox
{
    public const string SpotName = "GiftSpot";
    static readonly Color BoxRed = Color.FromRgb(0xF2545B);
    static readonly Color LidRed = Color.FromRgb(0xE0444C);

    /// <summary>
    /// Puts the gift box in the menu canvas's "GiftSpot" (or its top-right corner when there is none) and
    /// the reward panel over the canvas; returns the box's handler.
    /// </summary>
    public static NotificationHandler Build(Engine engine, Transform menuCanvas)
    {
        var L = GiftLayout.Instance;
        var spot = FindSpot(menuCanvas);
        var gift = spot is not null
            ? Ui.Rect(engine, spot, "GiftBox", new Vector2(280, 340))
            : Ui.Rect(engine, menuCanvas, "GiftBox", new Vector2(280, 340), new Vector2(-170, -430), Ui.TopRight);
        L.Table.Place(L.Gift, gift);
        var handler = gift.AddComponent<NotificationHandler>();

        var box = L.Table.Place(L.Box, BuildBox(engine, gift.transform));
        var wobble = box.AddComponent<GiftWobble>();
        wobble.glow = box.transform.GetChild(0).gameObject;
        var press = box.AddComponent<Button>();
        press.onClick.AddListener(handler.GetReward);
        press.onRefused.AddListener(handler.TellWait);
        handler.gift_Box = box;

        var timerPlate = Ui.Panel(engine, gift.transform, "Timer", new Vector2(280, 64), new Color(0.16f, 0.12f, 0.28f, 0.75f), new Vector2(0, 34), Ui.Bottom, 32);
        timerPlate.raycastTarget = false;
        L.Table.Place(L.Timer, timerPlate.gameObject);
        var timer = Ui.Label(engine, timerPlate.transform, "Text", "", 34, Color.white, Vector2.Zero, new Vector2(270, 60));
        timer.fontStyle = FontStyle.Bold;
        timer.wrap = false;
        handler.box_Timer_Text = timer;

        handler.reward_Panel = BuildReward(engine, L, menuCanvas, handler);
        return handler;
    }

    static Transform? FindSpot(Transform t)
    {
        if (t.gameObject.name == SpotName) return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindSpot(t.GetChild(i)) is { } s) return s;
        return null;
    }

    // A wrapped present from rounded boxes: a glow behind (shown while it can be opened), the box, the lid,
    // the ribbon and a bow.
    static GameObject BuildBox(Engine engine, Transform parent)
    {
        var box = Ui.Rect(engine, parent, "Box", new Vector2(240, 240), new Vector2(0, 40));
        var hit = box.AddComponent<Image>();
        hit.color = Color.clear;
        var b = box.transform;
        var glow = Ui.Picture(engine, b, "Glow", "dot", 300, Ui.Gold.WithAlpha(0.45f), new Vector2(0, 10));
        glow.gameObject.SetActive(false);
        Part(engine, b, "Body", new Vector2(200, 150), new Vector2(0, -40), BoxRed, 22);
        Part(engine, b, "Lid", new Vector2(232, 56), new Vector2(0, 46), LidRed, 18);
        Part(engine, b, "RibbonDown", new Vector2(40, 150), new Vector2(0, -40), Ui.Gold, 6);
        Part(engine, b, "RibbonLid", new Vector2(44, 56), new Vector2(0, 46), Ui.Gold, 6);
        Part(engine, b, "BowLeft", new Vector2(70, 48), new Vector2(-36, 92), Ui.Gold, 24);
        Part(engine, b, "BowRight", new Vector2(70, 48), new Vector2(36, 92), Ui.Gold, 24);
        Part(engine, b, "Knot", new Vector2(34, 34), new Vector2(0, 88), Color.FromRgb(0xE8A820), 17);
        return box;
    }

    static void Part(Engine engine, Transform parent, string name, Vector2 size, Vector2 at, Color color, float radius) =>
        Ui.Panel(engine, parent, name, size, color, at, radius: radius).raycastTarget = false;

    static GameObject BuildReward(Engine engine, GiftLayout L, Transform canvas, NotificationHandler handler)
    {
        var holder = L.Table.Place(L.Reward, Ui.Fill(engine, canvas, "GiftReward"));
        var panel = L.Table.Place(L.Panel, Ui.Fill(engine, holder.transform, "Panel"));
        var p = panel.transform;
        L.Table.Place(L.Backdrop, Ui.Backdrop(engine, p, "Backdrop").gameObject);
        // While the gift pays out, a key press goes nowhere (not to the menu's exit panel under it).
        panel.AddComponent<KeyPanel>();
        var card = Ui.Panel(engine, p, "Card", new Vector2(760, 560), Ui.PanelColor, new Vector2(0, 40), radius: 56);
        card.shadow = 16;
        card.gameObject.AddComponent<TweenScale>().from = new Vector3(0.8f);
        L.Table.Place(L.Card, card.gameObject);
        var ck = card.transform;
        var head = Ui.Label(engine, ck, "Head", "Gift opened!", 64, Ui.Ink, new Vector2(0, -90), new Vector2(700, 90), Ui.Top);
        head.fontStyle = FontStyle.Bold;
        Ui.Picture(engine, ck, "Icon", "coin", 170, Color.white, new Vector2(0, -10));
        var amount = Ui.Label(engine, p, "Amount", "", 60, Ui.Ink, new Vector2(0, -160), new Vector2(700, 90));
        amount.fontStyle = FontStyle.Bold;
        L.Table.Place(L.Amount, amount.gameObject);
        handler.coins_Text = amount;

        var layer = L.Table.Place(L.CoinLayer, Ui.Fill(engine, p, "CoinLayer"));
        var coins = new GameObject[GiftLayout.CoinCount];
        var movers = new MoveTowardsTarget[coins.Length];
        for (int i = 0; i < coins.Length; i++)
        {
            float a = i * MathF.Tau / coins.Length;
            var start = new Vector2(MathF.Cos(a) * 150, 40 + MathF.Sin(a) * 110);
            var coin = Ui.Picture(engine, layer.transform, "Coin" + i, "coin", 84, Color.white, start).gameObject;
            var mover = movers[i] = coin.AddComponent<MoveTowardsTarget>();
            mover.position = start;
            mover.enabled = false;
            coin.AddComponent<UiFollowsTransform>();
            coin.SetActive(false);
            coins[i] = L.Table.Place(L.Coin[i], coin);
        }
        // Where the coins fly: the corner where the menu shows its coin balance.
        var target = L.Table.Place(L.CoinTarget, Ui.Rect(engine, layer.transform, "CoinTarget", new Vector2(10, 10), new Vector2(200, -90), Ui.TopLeft));
        target.AddComponent<UiPointMarker>();
        foreach (var m in movers) m.target = target.transform;
        handler.coins = coins;
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>
/// Lets a UI element be moved through its transform (as the scene motions move things): its anchored
/// position follows the transform's local x and y. Its parents' transforms stay at rest, so local is world.
/// </summary>
public sealed class UiFollowsTransform : Component
{
    public override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var p = transform.localPosition;
        rt.anchoredPosition = new Vector2(p.X, p.Y);
    }
}

/// <summary>Keeps its transform on its own UI rectangle's centre, in its parent's centred frame, so motions can aim at it.</summary>
public sealed class UiPointMarker : Component
{
    public override void LateUpdate() => Mark();

    public override void Start() => Mark();

    void Mark()
    {
        var rt = GetComponent<RectTransform>();
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (rt is null || parent is null || rt.canvas is null) return;
        var s = parent.canvasScale;
        var d = rt.canvasRect.center - parent.canvasRect.center;
        transform.localPosition = new Vector3(d.X / MathF.Max(s.X, 1e-4f), d.Y / MathF.Max(s.Y, 1e-4f), 0);
    }
}
