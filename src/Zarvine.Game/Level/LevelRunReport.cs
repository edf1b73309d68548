using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>The state of the run in a level scene, for the headless report.</summary>
public static class LevelRunReport
{
    /// <summary>The bar's fill, whether the run failed and whether the finish was entered; null outside a level.</summary>
    public static (float progress, bool failed, bool finished)? Describe(Engine engine)
    {
        if (!SceneMap.IsLevelScene(engine.Scenes.activeSceneIndex)) return null;
        var runner = engine.FindWithTag("Player")?.GetComponent<PathFollower>();
        if (runner is null) return null;
        float progress = runner.fillBar?.fillAmount ?? 0f;
        return (progress, engine.Prefs.GetInt("isfail") == 1, finishTrigger.isPlayerfree);
    }
}
