using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// An icon that names the control to use: the keyboard-and-mouse picture while those are in use, the
/// pad's button while the pad was the last thing touched (<see cref="InputState.padInUse"/>).
/// </summary>
public sealed class PadPrompt : Component
{
    [MayStayEmpty("found on the object's \"Icon\" child when it starts")] public Image? icon;
    public string padIcon = "pad-bottom";

    Sprite? keysSprite, padSprite;
    bool? shownPad;

    public override void Start()
    {
        icon ??= transform.Find("Icon")?.GetComponent<Image>();
        keysSprite = icon?.sprite;
        padSprite = UiSprites.Icon(padIcon);
    }

    public override void LateUpdate()
    {
        if (icon is null) return;
        bool pad = Input.padInUse;
        if (shownPad == pad) return;
        shownPad = pad;
        icon.sprite = pad ? padSprite : keysSprite;
    }

    /// <summary>Gives a button (or any object with an "Icon" child) the pad's picture while the pad is in use.</summary>
    public static PadPrompt On(GameObject go, string padIcon)
    {
        var p = go.AddComponent<PadPrompt>();
        p.padIcon = padIcon;
        return p;
    }
}
