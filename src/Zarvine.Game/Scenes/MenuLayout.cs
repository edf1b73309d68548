/*
 * Declares the object tree of the main menu as named slots, each a root or a numbered child of
 * another slot, which MenuScene then fills with real objects. The private constructor runs once,
 * for Scene, and registers each parent before its children. MenuScene creates siblings in the
 * order listed here, so an object added or moved in one has to be added or moved in the other.
 */
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The layout table of the main menu: "Canvas" with the menu, coin, settings, deals and exit panels,
/// and "SongCanvas", the song list's own canvas, which the menu hides whenever a panel covers it.
/// "GiftSpot" is the empty box the timed gift is built into.
/// </summary>
public sealed class MenuLayout
{
    public static readonly MenuLayout Scene = new();

    public readonly SceneLayout Table;

    public readonly LayoutSlot Canvas, Menu, Coins, Settings, InApp, Exit;
    public readonly LayoutSlot Title, SettingsButton, GiftSpot, FreeCoins, Controls;
    public readonly LayoutSlot Play, Share, Rate, More, Deals, Characters, Quit;
    public readonly LayoutSlot CoinIcon, CoinCount;
    public readonly LayoutSlot SettingsCard, SoundRow, MusicRow, VibrateRow, SettingsDeals, Privacy, TestRow, SettingsBack, PulseRow, ComfortButton;
    public readonly LayoutSlot InAppCard, ExitCard;
    public readonly LayoutSlot SongCanvas, ListArea, SongList;

    MenuLayout()
    {
        var t = Table = new SceneLayout("main menu");
        Canvas = t.Root("Canvas");
        (Menu, Coins, Settings, InApp, Exit) = (t.Child(Canvas, 0, "Menu"), t.Child(Canvas, 1, "Coins"), t.Child(Canvas, 2, "Settings"),
            t.Child(Canvas, 3, "InApp"), t.Child(Canvas, 4, "Exit"));
        var m = t.Children(Menu, "Title", "SettingsButton", "GiftSpot", "FreeCoins", "Controls");
        (Title, SettingsButton, GiftSpot, FreeCoins, Controls) = (m[0], m[1], m[2], m[3], m[4]);
        var c = t.Children(Controls, "Play", "Share", "Rate", "More", "Deals", "Characters", "Quit");
        (Play, Share, Rate, More, Deals, Characters, Quit) = (c[0], c[1], c[2], c[3], c[4], c[5], c[6]);
        (CoinIcon, CoinCount) = (t.Child(Coins, 0, "Icon"), t.Child(Coins, 1, "Count"));
        t.Child(Settings, 0, "Dim");
        SettingsCard = t.Child(Settings, 1, "Card");
        // Follows the order in which BuildSettings adds children to the card, not their order on
        // screen: "Beat pulse" is s[8], though it shows as the fourth row. s[0], the title made by
        // Card, has no field but must be listed to keep the later indexes right.
        var s = t.Children(SettingsCard, "Title", "Sound", "Music", "Vibration", "Deals", "Privacy", "Tests", "Back", "Beat pulse", "Comfort");
        (SoundRow, MusicRow, VibrateRow, SettingsDeals, Privacy, TestRow, SettingsBack, PulseRow, ComfortButton) = (s[1], s[2], s[3], s[4], s[5], s[6], s[7], s[8], s[9]);
        t.Child(InApp, 0, "Dim");
        InAppCard = t.Child(InApp, 1, "Card");
        t.Child(Exit, 0, "Dim");
        ExitCard = t.Child(Exit, 1, "Card");

        SongCanvas = t.Root("SongCanvas");
        ListArea = t.Child(SongCanvas, 0, "ListArea");
        SongList = t.Child(ListArea, 0, "SongList");
    }
}
