using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>What both kinds of hazard do on contact.</summary>
public static class RunFailure
{
    /// <summary>Vibrates unless the player turned vibration off; an absent setting counts as on, as on a fresh install.</summary>
    public static void Vibrate(Component c)
    {
        if (c.PrefStore.GetInt(SavedKeys.Vibrate, 1) != 0) c.Device.Vibrate();
    }

    /// <summary>Marks the run failed once: failure look on, normal look off, the character's collider off.</summary>
    public static void Fail(Component c)
    {
        if (c.PrefStore.GetInt(SavedKeys.IsFail) != 0) return;
        var player = c.FindWithTag("Player");
        if (!c.Needs(player)) return;
        var L = LevelLayout.Loaded;
        if (!c.SetActive(L.FailureLook.In(player), true) || !c.SetActive(L.NormalLook.In(player), false)) return;
        c.PrefStore.SetInt(SavedKeys.IsFail, 1);
        var collider = player.GetComponent<Collider>();
        if (collider is not null) collider.enabled = false;
    }
}
