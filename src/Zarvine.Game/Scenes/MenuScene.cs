/*
 * Builds the main menu's objects in code and wires its buttons to the methods of one shared Menu
 * component. Build makes the camera, the song list's canvas and then the main canvas, whose Menu
 * and OrientationLayout must exist before the panels: the helpers hand the first one's methods to
 * buttons and register boxes with the second. Each panel comes back to Build, which places it in
 * its slot of MenuLayout.Scene and stores it in a field of Menu. The settings, deals and exit
 * panels come back inactive.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Scene 1, the main menu: title, coins, the song list, the menu's buttons and its panels.</summary>
public static class MenuScene
{
    /// <summary>
    /// Size of the six smaller buttons under Play. Columns at -350, 0 and 350 leave 30 between
    /// neighbours and span 1020 of the 1040-wide Controls box; rows 160 apart leave 40.
    /// </summary>
    static readonly Vector2 Wide = new(320, 120);

    public static void Build(Engine engine)
    {
        var L = MenuLayout.Scene;
        // Place gives back a value of the type it was handed, so a creation call can be wrapped in
        // it and the result still used as a Text, Image or GameObject.
        var T = L.Table;
        var cam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.skyTop = Color.FromRgb(0x8EC5FC);
        camera.skyBottom = Color.FromRgb(0xE0C3FC);

        // The song list's canvas first: the menu's panels draw over it.
        var songCanvas = T.Place(L.SongCanvas, Ui.Canvas(engine, "SongCanvas", 0));
        var songArrange = songCanvas.AddComponent<OrientationLayout>();
        var area = T.Place(L.ListArea, Ui.Rect(engine, songCanvas.transform, "ListArea", Vector2.Zero));
        // Insets run left, right, top, bottom. In a tall window the bottom inset of 640 clears the
        // Controls box, whose top edge lies 320 + 600 / 2 = 620 above the bottom; in a wide one
        // the left inset of 1070 clears its right edge at 530 + 1040 / 2 = 1050.
        songArrange.Add(area, Placement.Inset(40, 40, 500, 640), Placement.Inset(1070, 40, 170, 110)); // landscape: clear of the bottom banner
        // One song a row in both shapes: the wide window's list is a column beside the menu's buttons.
        T.Place(L.SongList, SongListView.Build(engine, area.transform, "SongList", shown: true, portrait: true));

        var canvasGo = T.Place(L.Canvas, Ui.Canvas(engine, "Canvas", 1));
        var c = canvasGo.transform;
        // Each canvas carries its own OrientationLayout, since the component takes the window's
        // shape from the canvas of the object it sits on.
        var arrange = canvasGo.AddComponent<OrientationLayout>();
        var menu = canvasGo.AddComponent<Menu>();
        menu.audioManagerCanvas = songCanvas;
        menu.adSource = canvasGo.AddComponent<AudioSource>();
        menu.adSource.bus = AudioBus.Music;

        // The five panels are created in the order of their child indexes in MenuLayout, Menu as 0
        // to Exit as 4. Reordering these lines would break that match and change which panel is
        // drawn over which.
        menu.menu = T.Place(L.Menu, BuildMenu(engine, L, c, menu, arrange));
        menu.coinsGo = T.Place(L.Coins, BuildCoins(engine, L, c, menu));
        menu.settingpnl = T.Place(L.Settings, BuildSettings(engine, L, c, menu, arrange));
        menu.inappPanel = T.Place(L.InApp, BuildInApp(engine, L, c, menu));
        menu.exitpnl = T.Place(L.Exit, BuildExit(engine, L, c, menu));
        // The timed gift in its spot, its reward panel over the menu.
        GiftBox.Build(engine, c);
        // Over everything: it opens from the settings card.
        ComfortPanelBuilder.Build(engine, c, arrange);
    }

    /// <summary>
    /// Makes the front panel, the one that is returned active along with the coin counter. Boxes
    /// that differ between window shapes are registered with arrange; the settings button is not,
    /// as it keeps its corner in both, and the buttons in Controls simply move with their parent.
    /// </summary>
    static GameObject BuildMenu(Engine engine, MenuLayout L, Transform c, Menu menu, OrientationLayout arrange)
    {
        var T = L.Table;
        var panel = Ui.Fill(engine, c, "Menu");
        var p = panel.transform;
        // Tall windows: narrow enough to stay clear of the coin counter at the top right.
        var title = T.Place(L.Title, Ui.Label(engine, p, "Title", "Zarvine", 110, Color.white, new Vector2(0, -150), new Vector2(440, 190), Ui.Top));
        title.fontStyle = FontStyle.Bold;
        title.shadowOffset = new Vector2(4, -6);
        // In a wide window the title moves beside the settings button: 700 wide around x = 520, it
        // starts at 170, just past the button's right edge at 100 + 130 / 2 = 165.
        arrange.Add(title.gameObject, Placement.At(Ui.Top, new Vector2(0, -150), new Vector2(440, 190)),
            Placement.At(Ui.TopLeft, new Vector2(520, -110), new Vector2(700, 170)));
        T.Place(L.SettingsButton, Ui.RoundButton(engine, p, "SettingsButton", "gear", 130, new Vector2(100, -110), Ui.Calm, menu.Setting, Ui.TopLeft));
        // The timed gift is built into this box by its own builder. Its box and timer are wider than the
        // spot: in a wide window the spot keeps them inside the left edge and below the settings button.
        var gift = T.Place(L.GiftSpot, Ui.Rect(engine, p, "GiftSpot", new Vector2(240, 240)));
        arrange.Add(gift, Placement.At(Ui.TopLeft, new Vector2(150, -330), new Vector2(240, 240)),
            Placement.At(Ui.TopLeft, new Vector2(175, -340), new Vector2(220, 220)));
        // The video-for-coins button pulses; it sits where its largest size still clears its neighbours.
        var coins = T.Place(L.FreeCoins, Ui.RoundButton(engine, p, "FreeCoins", "coin", 140, Vector2.Zero, Ui.Ad, menu.Reward));
        coins.gameObject.AddComponent<BtnAnimation>();
        // Lifts the button's first child by 12 to make room for the "+20" caption, which is
        // centred 44 below the middle. The caption is added afterwards and so does not take index
        // 0.
        coins.transform.GetChild(0).GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 12);
        Ui.Label(engine, coins.transform, "Caption", "+20", 34, Color.white, new Vector2(0, -44), new Vector2(120, 44)).fontStyle = FontStyle.Bold;
        arrange.Add(coins.gameObject, Placement.At(Ui.TopRight, new Vector2(-150, -300), new Vector2(140, 140)),
            Placement.At(Ui.TopLeft, new Vector2(440, -320), new Vector2(140, 140)));

        var controls = T.Place(L.Controls, Ui.Rect(engine, p, "Controls", new Vector2(1040, 600)));
        // Placement.At leaves the pivot in the centre, so the position is the middle of the box:
        // in a wide window (530, 300) from the bottom left corner puts its left edge at 10 and its
        // bottom edge at 0.
        arrange.Add(controls, Placement.At(Ui.Bottom, new Vector2(0, 320), new Vector2(1040, 600)),
            Placement.At(new Vector2(0, 0), new Vector2(530, 300), new Vector2(1040, 600)));
        var k = controls.transform;
        var play = T.Place(L.Play, Ui.Button(engine, k, "Play", "Play", new Vector2(600, 170), new Vector2(0, 190), Ui.Go, menu.SelectStore, icon: "play"));
        play.primary = true;
        T.Place(L.Share, Ui.Button(engine, k, "Share", "Share", Wide, new Vector2(-350, 0), Ui.Calm, menu.Share));
        T.Place(L.Rate, Ui.Button(engine, k, "Rate", "Rate us", Wide, new Vector2(0, 0), Ui.Calm, menu.RateUs, icon: "star"));
        T.Place(L.More, Ui.Button(engine, k, "More", "More games", Wide, new Vector2(350, 0), Ui.Calm, menu.More));
        T.Place(L.Deals, Ui.Button(engine, k, "Deals", "Deals", Wide, new Vector2(-350, -160), Ui.Ad, menu.SelectInapp, icon: "coin"));
        T.Place(L.Characters, Ui.Button(engine, k, "Characters", "Store", Wide, new Vector2(0, -160), Ui.Go, menu.SelectStore, icon: "lock"));
        T.Place(L.Quit, Ui.Button(engine, k, "Quit", "Quit", Wide, new Vector2(350, -160), Ui.Quiet, menu.Exit));
        // Every label on one line: a long one ("More games") shrinks to its button instead of wrapping.
        var labels = new List<Text>();
        // Has to follow the last button, because it collects the labels that exist at this moment;
        // one added later would keep its wrapping.
        controls.GetComponentsInChildren(labels);
        foreach (var label in labels) label.wrap = false;
        return panel;
    }

    static GameObject BuildCoins(Engine engine, MenuLayout L, Transform c, Menu menu)
    {
        var T = L.Table;
        // The radius of 55 is half the height, which makes the ends half circles. With its centre
        // 170 in from the right, the pill ends 170 - 280 / 2 = 30 short of the window's edge.
        var pill = Ui.Panel(engine, c, "Coins", new Vector2(280, 110), new Color(1, 1, 1, 0.9f), new Vector2(-170, -110), Ui.TopRight, 55);
        // The counter is only for display, so presses pass through it to whatever lies beneath.
        pill.raycastTarget = false;
        T.Place(L.CoinIcon, Ui.Picture(engine, pill.transform, "Icon", "coin", 84, Color.white, new Vector2(-85, 0)));
        menu.totalCoins = T.Place(L.CoinCount, Ui.Label(engine, pill.transform, "Count", "0", 56, Ui.Ink, new Vector2(35, 0), new Vector2(180, 100)));
        menu.totalCoins.fontStyle = FontStyle.Bold;
        menu.totalCoins.gameObject.AddComponent<CoinLabel>();
        return pill.gameObject;
    }

    /// <summary>
    /// Makes the rounded card and heading shared by the settings, deals and exit panels. The
    /// heading's middle stays 110 below the top edge at any height: 1320 / 2 - 110 = 550 for
    /// settings, 640 / 2 - 110 = 210 for exit. It is created first and so is child 0, which the
    /// slot indexes of the settings card count on.
    /// </summary>
    static Image Card(Engine engine, Transform parent, string title, Vector2 size)
    {
        var card = Ui.Panel(engine, parent, "Card", size, Ui.PanelColor, radius: 56);
        card.shadow = 30;
        card.gameObject.AddComponent<TweenScale>();
        var t = Ui.Label(engine, card.transform, "Title", title, 80, Ui.Ink, new Vector2(0, size.Y / 2 - 110), new Vector2(size.X - 80, 120));
        t.fontStyle = FontStyle.Bold;
        return card;
    }

    /// <summary>
    /// Creates the controls in the slot order of MenuLayout, then registers a tall and a wide
    /// position for each row and button. AddCentred applies a position at once, replacing the one
    /// given at creation, so a control is moved by editing the calls near the end: Sound is created
    /// at y = 370 but sits at 420 in a tall window.
    /// </summary>
    static GameObject BuildSettings(Engine engine, MenuLayout L, Transform c, Menu menu, OrientationLayout arrange)
    {
        var T = L.Table;
        var panel = Ui.Fill(engine, c, "Settings");
        Ui.Backdrop(engine, panel.transform, "Dim");
        panel.AddComponent<KeyPanel>().handler = menu;
        var card = T.Place(L.SettingsCard, Card(engine, panel.transform, "Settings", new Vector2(880, 1320)));
        var ct = card.transform;
        // Wide windows: too short for the tall card, so the toggles and the other controls sit side by side.
        arrange.AddCentred(card.gameObject, Vector2.Zero, new Vector2(0, 40), new Vector2(1540, 780));
        // The tall offset repeats the sum in Card and must change with the card's height. In the
        // wide card, 780 high, the top edge is at 390, so 290 puts the heading 100 below it.
        arrange.AddCentred(ct.Find("Title")!.gameObject, new Vector2(0, 1320 / 2 - 110), new Vector2(0, 290));
        (menu.soundonbtn, menu.soundoffbtn) = Toggle(engine, L, L.SoundRow, ct, "Sound", 370, menu.SoundOn, menu.SoundOff);
        (menu.musiconbtn, menu.musicoffbtn) = Toggle(engine, L, L.MusicRow, ct, "Music", 230, menu.MusicOn, menu.MusicOff);
        (menu.vibrateOn, menu.vibrateOff) = Toggle(engine, L, L.VibrateRow, ct, "Vibration", 90, menu.VibrateOn, menu.VibrateOff);
        T.Place(L.SettingsDeals, Ui.Button(engine, ct, "Deals", "Deals", new Vector2(560, 120), new Vector2(0, -190), Ui.Ad, menu.SelectInapp, icon: "coin"));
        var links = GameLinks.Of(engine);
        // The address is tested on each press, and an empty one makes the button do nothing.
        T.Place(L.Privacy, Ui.Button(engine, ct, "Privacy", "Privacy policy", new Vector2(560, 100), new Vector2(0, -315), Ui.Quiet,
            () => { if (links.PrivacyPolicy.Length > 0) engine.Device.OpenUrl(links.PrivacyPolicy); }));
        // The testing controls, kept small and out of the way.
        var tests = T.Place(L.TestRow, Ui.Rect(engine, ct, "Tests", new Vector2(700, 70), new Vector2(0, -415)));
        Ui.Button(engine, tests.transform, "TestCoins", "Test: +2000", new Vector2(300, 64), new Vector2(-170, 0), Ui.Quiet, menu.TestCoins);
        Ui.Button(engine, tests.transform, "TestAds", "Test: level 91", new Vector2(300, 64), new Vector2(170, 0), Ui.Quiet, menu.TestAds);
        // Free coins and a jump to the last level are for developers: only --dev shows them.
        tests.SetActive(DevStrip.IsOn(engine));
        var back = T.Place(L.SettingsBack, Ui.Button(engine, ct, "Back", "Back", new Vector2(460, 130), new Vector2(0, -525), Ui.Go, menu.settingback, icon: "home"));
        back.primary = true;
        // Uses the same row size, label width and button place as Toggle, so that this row lines
        // up with the three switches.
        var pulse = T.Place(L.PulseRow, PulseRow(engine, ct, new Vector2(720, 120), -50, 420, new Vector2(230, 104), 230));
        // The comfort panel is built last, over everything else on the canvas.
        var comfort = T.Place(L.ComfortButton, Ui.Button(engine, ct, "Comfort", ComfortPanelBuilder.Title, new Vector2(640, 100), new Vector2(0, -95), Ui.Calm,
            () => c.Find("Comfort")?.GetComponent<ComfortPanel>()?.Open()));
        comfort.transform.Find("Label")!.GetComponent<Text>()!.wrap = false;
        // AddCentred reads a box's present size, so these calls must come after the controls are
        // made. In a tall window the four rows, 120 high and 130 apart, leave gaps of 10. In a
        // wide one they form a left column from -730 to -10, and the other controls a right column
        // centred on x = 380.
        arrange.AddCentred(L.SoundRow.In(card.gameObject)!, new Vector2(0, 420), new Vector2(-370, 160));
        arrange.AddCentred(L.MusicRow.In(card.gameObject)!, new Vector2(0, 290), new Vector2(-370, 30));
        arrange.AddCentred(L.VibrateRow.In(card.gameObject)!, new Vector2(0, 160), new Vector2(-370, -100));
        arrange.AddCentred(pulse, new Vector2(0, 30), new Vector2(-370, -230));
        arrange.AddCentred(comfort.gameObject, new Vector2(0, -95), new Vector2(380, 170), new Vector2(620, 100));
        arrange.AddCentred(L.SettingsDeals.In(card.gameObject)!, new Vector2(0, -220), new Vector2(380, 50));
        // The last argument is a size for wide windows only. At 90 high instead of 100, the button
        // spans -110 to -20 and leaves 10 to the Deals button above and to the test row below.
        arrange.AddCentred(L.Privacy.In(card.gameObject)!, new Vector2(0, -340), new Vector2(380, -65), new Vector2(560, 90));
        arrange.AddCentred(tests, new Vector2(0, -440), new Vector2(380, -155));
        // The lowest control in both shapes: its bottom edge is at -560 - 65 = -625 in the tall
        // card, which ends at -660, and at -255 - 65 = -320 in the wide one, which ends at -390.
        arrange.AddCentred(back.gameObject, new Vector2(0, -560), new Vector2(380, -255));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The beat pulse's row: its name and one button that steps through the levels.</summary>
    internal static GameObject PulseRow(Engine engine, Transform parent, Vector2 size, float y, float labelWidth, Vector2 button, float buttonX)
    {
        var row = Ui.Rect(engine, parent, "Beat pulse", size, new Vector2(0, y));
        Ui.Label(engine, row.transform, "Name", "Beat pulse", 56, Ui.Ink, new Vector2(-150, 0), new Vector2(labelWidth, 100)).alignment = TextAnchor.MiddleLeft;
        // Comes before the button, whose action is this component's Next method. The label can
        // only be set afterwards, as it is a child of that button; without a child named "Label"
        // the lookup throws here.
        var toggle = row.AddComponent<BeatPulseToggle>();
        var level = Ui.Button(engine, row.transform, "Level", "Full", button, new Vector2(buttonX, 0), Ui.Go, toggle.Next);
        toggle.label = level.transform.Find("Label")!.GetComponent<Text>();
        return row;
    }

    /// <summary>
    /// Makes a switch out of two buttons in the same spot. A caption names the present state and a
    /// press leaves it, so the button reading "On" runs turnOff; for sound, that is the method
    /// passed as menu.SoundOn. The pair is returned as on, off, and the caller's fields must be
    /// listed in that order.
    /// </summary>
    static (GameObject on, GameObject off) Toggle(Engine engine, MenuLayout L, LayoutSlot slot, Transform parent, string what, float y, Action turnOff, Action turnOn)
    {
        var row = L.Table.Place(slot, Ui.Rect(engine, parent, what, new Vector2(720, 120), new Vector2(0, y)));
        Ui.Label(engine, row.transform, "Name", what, 56, Ui.Ink, new Vector2(-150, 0), new Vector2(420, 100)).alignment = TextAnchor.MiddleLeft;
        var on = Ui.Button(engine, row.transform, "On", "On", new Vector2(230, 104), new Vector2(230, 0), Ui.Go, turnOff).gameObject;
        var off = Ui.Button(engine, row.transform, "Off", "Off", new Vector2(230, 104), new Vector2(230, 0), Ui.Quiet, turnOn).gameObject;
        // Both buttons start active and would cover each other, so one is hidden and the row first
        // reads "On".
        off.SetActive(false);
        return (on, off);
    }

    /// <summary>
    /// Takes no arrange: the card keeps its size of 860 by 900 and its centred place in both window
    /// shapes. Only the card has a slot, so its buttons can be reordered without touching
    /// MenuLayout.
    /// </summary>
    static GameObject BuildInApp(Engine engine, MenuLayout L, Transform c, Menu menu)
    {
        var T = L.Table;
        var panel = Ui.Fill(engine, c, "InApp");
        Ui.Backdrop(engine, panel.transform, "Dim");
        panel.AddComponent<KeyPanel>().handler = menu;
        var card = T.Place(L.InAppCard, Card(engine, panel.transform, "Deals", new Vector2(860, 900)));
        var ct = card.transform;
        // Runs the same Reward method as the round coin button on the front panel, so a change
        // there affects both.
        Ui.Button(engine, ct, "Video", "Watch a video: +20", new Vector2(640, 140), new Vector2(0, 180), Ui.Ad, menu.Reward, icon: "play");
        Ui.Button(engine, ct, "RemoveAds", "Remove ads", new Vector2(640, 140), new Vector2(0, 10), Ui.Calm, menu.RemoveAD, icon: "lock");
        Ui.Label(engine, ct, "Note", "Purchases are not offered in this edition.", 40, Ui.SoftInk, new Vector2(0, -125), new Vector2(740, 110));
        var close = Ui.Button(engine, ct, "Close", "Close", new Vector2(420, 130), new Vector2(0, -300), Ui.Go, menu.OffInapp);
        close.primary = true;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Asks before quitting, built like the deals panel: a backdrop, a card of fixed size and an
    /// inactive panel as the result. The answers only call menu.yes and menu.No; nothing is decided
    /// here.
    /// </summary>
    static GameObject BuildExit(Engine engine, MenuLayout L, Transform c, Menu menu)
    {
        var T = L.Table;
        var panel = Ui.Fill(engine, c, "Exit");
        Ui.Backdrop(engine, panel.transform, "Dim");
        panel.AddComponent<KeyPanel>().handler = menu;
        var card = T.Place(L.ExitCard, Card(engine, panel.transform, "Quit Zarvine?", new Vector2(820, 640)));
        var ct = card.transform;
        Ui.Label(engine, ct, "Question", "Your progress is saved.", 46, Ui.SoftInk, new Vector2(0, 50), new Vector2(720, 90));
        var yes = Ui.Button(engine, ct, "Yes", "Yes", new Vector2(320, 140), new Vector2(-180, -160), Ui.Ad, menu.yes);
        yes.primary = true;
        // Mirrors Yes about the middle: two buttons 320 wide at -180 and 180 leave 40 between
        // them.
        Ui.Button(engine, ct, "No", "No", new Vector2(320, 140), new Vector2(180, -160), Ui.Go, menu.No);
        panel.SetActive(false);
        return panel;
    }
}
