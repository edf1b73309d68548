using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// What a song button shows, kept on the button while it has no children of its own: the list lends the
/// children (its face) only to the buttons in view, and a face taken back leaves what it showed here, so
/// the next face the button wears shows the same.
/// </summary>
public sealed class SongRowLook
{
    // The button's children by index, as the layout table numbers them.
    const int Parts = 8;

    readonly bool[] shown = new bool[Parts];
    public string title = "", singer = "", price = "";
    public Sprite? cd;
    public Color cdColor = Color.white;
    public bool spinning;
    Quaternion cdTurn = Quaternion.Identity;

    static readonly SongListLayout L = SongListLayout.Instance;

    public bool Shown(LayoutSlot part) => shown[Index(part)];

    public void Show(LayoutSlot part, bool on) => shown[Index(part)] = on;

    static int Index(LayoutSlot part)
    {
        if (part == L.SmallCd) return 0;
        if (part == L.NameLabel) return 1;
        if (part == L.SingerLabel) return 2;
        if (part == L.Unlocked) return 3;
        if (part == L.CoinUnlock) return 4;
        if (part == L.VideoUnlock) return 5;
        if (part == L.Playing) return 6;
        if (part == L.Stopped) return 7;
        throw new ArgumentException($"{part} is not a child of a song button");
    }

    public SongRowLook Copy()
    {
        var c = new SongRowLook { title = title, singer = singer, price = price, cd = cd, cdColor = cdColor, spinning = spinning, cdTurn = cdTurn };
        Array.Copy(shown, c.shown, Parts);
        return c;
    }

    /// <summary>Reads what the children of <paramref name="button"/> show now.</summary>
    public void Capture(GameObject button)
    {
        var t = button.transform;
        if (t.childCount < Parts) return;
        for (int i = 0; i < Parts; i++) shown[i] = t.GetChild(i).gameObject.activeSelf;
        title = L.Part(button, L.NameLabel)?.GetComponent<Text>()?.text ?? "";
        singer = L.Part(button, L.SingerLabel)?.GetComponent<Text>()?.text ?? "";
        price = L.Part(button, L.PriceLabel)?.GetComponent<Text>()?.text ?? "";
        var small = t.GetChild(0);
        if (small.GetComponent<Image>() is Image img)
        {
            cd = img.sprite;
            cdColor = img.color;
        }
        spinning = small.GetComponent<CDRotate>() is { enabled: true };
        cdTurn = small.localRotation;
    }

    /// <summary>Makes the children of <paramref name="button"/> show this.</summary>
    public void Apply(GameObject button)
    {
        var t = button.transform;
        if (t.childCount < Parts) return;
        for (int i = 0; i < Parts; i++) t.GetChild(i).gameObject.SetActive(shown[i]);
        if (L.Part(button, L.NameLabel)?.GetComponent<Text>() is Text name) name.text = title;
        if (L.Part(button, L.SingerLabel)?.GetComponent<Text>() is Text who) who.text = singer;
        if (L.Part(button, L.PriceLabel)?.GetComponent<Text>() is Text cost) cost.text = price;
        var small = t.GetChild(0);
        if (small.GetComponent<Image>() is Image img)
        {
            img.sprite = cd;
            img.color = cdColor;
        }
        if (small.GetComponent<CDRotate>() is CDRotate spin) spin.enabled = spinning;
        small.localRotation = cdTurn;
    }
}
