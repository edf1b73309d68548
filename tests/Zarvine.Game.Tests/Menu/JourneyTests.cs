/*
 * Walks the game from scene to scene, each test on its own GameRun whose host steps the frames. A
 * step acts, runs frames until the expected scene is current or a frame limit runs out, then lets
 * two more frames pass before the next act. The first test goes from a launch through level 1 and
 * back to the menu; the second gets into a level with the Enter key alone.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class JourneyTests
{
    [Fact]
    public void FromALaunchThroughTheStoreToALevelItsResultsTheNextLevelAndBack()
    {
        using var run = new GameRun();
        var host = run.Host;
        Assert.True(run.RunUntilClosingAds(() => run.Scene == SceneMap.MainMenu, 60 * 9));
        host.RunFrames(2);
        // Press takes a path such as "Canvas/Play", so only the slot's text before its first space
        // is passed.
        host.Press(MenuLayout.Scene.Play.ToString().Split(' ')[0]);
        Assert.True(host.RunUntil(() => run.Scene == SceneMap.Store, 60));
        host.RunFrames(2);
        // The store's play control leads on to the level selection.
        host.Press("Canvas/Play");
        Assert.True(host.RunUntil(() => run.Scene == SceneMap.LevelSelection, 60));
        host.RunFrames(2);
        host.Press(LevelSelectionLayout.Scene.Buttons[0].ToString().Split(' ')[0]);
        Assert.True(host.RunUntil(() => run.Scene == SceneMap.SceneOfLevel(1), 60 * 4));

        // The built-in player finishes level 1, collects and takes the next-level control.
        GameBoot.AttachAutoPlayer(run.Engine);
        Assert.True(host.RunUntil(() => run.Scene == SceneMap.SceneOfLevel(2), 60 * 90));
        // Released here so that the built-in player does not go on acting in level 2.
        run.Engine.AutoPilot = null;
        Assert.Equal((2, 3, 50), (run.Prefs.GetInt("LevelsS"), run.Prefs.GetInt("Star1"), run.Prefs.GetInt("Coins")));

        // Home from a level, then back to the level selection: level 1 passed with its stars, level 2 open.
        host.RunFrames(2);
        Retry_Next.instance!.Home();
        host.RunFrames(2);
        Assert.Equal(SceneMap.MainMenu, run.Scene);
        Assert.Equal("50", Menu.instance!.totalCoins!.text);
        run.Engine.Scenes.LoadScene(SceneMap.LevelSelection);
        host.RunFrames(3);
        var grid = LevelSelectionLayout.Scene;
        // Indexes start at 0: Buttons[1] is level 2, which the saved LevelsS of 2 opens, and
        // Buttons[2] is level 3, still shut.
        Assert.True(grid.Fills[0][2].Find(run.Engine)!.activeInHierarchy);
        Assert.True(grid.Buttons[1].Find(run.Engine)!.GetComponent<Button>()!.interactable);
        Assert.False(grid.Buttons[2].Find(run.Engine)!.GetComponent<Button>()!.interactable);
        host.TapKey(Key.Escape);
        Assert.Equal(SceneMap.MainMenu, run.Scene);
        Assert.Empty(run.Engine.Log.Errors);
    }

    [Fact]
    public void EnterAloneLeadsFromTheMenuThroughTheStoreAndTheGridIntoTheOpenLevel()
    {
        using var run = new GameRun(SceneMap.MainMenu, before: p => p.SetInt("LevelsS", 3));
        var host = run.Host;
        host.RunFrames(2);
        // With LevelsS saved as 3, Enter on the grid must pick level 3, not level 1.
        foreach (int next in new[] { SceneMap.Store, SceneMap.LevelSelection, SceneMap.SceneOfLevel(3) })
        {
            host.TapKey(Key.Enter);
            Assert.True(host.RunUntil(() => run.Scene == next, 60 * 5), $"Enter did not lead to scene {next} from {run.Scene}");
            host.RunFrames(2);
        }
    }
}
