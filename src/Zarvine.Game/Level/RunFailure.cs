using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>What both kinds of hazard do on contact, and the star display of their result panels.</summary>
public static class RunFailure
{
    /// <summary>Vibrates unless the player turned vibration off; an absent setting counts as on, as on a fresh install.</summary>
    public static void Vibrate(Component c)
    {
        if (c.PrefStore.GetInt("Vibrate", 1) != 0) c.Device.Vibrate();
    }

    /// <summary>Marks the run failed once: failure look on, normal look off, the character's collider off.</summary>
    public static void Fail(Component c)
    {
        if (c.PrefStore.GetInt("isfail") != 0) return;
        var player = c.FindWithTag("Player");
        if (player is not null)
        {
            var t = player.transform;
            if (t.childCount > LevelPaths.FailureLook) t.GetChild(LevelPaths.FailureLook).gameObject.SetActive(true);
            if (t.childCount > LevelPaths.NormalLook) t.GetChild(LevelPaths.NormalLook).gameObject.SetActive(false);
        }
        c.PrefStore.SetInt("isfail", 1);
        var collider = player?.GetComponent<Collider>();
        if (collider is not null) collider.enabled = false;
    }

    /// <summary>
    /// Star fills by the progress: one at 0.36, two at 0.66; a failure never shows a third. Below 0.36
    /// the fills keep what the scene gave them.
    /// </summary>
    public static void ShowStars(GameObject panel, int slot1, int slot2, int slot3)
    {
        float p = obstacleRotator.starCount;
        if (p >= StarRecord.OneStar)
        {
            Fill(panel, slot1, true);
            Fill(panel, slot2, false);
            Fill(panel, slot3, false);
        }
        if (p >= StarRecord.TwoStars)
        {
            Fill(panel, slot1, true);
            Fill(panel, slot2, true);
            Fill(panel, slot3, false);
        }
    }

    static void Fill(GameObject panel, int slot, bool on)
    {
        var t = panel.transform;
        if (t.childCount > slot && t.GetChild(slot).childCount > 0) t.GetChild(slot).GetChild(0).gameObject.SetActive(on);
    }
}
