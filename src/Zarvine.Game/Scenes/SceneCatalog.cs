using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// Every scene of the game by index: 0 boot, 1 main menu, 2 character store, 3 level selection,
/// 4 to 94 levels 1 to 91, 95 the level editor, 96 a level of the player's own.
/// </summary>
public sealed class SceneCatalog : ISceneCatalog
{
    public int SceneCount => SceneMap.SceneCount;

    public bool ChecksWiring => true;

    public void Build(int index, Engine engine)
    {
        // Only a level scene has a level layout; the level builder sets it.
        engine.Shared<LevelRunState>().layout = null;
        // First, so that it starts before the scene's own components look for its songs.
        EnsureMusicPlayer(engine);
        // The reminders that fell due while the game was closed show at the start, whatever the first scene.
        LocalNotifications.Ensure(engine);
        switch (index)
        {
            case SceneMap.Boot: BootScene.Build(engine); break;
            case SceneMap.MainMenu: MenuScene.Build(engine); break;
            case SceneMap.Store: StoreScene.Build(engine); break;
            case SceneMap.LevelSelection: LevelSelectionScene.Build(engine); break;
            case SceneMap.Editor: Editor.EditorScene.Build(engine); break;
            case SceneMap.PlayerLevel: PlayerLevelScene.Build(engine); break;
            default: LevelSceneBuilder.Build(engine, SceneMap.LevelOfScene(index)); break;
        }
        EnsureAdsManager(engine, index);
    }

    /// <summary>A scene with nothing to show that goes on to the level selection, saying why in the log.</summary>
    public static void ToLevelSelection(Engine engine, string why)
    {
        engine.Log.Debug(why + "; going to the level selection");
        new GameObject(engine, "Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        engine.Scenes.LoadScene(SceneMap.LevelSelection);
    }

    /// <summary>
    /// Every scene can be the first one that needs music (a run started at a level, or at the menu): the
    /// first scene that loads creates the one music player, which then lives for the whole run.
    /// </summary>
    static void EnsureMusicPlayer(Engine engine)
    {
        if (LevelSongPlayer.instance.Alive()) return;
        LevelSongPlayer.Create(engine);
    }

    /// <summary>
    /// The ad manager must exist before any ad is asked for. The boot scene holds it with an initializer;
    /// a run started at another scene (a test, --scene) gets both too, unless a manager is already kept
    /// alive. The main menu starts the networks again each time it loads, so failed loads get retried.
    /// </summary>
    static void EnsureAdsManager(Engine engine, int index)
    {
        if (engine.FindFirstObjectOfType<AdsManager>(includeInactive: true) is null)
        {
            AdsSetup.BuildManager(engine, launch: false);
            AdsSetup.AddInitializer(engine);
        }
        else if (index == SceneMap.MainMenu && engine.FindFirstObjectOfType<AdsInitializer>(includeInactive: true) is null)
            AdsSetup.AddInitializer(engine);
    }

    /// <summary>
    /// The layout tables scene <paramref name="index"/> answers to: the tables its builder places
    /// children through and its components read paths from.
    /// </summary>
    public static IReadOnlyList<SceneLayout> LayoutsOf(int index, Engine engine)
    {
        if (index == SceneMap.MainMenu) return [MenuLayout.Scene.Table, GiftLayout.Instance.Table, SongListLayout.Instance.Table];
        if (index == SceneMap.LevelSelection) return [LevelSelectionLayout.Scene.Table];
        if (index == SceneMap.Store) return [StoreLayout.Instance.Table];
        if (index == SceneMap.PlayerLevel) return PlayerLevelScene.Layouts(engine);
        if (!SceneMap.IsLevelScene(index)) return [];
        var data = Level.LevelFiles.Load(engine, SceneMap.LevelOfScene(index));
        return [LevelLayout.For(data.kind == Level.LevelData.KindEnemies ? LevelKind.Enemies : LevelKind.Obstacles).Table, SongListLayout.Instance.Table];
    }
}
