using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Editor;

/// <summary>
/// The level editor's scene (scene <see cref="SceneMap.Editor"/>): a light, the editor's camera, the
/// component that edits, and a side panel with the checks, the selection, the name to save under and the
/// buttons. The level itself is drawn by the component from the session's model.
/// </summary>
public static class EditorScene
{
    public const float PanelWidth = 600;

    /// <summary>The dock's height in a tall window with the key help closed, and what the help adds.</summary>
    public const float DockHeight = 636, HelpHeight = 176;
    const float ButtonsTop = 450;

    // The dock along the bottom of a tall window, the whole width less a margin.
    static Placement Dock(float height) => new(Vector2.Zero, new Vector2(1, 0), new Vector2(0, 10), new Vector2(-20, height), new Vector2(0.5f, 0));

    // A row of the dock, <paramref name="top"/> down from its top edge, inset from its sides (or <paramref name="width"/> wide from the left).
    static Placement Row(float top, float height, float left = 24, float right = 24, float width = 0) => width > 0
        ? Placement.At(new Vector2(0, 1), new Vector2(left + width / 2, -top - height / 2), new Vector2(width, height))
        : new(new Vector2(0, 1), new Vector2(1, 1), new Vector2((left - right) / 2, -top - height / 2), new Vector2(-(left + right), height));

    public static readonly string Shortcuts = string.Join("\n",
        "Click a handle or hazard to pick it, drag to move it",
        "Right drag orbit · middle or Shift+right drag pan · wheel zoom",
        "Arrows orbit · W A S D pan · Q E zoom · Z close on the pick · Home whole level · V runner view",
        "N new point · I split the road · PgUp PgDn height (of what is picked, else the road) · X delete",
        "H fan · B block · K kind · J L size (Shift: arms, reach) · U O speed · F phase · R direction",
        "T decoration · C its kind · M theme · G snap",
        "P test play from the pointer · Ctrl+Z undo · Ctrl+Y redo · Ctrl+S save");

    public static void Build(Engine engine)
    {
        var session = EditorSession.Of(engine);
        session.Enter(engine);

        var light = new GameObject(engine, "Directional Light");
        var l = light.AddComponent<Light>();
        l.intensity = 1.05f;
        l.ambient = new Color(0.55f, 0.55f, 0.6f);
        light.transform.rotation = MathX.FromEuler(52, -35, 0);

        var cam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55;
        c.fogStart = 120;
        c.fogEnd = 400;
        c.farClipPlane = 600;

        var canvasGo = Ui.Canvas(engine, "EditorCanvas");
        var canvas = canvasGo.GetComponent<Canvas>()!;
        // The editor is a desktop tool: laid out for a landscape window, docked along the bottom of a tall one.
        canvas.referenceResolution = new Vector2(1920, 1080);
        var ct = canvasGo.transform;
        var arrange = canvasGo.AddComponent<EditorPanelLayout>();
        var panel = Ui.Panel(engine, ct, "Panel", new Vector2(PanelWidth, 1060), new Color(1, 1, 1, 0.93f), new Vector2(-PanelWidth / 2 - 10, 0), new Vector2(1, 0.5f), 28);
        var pt = panel.transform;
        var prt = panel.GetComponent<RectTransform>()!;
        arrange.panel = prt;
        arrange.Panel(Placement.At(new Vector2(1, 0.5f), new Vector2(-PanelWidth / 2 - 10, 0), new Vector2(PanelWidth, 1060)),
            Dock(DockHeight), Dock(DockHeight + HelpHeight + 8));

        // Wide: one column from the top of the side panel, as before. Tall: rows from the top of the dock.
        Placement WideAt(float top, float height, float x = 0, float width = PanelWidth - 48) => Placement.At(Ui.Top, new Vector2(x, top - height / 2), new Vector2(width, height));
        float y = -40;
        Text Line(string name, string text, int size, float height, Color color, Placement? tall, bool bold = false)
        {
            var t = Ui.Label(engine, pt, name, text, size, color, new Vector2(0, y - height / 2), new Vector2(PanelWidth - 48, height), Ui.Top);
            t.alignment = TextAnchor.UpperLeft;
            if (bold) t.fontStyle = FontStyle.Bold;
            arrange.Add(t.gameObject, WideAt(y, height), tall ?? WideAt(y, height));
            if (tall is null) arrange.WideOnly(t.gameObject);
            y -= height + 8;
            return t;
        }
        Line("Title", "Level editor", 44, 52, Ui.Ink, Row(14, 52, width: 300), bold: true);
        var origin = Line("Origin", "", 24, 30, Ui.SoftInk, Row(26, 34, left: 330));

        // The name to save under, and the save button beside it.
        var field = Ui.Panel(engine, pt, "Name", new Vector2(PanelWidth - 200, 64), new Color(0.93f, 0.92f, 0.97f), new Vector2(-90, y - 32), Ui.Top, 14);
        arrange.Add(field.gameObject, WideAt(y, 64, -90, PanelWidth - 200), Row(74, 64, right: 24 + 160 + 12));
        var input = field.gameObject.AddComponent<InputField>();
        input.characterLimit = MyLevels.PlayerLevels.MaxNameLength;
        input.textComponent = Ui.Label(engine, field.transform, "Text", "", 30, Ui.Ink, Vector2.Zero, new Vector2(PanelWidth - 240, 56));
        input.textComponent.alignment = TextAnchor.MiddleLeft;
        input.placeholder = Ui.Label(engine, field.transform, "Placeholder", "Type a name", 30, Ui.Quiet, Vector2.Zero, new Vector2(PanelWidth - 240, 56));
        input.placeholder.alignment = TextAnchor.MiddleLeft;
        // The typed text keeps to the field however wide the field is laid out.
        foreach (var t in new[] { input.textComponent, input.placeholder })
            Placement.Inset(20, 20, 4, 4).Apply(t.GetComponent<RectTransform>()!);
        var editor = new GameObject(engine, "Editor").AddComponent<LevelEditor>();
        var save = Ui.Button(engine, pt, "Save", "Save", new Vector2(160, 64), new Vector2(PanelWidth / 2 - 24 - 80, y - 32), Ui.Go, editor.SavePressed, Ui.Top);
        arrange.Add(save.gameObject, WideAt(y, 64, PanelWidth / 2 - 24 - 80, 160), Placement.At(new Vector2(1, 1), new Vector2(-24 - 80, -74 - 32), new Vector2(160, 64)));
        y -= 64 + 10;
        var status = Line("Status", "", 22, 56, Ui.Ink, Row(146, 30));

        Line("ChecksTitle", "Live checks", 30, 36, Ui.Ink, null, bold: true);
        var checks = Line("Checks", "", 24, 150, Ui.Ink, Row(180, 190));
        Line("SelectionTitle", "Selected", 30, 36, Ui.Ink, null, bold: true);
        var selection = Line("Selection", "", 24, 64, Ui.Ink, Row(376, 64));

        // Wide: three rows of four buttons. Tall: a row of six and a row of five, with the key help's button.
        var buttons = new (string name, string label, Action act, Color color)[]
        {
            ("Undo", "Undo", editor.UndoPressed, Ui.Calm), ("Redo", "Redo", editor.RedoPressed, Ui.Calm),
            ("TestPlay", "Play", editor.TestPlayPressed, Ui.Go), ("Back", "Back", editor.BackPressed, Ui.Quiet),
            ("AddFan", "+ Fan", editor.AddFanPressed, Ui.Ad), ("AddBlock", "+ Block", editor.AddBlockPressed, Ui.Ad),
            ("AddDecoration", "+ Tree", editor.AddDecorationPressed, Ui.Ad), ("Theme", "Theme", editor.ThemePressed, Ui.Calm),
            ("Snap", "Snap", editor.SnapPressed, Ui.Calm), ("RunnerView", "View", editor.RunnerViewPressed, Ui.Calm),
            ("Keys", "Keys", arrange.ToggleKeys, Ui.Calm),
        };
        string[] tallOrder = ["Undo", "Redo", "TestPlay", "AddFan", "AddBlock", "AddDecoration", "Theme", "Snap", "RunnerView", "Keys", "Back"];
        float bw = (PanelWidth - 48 - 3 * 10) / 4;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, act, color) = buttons[i];
            float x = -PanelWidth / 2 + 24 + bw / 2 + (i % 4) * (bw + 10);
            var b = Ui.Button(engine, pt, name, label, new Vector2(bw, 56), new Vector2(x, y - 28 - (i / 4) * 64), color, act, Ui.Top);
            int k = Array.IndexOf(tallOrder, name);
            int row = k < 6 ? 0 : 1, columns = row == 0 ? 6 : 5, column = row == 0 ? k : k - 6;
            var tall = new Placement(new Vector2(column / (float)columns, 1), new Vector2((column + 1) / (float)columns, 1),
                new Vector2(column == 0 ? 10 : column == columns - 1 ? -10 : 0, -ButtonsTop - 30 - row * 70), new Vector2(column == 0 || column == columns - 1 ? -30 : -10, 60));
            arrange.Add(b.gameObject, WideAt(y - (i / 4) * 64, 56, x, bw), tall);
            if (name == "Keys") arrange.TallOnly(b.gameObject);
        }
        y -= 3 * 64 + 4;
        var history = Line("History", "", 20, 26, Ui.SoftInk, Row(ButtonsTop + 140, 28));
        var help = Line("Help", Shortcuts, 18, 180, Ui.SoftInk, Row(DockHeight, HelpHeight));
        arrange.help = help.gameObject;
        editor.panelLayout = arrange;

        editor.view = c;
        editor.originLabel = origin;
        editor.statusLabel = status;
        editor.checksLabel = checks;
        editor.selectionLabel = selection;
        editor.historyLabel = history;
        editor.nameField = input;
    }
}
