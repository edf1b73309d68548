/*
 * Pins how level numbers map to scene indexes: level n is scene n + 3, so levels 1 to 91 fill
 * scenes 4 to 94.
 */
namespace Zarvine.Game.Tests;

public class SceneMapTests
{
    [Theory]
    [InlineData(1, 4)]
    [InlineData(91, 94)]
    public void LevelNumbersAndSceneIndexesMeet(int level, int scene)
    {
        Assert.Equal(scene, SceneMap.SceneOfLevel(level));
        Assert.Equal(level, SceneMap.LevelOfScene(scene));
        Assert.True(SceneMap.IsLevelScene(scene));
    }

    [Theory]
    [InlineData(4, 5)]
    [InlineData(93, 94)]
    [InlineData(94, SceneMap.LevelSelection)] // after the last level there is no scene 95
    public void NextAfterALevel(int scene, int next) => Assert.Equal(next, SceneMap.NextAfter(scene));

    /// <summary>
    /// A saved 1 to 91 opens that level, as 91 gives scene 94. Anything outside, such as 0, 92 or
    /// -4, falls back to the level selection.
    /// </summary>
    [Theory]
    [InlineData(0, SceneMap.LevelSelection)] // "LevelsS" absent
    [InlineData(1, 4)]
    [InlineData(91, 94)]
    [InlineData(92, SceneMap.LevelSelection)] // every level passed
    [InlineData(-4, SceneMap.LevelSelection)]
    [InlineData(int.MaxValue, SceneMap.LevelSelection)]
    public void PlayWithAPickedSongGoesToTheHighestUnlockedLevelOrTheSelection(int levelsS, int scene) =>
        Assert.Equal(scene, SceneMap.SceneToPlay(levelsS));
}
