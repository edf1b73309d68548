using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Small builders for UI objects, so scene code reads as layout.</summary>
public static class Ui
{
    public static GameObject Canvas(Engine engine, string name)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<Canvas>();
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go;
    }

    public static GameObject Rect(Engine engine, Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(engine, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static GameObject Fill(Engine engine, Transform parent, string name)
    {
        var go = new GameObject(engine, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go;
    }

    public static GameObject Label(Engine engine, Transform parent, string name, string text, int size, Color? color = null)
    {
        var go = Rect(engine, parent, name, new Vector2(1000, size * 1.6f));
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Color.white;
        t.font = engine.Assets.Load<Font>("Font/arlrdbd");
        return go;
    }

    public static Image Panel(Engine engine, Transform parent, string name, Vector2 size, Color color, Vector2 position = default)
    {
        var go = Rect(engine, parent, name, size, position);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = 36;
        return img;
    }

    public static Button Button(Engine engine, Transform parent, string name, string label, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var img = Panel(engine, parent, name, size, color, position);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        var l = Label(engine, img.transform, "Label", label, 56);
        l.GetComponent<RectTransform>()!.sizeDelta = size;
        return b;
    }
}
