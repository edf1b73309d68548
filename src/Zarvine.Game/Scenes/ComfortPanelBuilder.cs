using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// Builds the "Comfort and controls" panel over a canvas: one column of rows in a tall window, two side
/// by side in a wide one. The menu's settings and the pause card open the same panel.
/// </summary>
public static class ComfortPanelBuilder
{
    public const string Title = "Comfort and controls";

    static readonly Vector2 TallCard = new(960, 1540), WideCard = new(1800, 900);
    const float RowStep = 122, WideStep = 116;

    public static ComfortPanel Build(Engine engine, Transform canvas, OrientationLayout arrange)
    {
        var panel = Ui.Fill(engine, canvas, "Comfort");
        Ui.Backdrop(engine, panel.transform, "Dim");
        var comfort = panel.AddComponent<ComfortPanel>();
        // The keys are the panel's own while it is shown (its controller sits on it).
        panel.AddComponent<KeyPanel>();
        var card = Ui.Panel(engine, panel.transform, "Card", TallCard, Ui.PanelColor, radius: 56);
        card.shadow = 30;
        card.gameObject.AddComponent<TweenScale>();
        // Wide: clear of the bottom banner.
        arrange.AddCentred(card.gameObject, Vector2.Zero, new Vector2(0, 40), WideCard);
        var ct = card.transform;
        var title = Ui.Label(engine, ct, "Title", Title, 72, Ui.Ink, new Vector2(0, TallCard.Y / 2 - 100), new Vector2(880, 110));
        title.fontStyle = FontStyle.Bold;
        title.wrap = false;
        arrange.AddCentred(title.gameObject, new Vector2(0, TallCard.Y / 2 - 100), new Vector2(0, WideCard.Y / 2 - 85), new Vector2(1200, 110));

        var rows = new List<GameObject>();
        (comfort.master, comfort.masterValue) = SliderRow(engine, ct, rows, "Master volume", SavedKeys.MasterVolume, comfort);
        (comfort.music, comfort.musicValue) = SliderRow(engine, ct, rows, "Music volume", SavedKeys.MusicVolume, comfort);
        (comfort.effects, comfort.effectsValue) = SliderRow(engine, ct, rows, "Effects volume", SavedKeys.EffectsVolume, comfort);
        (comfort.pulse, comfort.pulseValue) = SliderRow(engine, ct, rows, "Pulse strength", SavedKeys.PulseStrength, comfort);
        comfort.scaleValue = SizeRow(engine, ct, rows, comfort);
        (comfort.motionButton, comfort.motionLabel) = ButtonRow(engine, ct, rows, "Reduced motion", "Off", 230, comfort.ToggleMotion);
        (comfort.flashButton, comfort.flashLabel) = ButtonRow(engine, ct, rows, "Flash limit", "Off", 230, comfort.ToggleFlashLimit);
        (_, comfort.holdLabel) = ButtonRow(engine, ct, rows, "Hold key", "Space", 300, comfort.ChooseHold, Ui.Calm);
        (_, comfort.pauseLabel) = ButtonRow(engine, ct, rows, "Pause key", "P", 300, comfort.ChoosePause, Ui.Calm);
        float top = TallCard.Y / 2 - 220;
        for (int i = 0; i < rows.Count; i++)
        {
            // Wide: sound and looks on the left, motion and keys on the right.
            int col = i < 5 ? 0 : 1, at = i < 5 ? i : i - 5;
            arrange.AddCentred(rows[i], new Vector2(0, top - i * RowStep), new Vector2(col == 0 ? -440 : 440, 245 - at * WideStep));
        }
        comfort.message = Ui.Label(engine, ct, "Message", "", 40, Ui.SoftInk, new Vector2(0, top - rows.Count * RowStep + 10), new Vector2(880, 90));
        arrange.AddCentred(comfort.message.gameObject, new Vector2(0, top - rows.Count * RowStep + 10), new Vector2(-250, -345), new Vector2(1200, 80));
        // Wide: to the right of the bottom, away from the bottom centre where the hold key puts its finger.
        var back = Ui.Button(engine, ct, "Back", "Back", new Vector2(440, 130), new Vector2(0, -TallCard.Y / 2 + 110), Ui.Go, comfort.Close, icon: "home");
        back.primary = true;
        arrange.AddCentred(back.gameObject, new Vector2(0, -TallCard.Y / 2 + 110), new Vector2(620, -345), new Vector2(400, 110));
        panel.SetActive(false);
        return comfort;
    }

    static GameObject Row(Engine engine, Transform parent, List<GameObject> rows, string name)
    {
        var row = Ui.Rect(engine, parent, name, new Vector2(840, 110));
        var label = Ui.Label(engine, row.transform, "Name", name, 46, Ui.Ink, new Vector2(-235, 0), new Vector2(370, 100));
        label.alignment = TextAnchor.MiddleLeft;
        // A long name shrinks to its box instead of wrapping.
        label.wrap = false;
        rows.Add(row);
        return row;
    }

    static (Slider, Text) SliderRow(Engine engine, Transform parent, List<GameObject> rows, string name, IntPrefKey key, ComfortPanel comfort)
    {
        var row = Row(engine, parent, rows, name);
        var slider = Slider(engine, row.transform, "Slider", new Vector2(260, 90), new Vector2(95, 0));
        var value = Ui.Label(engine, row.transform, "Value", "100 %", 44, Ui.SoftInk, new Vector2(340, 0), new Vector2(140, 100));
        value.alignment = TextAnchor.MiddleRight;
        value.wrap = false;
        slider.onValueChanged = v => comfort.Changed(key, v);
        return (slider, value);
    }

    /// <summary>A bar from 0 to 100: a clear box that takes the pointer, the track, its filled part and a knob.</summary>
    public static Slider Slider(Engine engine, Transform parent, string name, Vector2 size, Vector2 position)
    {
        var area = Ui.Panel(engine, parent, name, size, new Color(1, 1, 1, 0), position, radius: size.Y / 2);
        // The button gives the bar the focus Tab moves; the bar itself takes the arrows.
        // It keeps Left and Right (the keys' and the pad's) rather than the focus moving off it.
        area.gameObject.AddComponent<Button>().readsSideKeys = true;
        var slider = area.gameObject.AddComponent<Slider>();
        var track = Ui.Panel(engine, area.transform, "Track", new Vector2(size.X, 18), Ui.Quiet, radius: 9);
        track.raycastTarget = false;
        var fill = Ui.Panel(engine, area.transform, "Fill", new Vector2(size.X, 18), Ui.Go, radius: 9);
        fill.raycastTarget = false;
        fill.filled = true;
        fill.fillMethod = FillMethod.Horizontal;
        var knob = Ui.Panel(engine, area.transform, "Knob", new Vector2(54, 54), Ui.Calm, radius: 27);
        knob.raycastTarget = false;
        knob.shadow = 6;
        slider.fill = fill;
        slider.handle = knob.GetComponent<RectTransform>();
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.SetWithoutNotify(100);
        return slider;
    }

    static Text SizeRow(Engine engine, Transform parent, List<GameObject> rows, ComfortPanel comfort)
    {
        var row = Row(engine, parent, rows, "Interface size");
        Ui.Button(engine, row.transform, "Smaller", "-", new Vector2(100, 100), new Vector2(90, 0), Ui.Calm, () => comfort.ScaleBy(-1));
        var value = Ui.Label(engine, row.transform, "Value", "100 %", 44, Ui.Ink, new Vector2(215, 0), new Vector2(140, 100));
        value.wrap = false;
        Ui.Button(engine, row.transform, "Larger", "+", new Vector2(100, 100), new Vector2(350, 0), Ui.Calm, () => comfort.ScaleBy(1));
        return value;
    }

    static (Button, Text) ButtonRow(Engine engine, Transform parent, List<GameObject> rows, string name, string face, float width, Action press, Color? color = null)
    {
        var row = Row(engine, parent, rows, name);
        var b = Ui.Button(engine, row.transform, "Button", face, new Vector2(width, 100), new Vector2(410 - width / 2, 0), color ?? Ui.Quiet, press);
        var label = b.transform.Find("Label")!.GetComponent<Text>()!;
        label.wrap = false;
        return (b, label);
    }
}
