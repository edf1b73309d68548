using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The comfort settings as the scene's motion reads them.</summary>
public static class Comfort
{
    /// <summary>No shakes, no camera roll, no beat kick, gentler confetti.</summary>
    public static bool ReducedMotion(PrefStore prefs) => prefs.GetInt(SavedKeys.ReducedMotion) == 1;

    /// <summary>No large part of the screen changes brightness more than <see cref="FlashesPerSecond"/> times a second.</summary>
    public static bool FlashLimit(PrefStore prefs) => prefs.GetInt(SavedKeys.FlashLimit) == 1;

    public const float FlashesPerSecond = 3f;

    /// <summary>The beat pulse's strength, 0 to 1.</summary>
    public static float PulseStrength(PrefStore prefs) => Math.Clamp(prefs.GetInt(SavedKeys.PulseStrength), 0, 100) / 100f;
}
