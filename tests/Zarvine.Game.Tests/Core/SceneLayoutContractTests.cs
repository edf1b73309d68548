using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class SceneLayoutContractTests
{
    /// <summary>
    /// Every scene of the catalogue builds (its builder throws on a child out of place or a component
    /// field left empty) and every place of its tables holds what the table names. Split in groups so the 95 scenes build in parallel.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(20, 40)]
    [InlineData(40, 60)]
    [InlineData(60, 80)]
    [InlineData(80, SceneMap.SceneCount)]
    public void EverySceneBuildsAndMatchesItsTables(int from, int to)
    {
        using var run = new GameRun(SceneMap.MainMenu);
        int tables = 0;
        for (int i = from; i < to; i++)
        {
            run.Engine.Scenes.LoadScene(i);
            run.Host.RunFrame();
            // A builder that left a component's field empty fails here, naming the scene, component and field.
            Assert.True(run.Engine.Fault is null, run.Engine.Fault?.Message);
            Assert.Null(run.Engine.Fault);
            Assert.Equal(i, run.Scene);
            foreach (var table in SceneCatalog.LayoutsOf(i, run.Engine))
            {
                Assert.Empty(table.Verify(run.Engine));
                tables++;
            }
        }
        // Every level scene, the store and the level selection answer to their tables; the menu to its own and the gift box's.
        // Scenes that show the song list answer to its table too.
        int expected = Enumerable.Range(from, to - from).Sum(i => i == SceneMap.MainMenu ? 2 : SceneMap.IsLevelScene(i) || i is SceneMap.Store or SceneMap.LevelSelection ? 1 : 0)
            + Enumerable.Range(from, to - from).Count(i => SceneMap.IsLevelScene(i) || i == SceneMap.MainMenu);
        Assert.Equal(expected, tables);
    }

    /// <summary>The paths the hazards, the HUD and the chest rely on, as the game's rules write them.</summary>
    [Theory]
    [InlineData(LevelKind.Obstacles, nameof(LevelLayout.GameOverTitle), new[] { 4, 4, 1 })]
    [InlineData(LevelKind.Obstacles, nameof(LevelLayout.RetryButton), new[] { 4, 11 })]
    [InlineData(LevelKind.Obstacles, nameof(LevelLayout.MenuButton), new[] { 4, 12 })]
    [InlineData(LevelKind.Obstacles, nameof(LevelLayout.Star3Fill), new[] { 4, 3, 0 })]
    [InlineData(LevelKind.Obstacles, nameof(LevelLayout.CoinTarget), new[] { 4, 22 })]
    [InlineData(LevelKind.Obstacles, nameof(LevelLayout.Help), new[] { 3 })]
    [InlineData(LevelKind.Enemies, nameof(LevelLayout.CrashMessage), new[] { 4, 1 })]
    [InlineData(LevelKind.Enemies, nameof(LevelLayout.CrashRetry), new[] { 4, 2 })]
    [InlineData(LevelKind.Enemies, nameof(LevelLayout.EnemyStar1Fill), new[] { 0, 6, 0 })]
    [InlineData(LevelKind.Enemies, nameof(LevelLayout.LevelLabel), new[] { 0, 3 })]
    [InlineData(LevelKind.Enemies, nameof(LevelLayout.ChestCoins), new[] { 0, 2 })]
    [InlineData(LevelKind.Enemies, nameof(LevelLayout.HoldHint), new[] { 4 })]
    [InlineData(LevelKind.Enemies, nameof(LevelLayout.NormalLook), new[] { 3 })]
    public void TheTablesHoldThePathsTheRulesAddress(LevelKind kind, string slot, int[] path)
    {
        var L = LevelLayout.For(kind);
        var s = (LayoutSlot)typeof(LevelLayout).GetField(slot)!.GetValue(L)!;
        Assert.Equal(path, s.Path.ToArray());
    }
}
