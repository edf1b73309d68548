using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Scene 3, the level selection: a scrolling grid of the 91 levels, then the player's own ("My levels").</summary>
public static class LevelSelectionScene
{
    public static readonly Vector2 Cell = new(166, 186);
    public static readonly Vector2 Gap = new(20, 24);

    public static void Build(Engine engine)
    {
        var L = LevelSelectionLayout.Scene;
        var T = L.Table;
        var cam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.skyTop = Color.FromRgb(0x8EC5FC);
        camera.skyBottom = Color.FromRgb(0xB8A6F5);

        // The number label every button gets a copy of; its holder stays hidden.
        var templates = T.Place(L.Templates, new GameObject(engine, "Templates"));
        templates.SetActive(false);
        var number = Ui.Label(engine, templates.transform, "Number", "0", 64, Color.white, new Vector2(0, 28), new Vector2(170, 90));
        number.fontStyle = FontStyle.Bold;
        number.shadowOffset = new Vector2(2, -3);
        T.Place(L.NumberTemplate, number.gameObject);

        var canvasGo = T.Place(L.Canvas, Ui.Canvas(engine, "Canvas"));
        var c = canvasGo.transform;
        var arrange = canvasGo.AddComponent<OrientationLayout>();
        var select = canvasGo.AddComponent<LevelSelection>();
        select.textPrefab = number.gameObject;

        var header = T.Place(L.Header, Ui.Rect(engine, c, "Header", new Vector2(900, 170), new Vector2(0, -120), Ui.Top));
        // Wide windows: centred over the grid, in a box narrow enough to leave the trophy the top right.
        arrange.Add(header, Placement.At(Ui.Top, new Vector2(0, -120), new Vector2(900, 170)),
            Placement.At(Ui.Top, new Vector2(0, -100), new Vector2(640, 170)));
        var title = Ui.Label(engine, header.transform, "Title", "Choose a level", 86, Color.white, default, new Vector2(900, 140));
        title.fontStyle = FontStyle.Bold;
        title.shadowOffset = new Vector2(3, -5);

        var scrollGo = T.Place(L.Scroll, Ui.Panel(engine, c, "Scroll", Vector2.Zero, new Color(1, 1, 1, 0.16f), radius: 48).gameObject);
        // Tall windows: the grid ends above the trophy's place, which is above the bottom banner.
        arrange.Add(scrollGo, Placement.Inset(40, 40, 230, 290), Placement.Inset(300, 300, 200, 40));
        scrollGo.AddComponent<Mask>();
        var scroll = scrollGo.AddComponent<ScrollRect>();
        select.scroll = scroll;

        // The scrolled body: the grid of the 91, then the player's own levels under their heading.
        var body = T.Place(L.Body, new GameObject(engine, "Body", scrollGo.transform));
        var brt = body.AddComponent<RectTransform>();
        brt.anchorMin = new Vector2(0, 1);
        brt.anchorMax = new Vector2(1, 1);
        brt.pivot = new Vector2(0.5f, 1);
        brt.sizeDelta = new Vector2(0, 100);
        var column = body.AddComponent<VerticalLayoutGroup>();
        column.fitContent = true;
        column.padding = new Padding(0, 0, 0, 40);
        scroll.content = brt;

        var grid = T.Place(L.Grid, new GameObject(engine, "Grid", body.transform));
        var grt = grid.AddComponent<RectTransform>();
        grt.pivot = new Vector2(0.5f, 1);
        grt.sizeDelta = new Vector2(0, 100);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.cellSize = Cell;
        layout.spacing = Gap;
        layout.padding = new Padding(12, 12, 30, 30);
        layout.fitContent = true;
        select.levelParent = grid;

        for (int k = 0; k < SceneMap.LevelCount; k++) BuildButton(engine, L, grid.transform, select, k);
        // The grid's last child is not a level: it has no box, so the grid gives it no cell.
        T.Place(L.End, new GameObject(engine, "End", grid.transform));
        BuildMyLevels(engine, L, body.transform, canvasGo, select);

        var trophy = T.Place(L.Trophy, Ui.Panel(engine, c, "Trophy", new Vector2(620, 150), new Color(1, 1, 1, 0.92f), new Vector2(0, 200), Ui.Bottom, 75));
        trophy.raycastTarget = false;
        arrange.Add(trophy.gameObject, Placement.At(Ui.Bottom, new Vector2(0, 200), new Vector2(620, 150)),
            Placement.At(Ui.TopRight, new Vector2(-330, -110), new Vector2(620, 150)));
        Ui.Picture(engine, trophy.transform, "Cup", "star", 110, Color.white, new Vector2(-230, 0));
        var done = Ui.Label(engine, trophy.transform, "Text", "All levels passed!", 50, Ui.Ink, new Vector2(50, 0), new Vector2(480, 120));
        done.fontStyle = FontStyle.Bold;
        trophy.gameObject.SetActive(false);
        select.trophy = trophy.gameObject;

        select.loadPanel = T.Place(L.Loading, BuildLoading(engine, c));

        // Top left, clear of the bottom banner; a developer control that only --dev shows.
        var test = T.Place(L.TestButton, Ui.Button(engine, c, "TestLevel", "Test: +1", new Vector2(200, 60), new Vector2(115, -45), Ui.Quiet,
            select.IncrementLevelTest, Ui.TopLeft));
        test.gameObject.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.35f);
        test.gameObject.SetActive(DevStrip.IsOn(engine));

        // Top right, beside the title: which checkpoint a level button starts practice from, if any.
        var practice = T.Place(L.Practice, Ui.Button(engine, c, "Practice", "Practice: off", new Vector2(270, 70), new Vector2(-150, -45), Ui.Quiet,
            () => { }, Ui.TopRight));
        // Tall windows: the two switches go to the corners, clear of the title between them.
        arrange.Add(practice.gameObject, Placement.At(Ui.TopLeft, new Vector2(135, -45), new Vector2(240, 64)),
            Placement.At(Ui.TopRight, new Vector2(-150, -45), new Vector2(270, 70)));
        var chooser = practice.gameObject.AddComponent<PracticeChooser>();
        chooser.label = practice.gameObject.GetComponentInChildren<Text>();
        practice.onClick.AddListener(chooser.Next);
        select.practice = chooser;

        // Below it: the ghost of each level's best run, on or off.
        var ghost = T.Place(L.Ghost, Ui.Button(engine, c, "Ghost", "Ghost: on", new Vector2(270, 70), new Vector2(-150, -125), Ui.Quiet,
            () => { }, Ui.TopRight));
        arrange.Add(ghost.gameObject, Placement.At(Ui.TopRight, new Vector2(-135, -45), new Vector2(240, 64)),
            Placement.At(Ui.TopRight, new Vector2(-150, -125), new Vector2(270, 70)));
        var ghostSwitch = ghost.gameObject.AddComponent<GhostSwitch>();
        ghostSwitch.label = ghost.gameObject.GetComponentInChildren<Text>();
        ghost.onClick.AddListener(ghostSwitch.Toggle);

        // The way back to the main menu, as the back key goes: under the grid (and the trophy) in tall
        // windows, in the free column left of the grid in wide ones.
        var back = T.Place(L.Back, Ui.Button(engine, c, "Back", "Back", new Vector2(300, 110), new Vector2(0, 80), Ui.Calm,
            select.Back, Ui.Bottom, "back"));
        arrange.Add(back.gameObject, Placement.At(Ui.Bottom, new Vector2(0, 80), new Vector2(300, 110)),
            Placement.At(Ui.TopLeft, new Vector2(160, -110), new Vector2(260, 100)));
        PadPrompt.On(back.gameObject, "pad-right");

        select.levelFile = BuildLevelFile(engine, L, c, select);
    }

    /// <summary>"My levels": the heading with "Open a file" and "Make a level", the grid of the player's levels and the line shown without any.</summary>
    static void BuildMyLevels(Engine engine, LevelSelectionLayout L, Transform body, GameObject canvas, LevelSelection select)
    {
        var T = L.Table;
        // Two rows, so that the heading and both buttons fit the narrowest window: the heading, then the buttons at the right.
        var header = T.Place(L.MyHeader, Ui.Rect(engine, body, "MyLevels", new Vector2(0, 250)));
        var title = T.Place(L.MyTitle, Ui.Label(engine, header.transform, "Title", "My levels", 72, Color.white, new Vector2(40, -75), new Vector2(600, 110), Ui.TopLeft));
        title.GetComponent<RectTransform>()!.pivot = new Vector2(0, 0.5f);
        title.alignment = TextAnchor.MiddleLeft;
        title.fontStyle = FontStyle.Bold;
        title.shadowOffset = new Vector2(3, -5);
        T.Place(L.MakeButton, Ui.Button(engine, header.transform, "MakeLevel", "Make a level", new Vector2(340, 96), new Vector2(-200, 60), Ui.Ad,
            select.MakeALevel, new Vector2(1, 0)));
        Ui.Button(engine, header.transform, "OpenFile", "Open a file", new Vector2(310, 96), new Vector2(-545, 60), Ui.Calm, select.OpenFile, new Vector2(1, 0));

        var mine = T.Place(L.MyGrid, new GameObject(engine, "MyGrid", body));
        var mrt = mine.AddComponent<RectTransform>();
        mrt.pivot = new Vector2(0.5f, 1);
        mrt.sizeDelta = new Vector2(0, 100);
        var layout = mine.AddComponent<GridLayoutGroup>();
        layout.cellSize = MyLevelsList.Cell;
        layout.spacing = Gap;
        layout.padding = new Padding(12, 12, 10, 10);
        layout.fitContent = true;

        var none = T.Place(L.MyEmpty, Ui.Label(engine, body, "MyEmpty", "Levels you make, or save from a dropped file, show here.", 44,
            new Color(1, 1, 1, 0.85f), default, new Vector2(0, 120)));
        none.gameObject.SetActive(false);

        var list = canvas.AddComponent<MyLevelsList>();
        list.list = mine;
        list.empty = none.gameObject;
        list.selection = select;
    }

    /// <summary>The panel that offers a dropped or opened level file: its name, what it holds or why it is refused, a path field, Play, Edit, Close.</summary>
    static LevelFileChoice BuildLevelFile(Engine engine, LevelSelectionLayout L, Transform c, LevelSelection select)
    {
        var panel = L.Table.Place(L.LevelFile, Ui.Fill(engine, c, "LevelFile"));
        // On the canvas, so that it takes drops while the panel is hidden.
        var choice = c.gameObject.AddComponent<LevelFileChoice>();
        panel.AddComponent<KeyPanel>().handler = choice;
        Ui.Backdrop(engine, panel.transform, "Dim");
        var card = Ui.Panel(engine, panel.transform, "Card", new Vector2(900, 760), Ui.PanelColor, radius: 56);
        card.shadow = 30;
        card.gameObject.AddComponent<TweenScale>();
        var ct = card.transform;
        var title = Ui.Label(engine, ct, "Title", "Open a level file", 64, Ui.Ink, new Vector2(0, 290), new Vector2(820, 100));
        title.fontStyle = FontStyle.Bold;
        var message = Ui.Label(engine, ct, "Message", "", 40, Ui.SoftInk, new Vector2(0, 150), new Vector2(820, 180));

        var fieldBack = Ui.Panel(engine, ct, "Path", new Vector2(600, 90), new Color(0.93f, 0.93f, 0.97f), new Vector2(-110, 10), radius: 20);
        var field = fieldBack.gameObject.AddComponent<InputField>();
        var typed = Ui.Label(engine, fieldBack.transform, "Text", "", 36, Ui.Ink, default, new Vector2(560, 80));
        typed.alignment = TextAnchor.MiddleLeft;
        typed.wrap = false;
        var hint = Ui.Label(engine, fieldBack.transform, "Placeholder", "/path/to/level.json", 36, Ui.Quiet, default, new Vector2(560, 80));
        hint.alignment = TextAnchor.MiddleLeft;
        field.textComponent = typed;
        field.placeholder = hint;
        field.onEndEdit = _ => choice.OpenTyped();
        Ui.Button(engine, ct, "Open", "Open", new Vector2(190, 90), new Vector2(315, 10), Ui.Calm, choice.OpenTyped);

        var play = Ui.Button(engine, ct, "Play", "Play", new Vector2(380, 120), new Vector2(-200, -160), Ui.Go, choice.Play);
        play.primary = true;
        var edit = Ui.Button(engine, ct, "Edit", "Edit", new Vector2(380, 120), new Vector2(200, -160), Ui.Calm, choice.Edit);
        Ui.Button(engine, ct, "Close", "Close", new Vector2(300, 90), new Vector2(0, -300), Ui.Quiet, choice.Close);

        choice.panel = panel;
        choice.title = title;
        choice.message = message;
        choice.pathField = field;
        choice.play = play.gameObject;
        choice.edit = edit.gameObject;
        choice.selection = select;
        panel.SetActive(false);
        return choice;
    }

    static void BuildButton(Engine engine, LevelSelectionLayout L, Transform grid, LevelSelection select, int k)
    {
        var T = L.Table;
        var img = Ui.Panel(engine, grid, "Level" + (k + 1), Cell, Ui.Calm, radius: 40);
        img.shadow = 8;
        var button = img.gameObject.AddComponent<Button>();
        // The scene binds level n to the value n + 2 (n = k + 1), which loads scene n + 3.
        int value = k + 3;
        button.onClick.AddListener(() => select.SelectLevel(value));
        button.onRefused.AddListener(() => TellLocked(engine, k + 1));
        T.Place(L.Buttons[k], img.gameObject);
        for (int s = 0; s < 3; s++)
        {
            var pos = new Vector2((s - 1) * 52, s == 1 ? -52 : -46);
            var slot = T.Place(L.Slots[k][s], Ui.Picture(engine, img.transform, "Star" + (s + 1), "star", 50, Ui.EmptyStar, pos));
            var fill = T.Place(L.Fills[k][s], Ui.Picture(engine, slot.transform, "Fill", "star", 50, Color.white));
            fill.gameObject.SetActive(false);
            slot.gameObject.SetActive(false);
        }
    }

    // A locked level says which level opens it, rather than ignoring the click (levels open one after the other).
    static void TellLocked(Engine engine, int level) =>
        engine.Device.ShowToast($"Level {level} is locked: pass level {level - 1} first");

    static GameObject BuildLoading(Engine engine, Transform c)
    {
        var panel = Ui.Fill(engine, c, "Loading");
        Ui.Backdrop(engine, panel.transform, "Dim");
        var card = Ui.Panel(engine, panel.transform, "Card", new Vector2(720, 360), Ui.PanelColor, radius: 56);
        card.shadow = 30;
        card.gameObject.AddComponent<TweenScale>();
        var t = Ui.Label(engine, card.transform, "Text", "Loading...", 80, Ui.Ink, new Vector2(0, 40), new Vector2(640, 120));
        t.fontStyle = FontStyle.Bold;
        Ui.Panel(engine, card.transform, "BarBack", new Vector2(480, 30), new Color(0.42f, 0.55f, 1f, 0.25f), new Vector2(0, -80), radius: 15).raycastTarget = false;
        var bar = Ui.Panel(engine, card.transform, "Bar", new Vector2(480, 30), Ui.Calm, new Vector2(0, -80), radius: 15);
        bar.raycastTarget = false;
        bar.filled = true;
        bar.gameObject.AddComponent<LoadBar>().bar = bar;
        panel.SetActive(false);
        return panel;
    }
}
