using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>How the run in a level scene stands: the one reading of "finished" that reports, checks and tests share.</summary>
public static class LevelRunReport
{
    /// <summary>
    /// The bar's fill, whether the run failed and whether the level is finished; null outside a level.
    /// A level is finished once the character has crossed the finish line without failing: from there on
    /// the finger no longer counts and the run coasts to the chest.
    /// </summary>
    public static (float progress, bool failed, bool finished)? Describe(Engine engine)
    {
        if (!SceneMap.IsAnyLevelScene(engine.Scenes.activeSceneIndex)) return null;
        var runner = engine.FindWithTag("Player")?.GetComponent<PathFollower>();
        if (runner is null) return null;
        float progress = runner.fillBar?.fillAmount ?? 0f;
        bool failed = engine.Prefs.GetInt(SavedKeys.IsFail) != 0;
        return (progress, failed, finishTrigger.isPlayerfree && !failed);
    }
}
