using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The layout table of the level selection: "Canvas" holds the header, the scroll view with its body,
/// the trophy, the loading panel, the testing control, the two switches, the back button and the level
/// file panel. The body holds the grid (child k of "Grid" is the button of level k + 1, its children 0 to 2 the star
/// slots, each with its filled star as child 0; after the 91 buttons one more child that is not a
/// level), then the player's own levels: their heading with "Make a level", their grid, built when
/// the scene starts, and the line shown while there are none.
/// </summary>
public sealed class LevelSelectionLayout
{
    public static readonly LevelSelectionLayout Scene = new();

    public readonly SceneLayout Table;
    public readonly LayoutSlot Canvas, Header, Scroll, Grid, End, Trophy, Loading, TestButton, Practice, Ghost, Back, Templates, NumberTemplate;
    public readonly LayoutSlot Body, MyHeader, MyTitle, MakeButton, MyGrid, MyEmpty, LevelFile;
    /// <summary>The level buttons, level n at index n − 1.</summary>
    public readonly LayoutSlot[] Buttons;
    /// <summary>Per level button: its three star slots and their filled stars.</summary>
    public readonly LayoutSlot[][] Slots, Fills;

    LevelSelectionLayout()
    {
        var t = Table = new SceneLayout("level selection");
        Canvas = t.Root("Canvas");
        Header = t.Child(Canvas, 0, "Header");
        Scroll = t.Child(Canvas, 1, "Scroll");
        Trophy = t.Child(Canvas, 2, "Trophy");
        Loading = t.Child(Canvas, 3, "Loading");
        TestButton = t.Child(Canvas, 4, "TestLevel");
        Practice = t.Child(Canvas, 5, "Practice");
        Ghost = t.Child(Canvas, 6, "Ghost");
        Back = t.Child(Canvas, 7, "Back");
        LevelFile = t.Child(Canvas, 8, "LevelFile");
        Body = t.Child(Scroll, 0, "Body");
        Grid = t.Child(Body, 0, "Grid");
        MyHeader = t.Child(Body, 1, "MyLevels");
        MyTitle = t.Child(MyHeader, 0, "Title");
        MakeButton = t.Child(MyHeader, 1, "MakeLevel");
        MyGrid = t.Child(Body, 2, "MyGrid");
        MyEmpty = t.Child(Body, 3, "MyEmpty");
        Buttons = new LayoutSlot[SceneMap.LevelCount];
        Slots = new LayoutSlot[SceneMap.LevelCount][];
        Fills = new LayoutSlot[SceneMap.LevelCount][];
        for (int k = 0; k < SceneMap.LevelCount; k++)
        {
            Buttons[k] = t.Child(Grid, k, "Level" + (k + 1));
            Slots[k] = t.Children(Buttons[k], "Star1", "Star2", "Star3");
            Fills[k] = [t.Child(Slots[k][0], 0, "Fill"), t.Child(Slots[k][1], 0, "Fill"), t.Child(Slots[k][2], 0, "Fill")];
        }
        End = t.Child(Grid, SceneMap.LevelCount, "End");
        Templates = t.Root("Templates");
        NumberTemplate = t.Child(Templates, 0, "Number");
    }
}
