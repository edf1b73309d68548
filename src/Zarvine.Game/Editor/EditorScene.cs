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
        // The editor is a desktop tool: laid out for a landscape window.
        canvas.referenceResolution = new Vector2(1920, 1080);
        var ct = canvasGo.transform;
        var panel = Ui.Panel(engine, ct, "Panel", new Vector2(PanelWidth, 1060), new Color(1, 1, 1, 0.93f), new Vector2(-PanelWidth / 2 - 10, 0), new Vector2(1, 0.5f), 28);
        var pt = panel.transform;
        float y = -40;
        Text Line(string name, string text, int size, float height, Color color, bool bold = false)
        {
            var t = Ui.Label(engine, pt, name, text, size, color, new Vector2(0, y - height / 2), new Vector2(PanelWidth - 48, height), Ui.Top);
            t.alignment = TextAnchor.UpperLeft;
            if (bold) t.fontStyle = FontStyle.Bold;
            y -= height + 8;
            return t;
        }
        Line("Title", "Level editor", 44, 52, Ui.Ink, bold: true);
        var origin = Line("Origin", "", 24, 30, Ui.SoftInk);

        // The name to save under, and the save button beside it.
        var field = Ui.Panel(engine, pt, "Name", new Vector2(PanelWidth - 200, 64), new Color(0.93f, 0.92f, 0.97f), new Vector2(-90, y - 32), Ui.Top, 14);
        var input = field.gameObject.AddComponent<InputField>();
        input.characterLimit = MyLevels.PlayerLevels.MaxNameLength;
        input.textComponent = Ui.Label(engine, field.transform, "Text", "", 30, Ui.Ink, Vector2.Zero, new Vector2(PanelWidth - 240, 56));
        input.textComponent.alignment = TextAnchor.MiddleLeft;
        input.placeholder = Ui.Label(engine, field.transform, "Placeholder", "Type a name", 30, Ui.Quiet, Vector2.Zero, new Vector2(PanelWidth - 240, 56));
        input.placeholder.alignment = TextAnchor.MiddleLeft;
        var editor = new GameObject(engine, "Editor").AddComponent<LevelEditor>();
        Ui.Button(engine, pt, "Save", "Save", new Vector2(160, 64), new Vector2(PanelWidth / 2 - 24 - 80, y - 32), Ui.Go, editor.SavePressed, Ui.Top);
        y -= 64 + 10;
        var status = Line("Status", "", 22, 56, Ui.Ink);

        Line("ChecksTitle", "Live checks", 30, 36, Ui.Ink, bold: true);
        var checks = Line("Checks", "", 24, 150, Ui.Ink);
        Line("SelectionTitle", "Selected", 30, 36, Ui.Ink, bold: true);
        var selection = Line("Selection", "", 24, 64, Ui.Ink);

        // Three rows of four buttons.
        var buttons = new (string name, string label, Action act, Color color)[]
        {
            ("Undo", "Undo", editor.UndoPressed, Ui.Calm), ("Redo", "Redo", editor.RedoPressed, Ui.Calm),
            ("TestPlay", "Play", editor.TestPlayPressed, Ui.Go), ("Back", "Back", editor.BackPressed, Ui.Quiet),
            ("AddFan", "+ Fan", editor.AddFanPressed, Ui.Ad), ("AddBlock", "+ Block", editor.AddBlockPressed, Ui.Ad),
            ("AddDecoration", "+ Tree", editor.AddDecorationPressed, Ui.Ad), ("Theme", "Theme", editor.ThemePressed, Ui.Calm),
            ("Snap", "Snap", editor.SnapPressed, Ui.Calm), ("RunnerView", "View", editor.RunnerViewPressed, Ui.Calm),
        };
        float bw = (PanelWidth - 48 - 3 * 10) / 4;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, act, color) = buttons[i];
            float x = -PanelWidth / 2 + 24 + bw / 2 + (i % 4) * (bw + 10);
            Ui.Button(engine, pt, name, label, new Vector2(bw, 56), new Vector2(x, y - 28 - (i / 4) * 64), color, act, Ui.Top);
        }
        y -= 3 * 64 + 4;
        var history = Line("History", "", 20, 26, Ui.SoftInk);
        Line("Help", Shortcuts, 18, 180, Ui.SoftInk);

        editor.view = c;
        editor.originLabel = origin;
        editor.statusLabel = status;
        editor.checksLabel = checks;
        editor.selectionLabel = selection;
        editor.historyLabel = history;
        editor.nameField = input;
    }
}
