using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Saved numbers that pick something: the character, the song, the highest unlocked level, the scene to
/// resume at. A value outside the key's range (a damaged or hand-edited save, a catalogue that shrank)
/// reads as the key's default, so it always picks something that is there. The stored value is left as it is.
/// </summary>
public static class SavedIndex
{
    /// <summary>The selected character, 0 when the saved index names none.</summary>
    public static int Player(PrefStore prefs) => Within(prefs, SavedKeys.Player, 0);

    /// <summary>The song played in levels (from 1) among <paramref name="songs"/> songs; song 1 when the saved number names none.</summary>
    public static int Song(PrefStore prefs, int songs)
    {
        int n = Within(prefs, SavedKeys.LastSelectedSong, 1);
        return n <= songs ? n : 1;
    }

    /// <summary>
    /// The highest unlocked level (1 to one past the last); <paramref name="absent"/> while it is not saved
    /// or below 1. Past the last it reads as every level passed: the testing control raises it without bound.
    /// </summary>
    public static int Unlocked(PrefStore prefs, int absent)
    {
        int n = prefs.GetInt(SavedKeys.LevelsS, absent);
        return n > SavedKeys.LevelsS.Max ? SavedKeys.LevelsS.Max : Within(prefs, SavedKeys.LevelsS, absent);
    }

    /// <summary>The scene to resume at: the level selection or a level, else the store (its default).</summary>
    public static int ResumeScene(PrefStore prefs) => Within(prefs, SavedKeys.L, SceneMap.Store);

    static int Within(PrefStore prefs, IntPrefKey key, int fallback)
    {
        int value = prefs.GetInt(key, fallback);
        return key.Allows(value) ? value : fallback;
    }
}
