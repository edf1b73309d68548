using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The star record of a level: set to 3 on completion, raised by progress on failure, never lowered.</summary>
public static class StarRecord
{
    public const float OneStar = 0.36f;
    public const float TwoStars = 0.66f;
    public const float ThreeStars = 0.95f;

    /// <summary>
    /// Saves the stars of a failed run on the level being played, one threshold at a time. Only runs on the
    /// highest unlocked level or above are recorded (scene index ≥ "LevelsS" + 2).
    /// </summary>
    public static void SaveFailure(Engine engine)
    {
        var prefs = engine.Prefs;
        int scene = engine.Scenes.activeSceneIndex;
        if (scene < SavedIndex.Unlocked(prefs, 0) + 2) return;
        // A level of the player's own keeps its stars by its name; one not saved keeps none.
        var key = scene == SceneMap.PlayerLevel ? MyLevels.PlayerLevelChoice.Of(engine).StarKey : KeyFor(scene);
        if (key is null) return;
        float p = obstacleRotator.starCount;
        if (p >= OneStar && prefs.GetInt(key) <= 0) prefs.SetInt(key, 1);
        if (p >= TwoStars && prefs.GetInt(key) <= 1) prefs.SetInt(key, 2);
        if (p >= ThreeStars && prefs.GetInt(key) <= 2) prefs.SetInt(key, 3);
    }

    /// <summary>
    /// The record key of the level played in <paramref name="scene"/>. Keyed by the played level itself:
    /// keyed by "LevelsS", a replay of an earlier level would write stars for a level never played.
    /// </summary>
    /// <summary>
    /// The stars a failed run shows on a result panel: one filled from 0.36, two from 0.66, never three.
    /// Below 0.36 the fills keep what the scene gave them. <paramref name="fills"/> are the three fills
    /// below <paramref name="panel"/>, which stands at <paramref name="panelSlot"/>.
    /// </summary>
    public static void ShowFailure(Component by, GameObject? panel, LayoutSlot panelSlot, LayoutSlot fill1, LayoutSlot fill2, LayoutSlot fill3)
    {
        if (!by.Needs(panel)) return;
        float p = obstacleRotator.starCount;
        if (p < OneStar) return;
        bool two = p >= TwoStars;
        if (!by.SetActive(fill1.Below(panel, panelSlot), true) || !by.SetActive(fill2.Below(panel, panelSlot), two)) return;
        by.SetActive(fill3.Below(panel, panelSlot), false);
    }

    public static IntPrefKey KeyFor(int scene) => SavedKeys.Star.For(SceneMap.LevelOfScene(scene));
}
