/*
 * Starts scenes on saves whose character, song or unlocked-level number lies outside the usable
 * range, and checks what the game shows instead. Each test plants the raw number through the
 * before callback of GameRun, so it is already stored when the scene builds, then runs a few
 * frames and inspects the live objects.
 */
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class SavedIndexTests
{
    /// <summary>
    /// Characters.Count is the boundary case, the first index past the last character, while 99 and
    /// -1 lie clearly outside on either side.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(Characters.Count)]
    [InlineData(-1)]
    public void ACharacterIndexPastTheCatalogueRunsAndShowsTheDefaultCharacter(int saved)
    {
        using (var run = new GameRun(SceneMap.SceneOfLevel(1), before: p => p.SetInt("Player", saved)))
        {
            run.Host.RunFrames(3);
            var parent = run.Engine.FindWithTag("PlayerParent")!.transform;
            Assert.True(parent.GetChild(0).gameObject.activeSelf);
            var camera = run.Engine.FindFirstObjectOfType<CamFollower>()!.transform;
            var runner = run.Engine.FindWithTag("Player")!.transform;
            // The offset is taken before the runner moves. After the hold the runner must have
            // gone more than 3 along its path while the offset changed by less than 0.01, so a
            // camera that stands still cannot pass.
            var offset = camera.position - runner.position;
            run.Host.Hold(1.5f);
            run.Host.RunFrame();
            Assert.True(runner.GetComponent<PathFollower>()!.distanceTravelled > 3);
            Assert.True((camera.position - runner.position - offset).Length() < 0.01f, "the camera does not follow the runner");
            Assert.Equal(saved, run.Prefs.GetInt("Player")); // read as the default, not rewritten
        }
        using (var run = new GameRun(SceneMap.Store, before: p => p.SetInt("Player", saved)))
        {
            run.Host.RunFrames(2);
            var store = run.Engine.FindFirstObjectOfType<Store>()!;
            Assert.Equal(Characters.NameOf(run.Engine, 0), store.nametxt!.text);
            Assert.True(store.Player[0]!.activeSelf);
        }
    }

    [Theory]
    [InlineData(500)]
    [InlineData(0)]
    [InlineData(-3)]
    public void ASongNumberPastTheListPlaysTheFirstSongInLevels(int saved)
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1), before: p => p.SetInt("lastselectedsong", saved));
        run.Host.RunFrames(3);
        var player = LevelSongPlayer.instance!;
        // Song numbers start at 1 and the array at 0, so 500, 0 and -3 must all end at element 0.
        Assert.Same(player.newsongsInResources[0], player.source!.clip);
        Assert.True(player.source.isPlaying);
    }

    [Theory]
    [InlineData(-4, 1)]
    [InlineData(0, 1)]
    [InlineData(92, 92)] // every level passed: nothing left locked
    [InlineData(500, 92)] // raised past the last by the testing control: every level passed too
    public void AnUnlockedLevelBelowTheFirstReadsAsTheDefaultAndPastTheLastAsAllPassed(int saved, int open)
    {
        using var run = new GameRun(SceneMap.LevelSelection, before: p => p.SetInt("LevelsS", saved));
        run.Host.RunFrames(2);
        Assert.Equal(open, SavedIndex.Unlocked(run.Prefs, 1));
        var grid = run.Engine.FindFirstObjectOfType<LevelSelection>()!;
        if (open > SceneMap.LevelCount)
        {
            Assert.Null(grid.OpenButton);
            return;
        }
        // The level buttons are siblings in level order, so a saved -4 opens level 1, which is
        // child 0.
        Assert.Same(grid.OpenButton!.transform.parent!.GetChild(open - 1).gameObject, grid.OpenButton);
    }
}
