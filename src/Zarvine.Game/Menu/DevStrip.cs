using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The testing controls, kept in the build on a strip that only the --dev option shows: 2000 coins, the
/// last level, one more unlocked level.
/// </summary>
public sealed class DevStrip : Component
{
    public const int TestCoinAmount = 2000;

    /// <summary>True when the run was started with --dev.</summary>
    public static bool IsOn(Engine engine) => engine.GetSystem<RunOptions>()?.Dev == true;

    public void TestCoins()
    {
        Coins.Earn(PrefStore, TestCoinAmount);
    }

    public void TestAds() => SceneManager.LoadScene(SceneMap.LastLevelScene);

    public void IncrementLevelTest()
    {
        PrefStore.SetInt(SavedKeys.LevelsS, PrefStore.GetInt(SavedKeys.LevelsS) + 1);
        SceneManager.LoadScene(SceneManager.activeSceneIndex);
    }
}
