using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Small builders for UI objects, so scene code reads as layout. Sizes are reference pixels (1080×1920).</summary>
public static class Ui
{
    // One palette for the whole interface.
    public static readonly Color PanelColor = Color.FromRgb(0xFFFFFF);
    public static readonly Color Ink = Color.FromRgb(0x3B3355);
    public static readonly Color SoftInk = Color.FromRgb(0x7C7396);
    public static readonly Color Dim = new(0.12f, 0.09f, 0.2f, 0.55f);
    public static readonly Color Go = Color.FromRgb(0x4CC38A);
    public static readonly Color Ad = Color.FromRgb(0xFF9F43);
    public static readonly Color Calm = Color.FromRgb(0x6C8CFF);
    public static readonly Color Quiet = Color.FromRgb(0xB9B3CC);
    public static readonly Color Gold = Color.FromRgb(0xFFC83D);
    // Icons keep their own colours; a tint multiplies them. An empty star is the gold star in shadow.
    public static readonly Color EmptyStar = new(0.34f, 0.32f, 0.46f, 0.45f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static Sprite Icon(string name) => new("icon:" + name, 128, 128);

    public static GameObject Canvas(Engine engine, string name, int order = 0)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<Canvas>().sortingOrder = order;
        Stretch(go.AddComponent<RectTransform>());
        return go;
    }

    public static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
    }

    /// <summary>An empty box of <paramref name="size"/> at <paramref name="position"/> from an anchor point of its parent.</summary>
    public static GameObject Rect(Engine engine, Transform parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var go = new GameObject(engine, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor ?? Center;
        rt.pivot = Center;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>A box that covers its parent.</summary>
    public static GameObject Fill(Engine engine, Transform parent, string name)
    {
        var go = new GameObject(engine, name, parent);
        Stretch(go.AddComponent<RectTransform>());
        return go;
    }

    public static Text Label(Engine engine, Transform parent, string name, string text, int size, Color? color = null,
        Vector2 position = default, Vector2? box = null, Vector2? anchor = null)
    {
        var go = Rect(engine, parent, name, box ?? new Vector2(960, size * 1.6f), position, anchor);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Color.white;
        t.font = engine.Assets.Load<Font>("Font/arlrdbd");
        return t;
    }

    public static Image Panel(Engine engine, Transform parent, string name, Vector2 size, Color color, Vector2 position = default,
        Vector2? anchor = null, float radius = 40)
    {
        var go = Rect(engine, parent, name, size, position, anchor);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>A full-cover dimmed backdrop that also catches clicks meant for the game behind it.</summary>
    public static Image Backdrop(Engine engine, Transform parent, string name)
    {
        var go = Fill(engine, parent, name);
        var img = go.AddComponent<Image>();
        img.color = Dim;
        return img;
    }

    public static Image Picture(Engine engine, Transform parent, string name, string icon, float size, Color color, Vector2 position = default, Vector2? anchor = null)
    {
        var img = Panel(engine, parent, name, new Vector2(size, size), color, position, anchor, 0);
        img.sprite = Icon(icon);
        img.raycastTarget = false;
        return img;
    }

    public static Button Button(Engine engine, Transform parent, string name, string label, Vector2 size, Vector2 position, Color color,
        Action onClick, Vector2? anchor = null, string? icon = null)
    {
        var img = Panel(engine, parent, name, size, color, position, anchor, size.Y / 2);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        if (icon is not null && label.Length == 0)
        {
            Picture(engine, img.transform, "Icon", icon, size.Y * 0.55f, Color.white);
        }
        else
        {
            float textLeft = 0;
            if (icon is not null)
            {
                // Held to the left end, so a button made wider or narrower later keeps its icon there.
                Picture(engine, img.transform, "Icon", icon, size.Y * 0.5f, Color.white, new Vector2(size.Y * 0.55f, 0), new Vector2(0, 0.5f));
                textLeft = size.Y * 0.35f;
            }
            var l = Label(engine, img.transform, "Label", label, (int)MathF.Min(56, size.Y * 0.42f), Color.white,
                new Vector2(textLeft, 0), new Vector2(size.X - 40 - textLeft * 2, size.Y));
            l.fontStyle = FontStyle.Bold;
            // The label stretches with its button: the same box as built, and never larger than a button resized for a wide window.
            var lr = l.GetComponent<RectTransform>()!;
            (lr.anchorMin, lr.anchorMax, lr.sizeDelta) = (Vector2.Zero, Vector2.One, new Vector2(-40 - textLeft * 2, 0));
        }
        return b;
    }

    /// <summary>A round icon-only button.</summary>
    public static Button RoundButton(Engine engine, Transform parent, string name, string icon, float size, Vector2 position, Color color,
        Action onClick, Vector2? anchor = null) =>
        Button(engine, parent, name, "", new Vector2(size, size), position, color, onClick, anchor, icon);
}
