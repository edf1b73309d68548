using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The layout table of the gift box: the box with its countdown (placed in the menu's "GiftSpot" when the
/// menu has one), and the reward panel over the whole menu canvas with its flying coins.
/// </summary>
public sealed class GiftLayout
{
    public const int CoinCount = 6;
    public static readonly GiftLayout Instance = new();

    public readonly SceneLayout Table = new("gift box");
    public readonly LayoutSlot Gift, Box, Timer, Reward, Panel, Backdrop, Card, Amount, CoinLayer, CoinTarget;
    public readonly LayoutSlot[] Coin;

    GiftLayout()
    {
        var t = Table;
        Gift = t.Root("GiftBox");
        (Box, Timer) = (t.Child(Gift, 0, "Box"), t.Child(Gift, 1, "Timer"));
        // The reward panel covers the menu canvas; its holder stays active so the table finds it.
        Reward = t.Root("GiftReward");
        Panel = t.Child(Reward, 0, "Panel");
        var r = t.Children(Panel, "Backdrop", "Card", "Amount", "CoinLayer");
        (Backdrop, Card, Amount, CoinLayer) = (r[0], r[1], r[2], r[3]);
        Coin = new LayoutSlot[CoinCount];
        for (int i = 0; i < CoinCount; i++) Coin[i] = t.Child(CoinLayer, i, "Coin" + i);
        CoinTarget = t.Child(CoinLayer, CoinCount, "CoinTarget");
    }
}
