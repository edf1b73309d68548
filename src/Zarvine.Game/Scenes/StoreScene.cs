/*
 * Assembles the character store in code and returns its Store component. Build makes the 3D stage
 * first, then the canvas with its components, and then walks the canvas slots of StoreLayout in
 * order, making one panel for each. Along the way the Store is given the labels, buttons and
 * groups it works with, and its methods become press handlers. Panels that have an Arrangement are
 * registered with OrientationLayout in a tall and a wide placement, while StageFraming moves the
 * camera to match.
 */
using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Scene 2: the character store, with its deals panel and the developer strip.</summary>
public static class StoreScene
{
    /// <summary>
    /// With one card in the middle, the view shows it and both neighbours whole: card centres are
    /// 240 apart (210 + 30), so the neighbours end 345 from the middle, and 75 units of the cards
    /// beyond them still show before the edge at 450.
    /// </summary>
    public const float ItemWidth = 210, ItemHeight = 250, ItemSpacing = 30, ViewWidth = 900;

    public static Store Build(Engine engine)
    {
        var L = StoreLayout.Instance;
        // The stage comes first because the store needs its models. The framing gets its canvas
        // only once that exists; until then StageFraming keeps the tall camera pose even in a wide
        // window.
        var framing = BuildStage(engine, L, out var models);

        var canvas = L.Table.Place(L.Canvas, Ui.Canvas(engine, "Canvas"));
        var c = canvas.transform;
        var arrange = canvas.AddComponent<OrientationLayout>();
        framing.canvas = canvas.GetComponent<Canvas>();
        var store = canvas.AddComponent<Store>();
        var deals = canvas.AddComponent<PurchaseDeals>();
        var dev = canvas.AddComponent<DevStrip>();
        store.Player = models;
        // The store's own copy: the catalogue stays as read whatever is done to it.
        store.price = Characters.Prices(engine);

        // Filled in by the loop and captured by the button handlers, which read them when pressed,
        // not when made. That is why the deals button can refer to a panel whose slot comes after
        // its own.
        GameObject? dealsPanel = null;
        SwipeSlider? slider = null;
        // Each object is made as a child of the canvas in slot order, so creation order gives it
        // the child index its slot names. The sizes and positions passed to the builders are the
        // tall ones and appear again in Arrangement; change both together.
        foreach (var slot in L.Canvas.Children)
        {
            GameObject made;
            if (slot == L.TopBar) made = BuildTopBar(engine, c, store);
            else if (slot == L.Title)
            {
                var title = Ui.Label(engine, c, "Title", "Characters", 84, Color.white, new Vector2(0, -230), new Vector2(900, 120), Ui.Top);
                title.fontStyle = FontStyle.Bold;
                title.shadowOffset = new Vector2(3, -5);
                made = title.gameObject;
            }
            else if (slot == L.NameLabel)
            {
                var name = Ui.Label(engine, c, "NameLabel", "", 64, Ui.Ink, new Vector2(0, -60), new Vector2(900, 100));
                name.fontStyle = FontStyle.Bold;
                store.nametxt = name;
                made = name.gameObject;
            }
            else if (slot == L.Carousel) made = BuildCarousel(engine, L, c, store, out slider);
            else if (slot == L.Prev) made = Ui.Button(engine, c, "Prev", "<", new Vector2(86, 86), new Vector2(-496, 650), Ui.Calm, () => slider!.PreviousList(), Ui.Bottom).gameObject;
            else if (slot == L.Next) made = Ui.Button(engine, c, "Next", ">", new Vector2(86, 86), new Vector2(496, 650), Ui.Calm, () => slider!.NextList(), Ui.Bottom).gameObject;
            else if (slot == L.Buy) made = store.buybtn = BuildBuy(engine, L, c, store);
            else if (slot == L.Play)
            {
                // Enter plays, as on the menu.
                var play = Ui.Button(engine, c, "Play", "Play", new Vector2(560, 150), new Vector2(0, 330), Ui.Go, store.Play, Ui.Bottom, "play");
                play.primary = true;
                made = store.playbtn = play.gameObject;
            }
            else if (slot == L.DealsButton)
                made = Ui.Button(engine, c, "DealsButton", "Deals", new Vector2(380, 100), new Vector2(0, 165), Ui.Ad,
                    () => { store.Purchsepnl1(); dealsPanel!.SetActive(true); }, Ui.Bottom, "coin").gameObject;
            else if (slot == L.Deals) made = store.dealsPanel = dealsPanel = BuildDeals(engine, c, store, deals, arrange);
            else if (slot == L.DevStrip) made = BuildDevStrip(engine, c, dev, deals);
            else throw new LayoutException($"{L.Table.Name}: no builder for {slot}");
            L.Table.Place(slot, made);
            // The pattern fails on null, so the deals panel, the one slot without an arrangement,
            // is not registered and keeps filling the canvas in both shapes.
            if (Arrangement(L, slot) is var (portrait, landscape)) arrange.Add(made, portrait, landscape);
        }
        return store;
    }

    /// <summary>
    /// Wide windows: the model turns in the left column with its name under it, and the carousel, the
    /// buy or play button and the deals button stack in a column against the right edge.
    /// </summary>
    public const float LeftColumn = -560, RightColumn = -580;

    /// <summary>What the right column takes of a wide canvas's width (the carousel and its arrows, margins).</summary>
    public const float RightColumnSpan = -2 * LeftColumn;

    /// <summary>
    /// Looks up where a panel goes in a tall and in a wide window. Offsets run from the anchor, so
    /// a negative y goes down from a top anchor and a negative x goes left from a right one. Null
    /// means the panel keeps the rectangle it was built with.
    /// </summary>
    static (Placement portrait, Placement landscape)? Arrangement(StoreLayout L, LayoutSlot slot)
    {
        Vector2 bottomRight = new(1, 0), topRight = new(1, 1), bottom = Ui.Bottom, top = Ui.Top;
        // Pins a panel of fixed size to one anchor point. The wide top bar uses the constructor
        // instead: its two anchors span the canvas, and the width of -80 leaves 40 free at either
        // end.
        Placement Both(Vector2 anchor, Vector2 at, Vector2 size) => Placement.At(anchor, at, size);
        if (slot == L.TopBar)
            return (Both(top, new Vector2(0, -90), new Vector2(1040, 140)), new Placement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -90), new Vector2(-80, 140)));
        if (slot == L.Title)
            return (Both(top, new Vector2(0, -230), new Vector2(900, 120)), Both(top, new Vector2(LeftColumn, -215), new Vector2(600, 120)));
        if (slot == L.NameLabel)
            return (Both(Ui.Center, new Vector2(0, -60), new Vector2(900, 100)), Both(bottom, new Vector2(LeftColumn, 250), new Vector2(600, 100)));
        if (slot == L.Carousel)
            return (Both(bottom, new Vector2(0, 650), new Vector2(ViewWidth, 330)), Both(topRight, new Vector2(RightColumn, -400), new Vector2(ViewWidth, 330)));
        if (slot == L.Prev || slot == L.Next)
        {
            // An arrow's centre is 496 from the carousel's: half the view is 450 and half an arrow
            // 43, which leaves a gap of 3. When wide, the left arrow reaches 580 + 496 + 43 = 1119
            // from the right edge, just inside RightColumnSpan (1120).
            float dx = slot == L.Prev ? -496 : 496;
            return (Both(bottom, new Vector2(dx, 650), new Vector2(86, 86)), Both(topRight, new Vector2(RightColumn + dx, -400), new Vector2(86, 86)));
        }
        if (slot == L.Buy)
            return (Both(bottom, new Vector2(0, 375), new Vector2(560, 240)), Both(bottomRight, new Vector2(RightColumn, 375), new Vector2(560, 240)));
        // Play is centred at 330 and is 150 high, so it covers 255 to 405 from the bottom. The Buy
        // group covers 255 to 495 with its button in the lowest 150, so the two buttons take the
        // same spot.
        if (slot == L.Play)
            return (Both(bottom, new Vector2(0, 330), new Vector2(560, 150)), Both(bottomRight, new Vector2(RightColumn, 330), new Vector2(560, 150)));
        if (slot == L.DealsButton)
            return (Both(bottom, new Vector2(0, 165), new Vector2(380, 100)), Both(bottomRight, new Vector2(RightColumn, 165), new Vector2(380, 100)));
        // The testing controls stay clear of the bottom banner, which takes the presses on its strip:
        // under the title when tall, under the model's name when wide.
        if (slot == L.DevStrip)
            return (Both(top, new Vector2(0, -335), DevStripSize), Both(bottom, new Vector2(LeftColumn, 135), DevStripSize));
        return null;
    }

    // The lit stage: a pedestal, the turning models over it, the camera looking a little down at them.
    static StageFraming BuildStage(Engine engine, StoreLayout L, out GameObject[] models)
    {
        var light = new GameObject(engine, "Directional Light");
        var l = light.AddComponent<Light>();
        l.intensity = 1.1f;
        l.ambient = new Color(0.55f, 0.55f, 0.62f);
        light.transform.rotation = MathX.FromEuler(48, -30, 0);

        var cam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.skyTop = Color.FromRgb(0x7F9CF5);
        camera.skyBottom = Color.FromRgb(0xF3D6F0);
        camera.fieldOfView = 60;
        cam.transform.position = new Vector3(0, 3.0f, -9.5f);
        // The aim is worked out from the position, so the position must be set first. The camera
        // looks down about 21 degrees (3.6 down over 9.5 forward). StageFraming records this
        // position and the 60-degree field of view as its tall pose; when wide it moves the camera
        // but leaves this rotation alone.
        cam.transform.LookAt(new Vector3(0, -0.6f, 0));
        var framing = cam.AddComponent<StageFraming>();

        var pedestal = new GameObject(engine, "Pedestal");
        pedestal.transform.position = new Vector3(0, -0.12f, 0);
        pedestal.transform.localScale = new Vector3(2.8f, 0.12f, 2.8f);
        var pr = pedestal.AddComponent<MeshRenderer>();
        pr.shape = PrimitiveType.Cylinder;
        pr.sharedMaterial = new Material("Pedestal", Color.FromRgb(0xFFFFFF));

        var root = L.Table.Place(L.Models, new GameObject(engine, "Models"));
        root.transform.localScale = new Vector3(2.3f);
        root.AddComponent<Turntable>();
        models = new GameObject[Characters.Count];
        for (int i = 0; i < Characters.Count; i++) models[i] = L.Table.Place(L.Model[i], Characters.Build(engine, root.transform, i));
        return framing;
    }

    /// <summary>
    /// Home is anchored to the bar's left end and the video button to its right end, so they move
    /// apart when the wide placement stretches the bar, while the coin plate stays in the middle.
    /// </summary>
    static GameObject BuildTopBar(Engine engine, Transform c, Store store)
    {
        var bar = Ui.Rect(engine, c, "TopBar", new Vector2(1040, 140), new Vector2(0, -90), Ui.Top);
        var t = bar.transform;
        PadPrompt.On(Ui.RoundButton(engine, t, "Home", "home", 110, new Vector2(70, 0), Ui.Calm, store.Menu, new Vector2(0, 0.5f)).gameObject, "pad-right");
        var plate = Ui.Panel(engine, t, "CoinPlate", new Vector2(300, 96), new Color(1, 1, 1, 0.92f), Vector2.Zero, radius: 48);
        Ui.Picture(engine, plate.transform, "Icon", "coin", 70, Color.white, new Vector2(-100, 0));
        var coins = Ui.Label(engine, plate.transform, "Coins", "0", 52, Ui.Ink, new Vector2(30, 0), new Vector2(190, 80));
        coins.fontStyle = FontStyle.Bold;
        store.totalcoins = coins;
        coins.gameObject.AddComponent<CoinLabel>();
        Ui.Button(engine, t, "VideoCoins", "+20", new Vector2(210, 96), new Vector2(-115, 0), Ui.Ad, store.RewardedCoins,
            new Vector2(1, 0.5f), "play");
        return bar;
    }

    static GameObject BuildCarousel(Engine engine, StoreLayout L, Transform c, Store store, out SwipeSlider slider)
    {
        var carousel = Ui.Rect(engine, c, "Carousel", new Vector2(ViewWidth, 330), new Vector2(0, 650), Ui.Bottom);
        // The view is 290 high and raised by 20, so it meets the top of the 330-high carousel and
        // leaves 40 free at the bottom, where the scrollbar goes.
        var view = L.Table.Place(L.Viewport, Ui.Rect(engine, carousel.transform, "Viewport", new Vector2(ViewWidth, ItemHeight + 40), new Vector2(0, 20)));
        var viewImage = view.AddComponent<Image>();
        viewImage.color = new Color(1, 1, 1, 0.28f);
        viewImage.cornerRadius = 40;
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.inertia = false;

        var content = new GameObject(engine, "Content", view.transform);
        var crt = content.AddComponent<RectTransform>();
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(0, 0.5f);
        // The height is a card plus the row's padding of 20 above and below; the width is only a
        // start value, as fitContent lets the row set it from its cards.
        crt.sizeDelta = new Vector2(100, ItemHeight + 40);
        var row = content.AddComponent<HorizontalLayoutGroup>();
        // Empty space of 345 at both ends lets the first and last cards reach the middle of the
        // view: the first card's centre lies at 345 + 105 = 450, half of ViewWidth.
        float pad = (ViewWidth - ItemWidth) / 2;
        row.padding = new Padding(pad, pad, 20, 20);
        row.spacing = ItemSpacing;
        row.childControlCross = false;
        row.fitContent = true;
        scroll.content = crt;
        L.Table.Place(L.Content, content);
        slider = content.AddComponent<SwipeSlider>();

        store.PlayerBtn = new GameObject[Characters.Count];
        store.lockMarks = new GameObject?[Characters.Count];
        for (int i = 0; i < Characters.Count; i++)
        {
            // The handler needs its own copy: a for loop has a single i, which would equal
            // Characters.Count by the time a card is pressed.
            int index = i;
            var item = L.Table.Place(L.Item[i], Ui.Rect(engine, content.transform, "Item" + i, new Vector2(ItemWidth, ItemHeight)));
            var card = item.AddComponent<Image>();
            card.color = Color.white;
            card.cornerRadius = 34;
            card.shadow = 8;
            item.AddComponent<Button>().onClick.AddListener(() => store.SelectPlayer(index));

            // The mark, badge and lock must be made in this order to become children 0, 1 and 2,
            // as StoreLayout states; the name follows them and has no slot.
            var mark = L.Table.Place(L.Mark[i], Ui.Fill(engine, item.transform, "Mark"));
            Ui.Panel(engine, mark.transform, "Strip", new Vector2(ItemWidth - 40, 14), Ui.Gold, new Vector2(0, 16), Ui.Bottom, 7).raycastTarget = false;
            Ui.Picture(engine, mark.transform, "Star", "star", 54, Color.white, new Vector2(-34, -34), Ui.TopRight);
            mark.SetActive(false);

            var color = Characters.ColorOf(engine, i);
            Ui.Picture(engine, item.transform, "Badge", "dot", 118, color, new Vector2(0, 28));
            var lockIcon = L.Table.Place(L.Lock[i], Ui.Picture(engine, item.transform, "Lock", "lock", 56, Color.white, new Vector2(34, -34), Ui.TopLeft).gameObject);
            var name = Ui.Label(engine, item.transform, "Name", Characters.NameOf(engine, i), 32, Ui.Ink, new Vector2(0, 46), new Vector2(ItemWidth - 16, 50), Ui.Bottom);
            name.fontStyle = FontStyle.Bold;
            name.wrap = false;
            store.PlayerBtn[i] = item;
            store.lockMarks[i] = lockIcon;
        }

        // A child of the carousel, not of the viewport, so the viewport's mask does not cut it
        // off.
        var sb = L.Table.Place(L.Scrollbar, Ui.Panel(engine, carousel.transform, "Scrollbar", new Vector2(ViewWidth - 80, 16), new Color(1, 1, 1, 0.4f),
            new Vector2(0, 8), Ui.Bottom, 8).gameObject);
        var handle = L.Table.Place(L.Handle, Ui.Fill(engine, sb.transform, "Handle"));
        var himg = handle.AddComponent<Image>();
        himg.color = Color.white;
        himg.cornerRadius = 8;
        var bar = sb.AddComponent<Scrollbar>();
        bar.direction = ScrollbarDirection.LeftToRight;
        bar.handleRect = handle.GetComponent<RectTransform>();
        scroll.horizontalScrollbar = bar;
        slider.scrollbar = sb;
        return carousel;
    }

    /// <summary>
    /// Stacks the price over the button. The whole group becomes store.buybtn, so hiding that hides
    /// the price with it.
    /// </summary>
    static GameObject BuildBuy(Engine engine, StoreLayout L, Transform c, Store store)
    {
        var group = Ui.Rect(engine, c, "Buy", new Vector2(560, 240), new Vector2(0, 375), Ui.Bottom);
        var g = group.transform;
        L.Table.Place(L.BuyButton, Ui.Button(engine, g, "Button", "Buy", new Vector2(560, 150), new Vector2(0, 75), Ui.Go,
            store.PurchaseCharacter, Ui.Bottom).gameObject);
        L.Table.Place(L.PriceIcon, Ui.Picture(engine, g, "PriceIcon", "coin", 66, Color.white, new Vector2(-70, -50), Ui.Top).gameObject);
        // The 220-wide box centred at 80 starts its left-aligned digits at -30, just right of the
        // icon, which ends at -37, so a longer price grows away from the icon.
        var price = Ui.Label(engine, g, "Price", "0", 60, Color.white, new Vector2(80, -50), new Vector2(220, 80), Ui.Top);
        price.fontStyle = FontStyle.Bold;
        price.shadowOffset = new Vector2(2, -3);
        price.alignment = TextAnchor.MiddleLeft;
        store.pricetxt = price;
        L.Table.Place(L.Price, price.gameObject);
        group.SetActive(false);
        return group;
    }

    /// <summary>Labels of the deals panel's five purchase buttons; none of them sells anything.</summary>
    public static readonly string[] DealNames = { "Coin pouch", "Coin chest", "Coin vault", "All characters", "No ads" };
    public const string DealNote = "Not for sale: no money is taken";

    /// <summary>
    /// Takes arrange as well, because the panel itself fills the canvas in both shapes and it is
    /// the card and its contents that need tall and wide placements.
    /// </summary>
    static GameObject BuildDeals(Engine engine, Transform c, Store store, PurchaseDeals deals, OrientationLayout arrange)
    {
        var panel = Ui.Fill(engine, c, "Deals");
        var p = panel.transform;
        Ui.Backdrop(engine, p, "Backdrop");
        panel.AddComponent<KeyPanel>().handler = store;
        var card = Ui.Panel(engine, p, "Card", new Vector2(900, 1380), Ui.PanelColor, new Vector2(0, 20), radius: 56);
        card.shadow = 16;
        // Wide windows: a wide card with the deals in two columns, clear of the bottom banner.
        arrange.Add(card.gameObject, Placement.At(Ui.Center, new Vector2(0, 20), new Vector2(900, 1380)),
            Placement.At(Ui.Center, new Vector2(0, 50), new Vector2(1600, 860)));
        var cardTween = card.gameObject.AddComponent<TweenScale>();
        cardTween.from = new Vector3(0.9f);
        var k = card.transform;
        var title = Ui.Label(engine, k, "Title", "Deals", 76, Ui.Ink, new Vector2(0, -90), new Vector2(700, 110), Ui.Top);
        title.fontStyle = FontStyle.Bold;
        var note = Ui.Label(engine, k, "Note", "Zarvine sells nothing. Coins come from play,\nthe gift box and videos.", 38, Ui.SoftInk,
            new Vector2(0, -195), new Vector2(800, 110), Ui.Top);
        arrange.Add(note.gameObject, Placement.At(Ui.Top, new Vector2(0, -195), new Vector2(800, 110)),
            Placement.At(Ui.Top, new Vector2(0, -185), new Vector2(800, 110)));
        var video = Ui.Button(engine, k, "VideoCoins", "Watch a video: +20 coins", new Vector2(760, 120), new Vector2(0, -330), Ui.Ad,
            deals.RewardedCoins, Ui.Top, "play");
        arrange.Add(video.gameObject, Placement.At(Ui.Top, new Vector2(0, -330), new Vector2(760, 120)),
            Placement.At(Ui.Top, new Vector2(0, -315), new Vector2(760, 120)));
        // Paired with DealNames by index: handler 3 goes with "All characters". Keep both lists
        // the same length, as a handler without a name would stop the build with an index error.
        Action[] buys = { deals.BtnPurchase0, deals.BtnPurchase1, deals.BtnPurchase2, deals.BtnPurchase3, deals.BtnPurchase4 };
        for (int i = 0; i < buys.Length; i++)
        {
            // Tall rows are 150 apart and 128 high, so 22 stays free between them; the fifth is
            // centred at -1080 and ends at -1144, above the Back button, whose top is at -1235.
            var b = Ui.Panel(engine, k, "Deal" + i, new Vector2(760, 128), Color.FromRgb(0xF1EEF8), new Vector2(0, -480 - i * 150), Ui.Top, 34);
            // When wide, deal 3 goes to DealCell(3) = (390, -460), the top of the second column.
            // The columns' centres are 780 apart and the buttons 760 wide, which leaves 20 between
            // them.
            arrange.Add(b.gameObject, Placement.At(Ui.Top, new Vector2(0, -480 - i * 150), new Vector2(760, 128)),
                Placement.At(Ui.Top, DealCell(i), new Vector2(760, 128)));
            b.gameObject.AddComponent<Button>().onClick.AddListener(buys[i]);
            var n = Ui.Label(engine, b.transform, "Name", DealNames[i], 46, Ui.Ink, new Vector2(0, 22), new Vector2(700, 64));
            n.fontStyle = FontStyle.Bold;
            Ui.Label(engine, b.transform, "Note", DealNote, 34, Ui.SoftInk, new Vector2(0, -30), new Vector2(700, 50));
        }
        // Closing mirrors the deals button's handler: the store is told first, then the panel is
        // switched, here off.
        var back = Ui.Button(engine, k, "Back", "Back", new Vector2(360, 110), new Vector2(0, 90), Ui.Calm,
            () => { store.backcross(); panel.SetActive(false); }, Ui.Bottom);
        // The last cell of the second column, under the fourth and fifth deals.
        arrange.Add(back.gameObject, Placement.At(Ui.Bottom, new Vector2(0, 90), new Vector2(360, 110)),
            Placement.At(Ui.Top, DealCell(buys.Length), new Vector2(360, 110)));
        panel.SetActive(false);
        return panel;
    }

    // The wide card's cells: three rows in two columns, filled down the first column first.
    static Vector2 DealCell(int i) => new(i < 3 ? -390 : 390, -460 - (i % 3) * 145);

    /// <summary>
    /// Shared by the builder and both placements, so the strip keeps one size in either shape.
    /// </summary>
    static readonly Vector2 DevStripSize = new(680, 90);

    static GameObject BuildDevStrip(Engine engine, Transform c, DevStrip dev, PurchaseDeals deals)
    {
        var strip = Ui.Panel(engine, c, "DevStrip", DevStripSize, new Color(0.1f, 0.08f, 0.16f, 0.85f), new Vector2(0, -335), Ui.Top, 24);
        var s = strip.transform;
        (string label, Action act)[] controls =
        {
            ("+2000", dev.TestCoins), ("Level 91", dev.TestAds), ("+1 level", dev.IncrementLevelTest), ("Unlock all", deals.PurchasePlayersAndSongs),
        };
        for (int i = 0; i < controls.Length; i++)
        {
            // Four buttons 166 apart have their centres at -249, -83, 83 and 249; at 158 wide they
            // leave 8 between them and 12 at either end of the 680-wide strip. The object's name
            // is the label without spaces, such as Level91.
            var b = Ui.Button(engine, s, controls[i].label.Replace(" ", ""), controls[i].label, new Vector2(158, 70), new Vector2(-249 + i * 166, 0),
                Color.FromRgb(0x54506A), controls[i].act);
            // One line each: a long label shrinks to its button rather than wrapping.
            if (b.transform.Find("Label")?.GetComponent<Text>() is Text t) t.wrap = false;
        }
        // The strip is built even when it is switched off, because its slot has to be filled; only
        // its visibility depends on DevStrip.IsOn, which is asked here once, at build time.
        strip.gameObject.SetActive(DevStrip.IsOn(engine));
        return strip.gameObject;
    }
}
