using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Where a level file dropped on the window goes: the level selection opens it (<see cref="LevelFileChoice"/>),
/// so a drop on the menu or the store goes there first; the editor takes its own drops. A level in play is not
/// left for a file: the drop is let go with a note.
/// </summary>
public sealed class LevelFileDrops : IEngineSystem
{
    /// <summary>A path the game reads as a level file (level files end in ".json"); anything else is a song to import.</summary>
    public static bool IsLevelFile(string path) => path.EndsWith(MyLevels.PlayerLevels.Extension, StringComparison.OrdinalIgnoreCase);

    public void BeforeUpdate(Engine engine)
    {
        if (FileDrops.Peek(engine) is not string next || !IsLevelFile(next)) return;
        int scene = engine.Scenes.activeSceneIndex;
        if (scene is SceneMap.MainMenu or SceneMap.Store) engine.Scenes.LoadScene(SceneMap.LevelSelection);
        else if (SceneMap.IsAnyLevelScene(scene))
        {
            FileDrops.Take(engine);
            engine.Device.ShowToast("Leave the level to open a level file");
        }
    }

    public void AfterLateUpdate(Engine engine)
    {
    }
}
