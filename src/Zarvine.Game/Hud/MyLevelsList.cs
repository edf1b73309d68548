using System.Numerics;
using Zarvine.Game.MyLevels;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The level selection's "My levels": one button per level the player saved, in name order, each with its
/// name and the stars it earned, built when the scene starts. A button plays its level as a level button
/// plays one of the 91; the player's levels are all open, as they come in no order.
/// </summary>
public sealed class MyLevelsList : Component
{
    public static readonly Vector2 Cell = new(470, 170);

    /// <summary>The grid the buttons go in; child k is the button of the k-th level listed.</summary>
    public GameObject? list;
    /// <summary>The line shown while the player has saved no level.</summary>
    public GameObject? empty;
    public LevelSelection? selection;

    /// <summary>The levels the buttons stand for, in order.</summary>
    public IReadOnlyList<PlayerLevelEntry> Shown { get; private set; } = [];

    public override void Start()
    {
        if (!Needs(list) || !Needs(empty) || !Needs(selection)) return;
        Shown = PlayerLevels.In(Engine)?.List() ?? [];
        for (int k = 0; k < Shown.Count; k++) Build(k, Shown[k].Name);
        list.SetActive(Shown.Count > 0);
        empty.SetActive(Shown.Count == 0);
    }

    /// <summary>The stars shown on a button: those saved under the level's own key.</summary>
    public int StarsOf(string name) => Math.Clamp(PrefStore.GetInt(SavedKeys.MyLevelStar.For(name)), 0, 3);

    void Build(int k, string name)
    {
        var img = Ui.Panel(Engine, list!.transform, "MyLevel" + (k + 1), Cell, Ui.Go, radius: 40);
        img.shadow = 8;
        var button = img.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => selection!.SelectMyLevel(name));
        int stars = StarsOf(name);
        // Children 0 to 2 the star slots, each with its filled star, as on the buttons of the 91.
        for (int s = 0; s < 3; s++)
        {
            var slot = Ui.Picture(Engine, img.transform, "Star" + (s + 1), "star", 46, Ui.EmptyStar, new Vector2((s - 1) * 50, s == 1 ? -48 : -42));
            var fill = Ui.Picture(Engine, slot.transform, "Fill", "star", 46, Color.white);
            fill.gameObject.SetActive(s < stars);
        }
        var label = Ui.Label(Engine, img.transform, "Name", name, name.Length > 20 ? 34 : 44, Color.white, new Vector2(0, 26), new Vector2(Cell.X - 40, 100));
        label.fontStyle = FontStyle.Bold;
        label.shadowOffset = new Vector2(2, -3);
    }
}
