using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The song list panel with its <see cref="AudioManager"/>: the one builder every scene that shows the
/// list calls (the main menu, the level's result panels), so the list looks and works the same in each.
/// </summary>
public static class SongListView
{
    /// <summary>Builds the list under <paramref name="parent"/>, hidden unless <paramref name="shown"/>; returns its object.</summary>
    public static GameObject Build(Engine engine, Transform parent, string name = "SongList", bool shown = false)
    {
        var list = Ui.Fill(engine, parent, name);
        list.AddComponent<AudioManager>();
        list.SetActive(shown);
        return list;
    }
}
