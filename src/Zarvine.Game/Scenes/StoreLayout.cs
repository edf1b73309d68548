/*
 * Fixes the tree of the character store as slots, each with a parent, a child index and a name.
 * The private constructor registers them in one SceneLayout when Instance is made, parents before
 * children, because each Child call takes its parent's slot. StoreScene then walks Canvas.Children
 * to decide what to build and hands the finished objects to Table.Place.
 */
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The layout table of the character store: the models (one shown at a time), the canvas panels in child
/// order, and the carousel down to each character button's selection mark (its child 0).
/// </summary>
public sealed class StoreLayout
{
    public static readonly StoreLayout Instance = new();

    public readonly SceneLayout Table = new("store");
    public readonly LayoutSlot Models, Canvas, TopBar, Title, NameLabel, Carousel, Prev, Next, Buy, Play, DealsButton, Deals, DevStrip;
    public readonly LayoutSlot Viewport, Content, Scrollbar, Handle, BuyButton, PriceIcon, Price;
    public readonly LayoutSlot[] Model, Item, Mark, Lock;

    StoreLayout()
    {
        var t = Table;
        Models = t.Root("Models");
        Model = new LayoutSlot[Characters.Count];
        for (int i = 0; i < Characters.Count; i++) Model[i] = t.Child(Models, i, "Character" + i);

        Canvas = t.Root("Canvas");
        // The names set the canvas child order and the tuple below unpacks them by position, so a
        // new panel must go in at the same point in both. StoreScene.Build also needs a branch for
        // it, or it throws.
        var c = t.Children(Canvas, "TopBar", "Title", "NameLabel", "Carousel", "Prev", "Next", "Buy", "Play", "DealsButton", "Deals", "DevStrip");
        (TopBar, Title, NameLabel, Carousel, Prev, Next, Buy, Play, DealsButton, Deals, DevStrip) =
            (c[0], c[1], c[2], c[3], c[4], c[5], c[6], c[7], c[8], c[9], c[10]);
        Viewport = t.Child(Carousel, 0, "Viewport");
        Scrollbar = t.Child(Carousel, 1, "Scrollbar");
        Handle = t.Child(Scrollbar, 0, "Handle");
        Content = t.Child(Viewport, 0, "Content");
        Item = new LayoutSlot[Characters.Count];
        Mark = new LayoutSlot[Characters.Count];
        Lock = new LayoutSlot[Characters.Count];
        for (int i = 0; i < Characters.Count; i++)
        {
            Item[i] = t.Child(Content, i, "Item" + i);
            Mark[i] = t.Child(Item[i], 0, "Mark");
            // No field keeps this slot, but it holds index 1 so that Lock is child 2.
            t.Child(Item[i], 1, "Badge");
            Lock[i] = t.Child(Item[i], 2, "Lock");
        }
        BuyButton = t.Child(Buy, 0, "Button");
        PriceIcon = t.Child(Buy, 1, "PriceIcon");
        Price = t.Child(Buy, 2, "Price");
    }
}
