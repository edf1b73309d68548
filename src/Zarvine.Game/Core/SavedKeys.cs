#pragma warning disable RS0030 // the catalogue is the one place where the game makes saved keys
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Every key the game saves: its exact stored name, its kind, what a read gives while it is absent and
/// the values play keeps it to. The names are those of the saved games already out there; a change here
/// never renames a stored key.
/// </summary>
public static class SavedKeys
{
    /// <summary>The coin balance, never below 0 through play.</summary>
    public static readonly IntPrefKey Coins = new("Coins", 0, 0, int.MaxValue);

    /// <summary>Sound effects on (1) or off (0); also the volume of every one-shot sound.</summary>
    public static readonly IntPrefKey SoundVolume = new("SoundVolume", 0, 0, 1);

    public static readonly IntPrefKey Music = new("Music", 0, 0, 1);

    public static readonly IntPrefKey Vibrate = new("Vibrate", 0, 0, 1);

    /// <summary>The highest unlocked level; one past the last once the last is passed. Some readers default to 1.</summary>
    public static readonly IntPrefKey LevelsS = new("LevelsS", 0, 1, SceneMap.LevelCount + 1);

    /// <summary>The stars of a level, 0 to 3, by level number.</summary>
    public static readonly PrefKeyFamily<IntPrefKey> Star = new("Star", 1, SceneMap.LevelCount, static n => new(n, 0, 0, 3));

    /// <summary>
    /// The stars of one of the player's own levels, 0 to 3, by the name it is saved under ("MyStar:" + name).
    /// The colon keeps them apart from every other key: no family of numbers holds one, and a level's name cannot.
    /// </summary>
    public static readonly NamedPrefKeyFamily<IntPrefKey> MyLevelStar = new("MyStar:", static n => new(n, 0, 0, 3));

    /// <summary>The scene to resume at: the one after the level whose finish last ran.</summary>
    public static readonly IntPrefKey L = new("L", 2, SceneMap.LevelSelection, SceneMap.LastLevelScene);

    /// <summary>1 while the current run has failed and is frozen.</summary>
    public static readonly IntPrefKey IsFail = new("isfail", 0, 0, 1);

    /// <summary>The song number (from 1) played in levels.</summary>
    public static readonly IntPrefKey LastSelectedSong = new("lastselectedsong", 0, 1, int.MaxValue);

    /// <summary>The number of built-in songs, written once when the song list is first built.</summary>
    public static readonly IntPrefKey ResourceSongCount = new("ResourceSongCount", 0, 0, int.MaxValue);

    /// <summary>A song's display name under its bare number ("1", "2", …): built-in songs first, imported after.</summary>
    public static readonly PrefKeyFamily<TextPrefKey> SongName = new("", 1, int.MaxValue, static n => new(n));

    /// <summary>1: the song was unlocked by a rewarded video. The deals unlock numbers from 0.</summary>
    public static readonly PrefKeyFamily<IntPrefKey> Unlock = new("Unlock", 0, int.MaxValue, static n => new(n, 0, 0, 1));

    /// <summary>1: the song was bought with coins.</summary>
    public static readonly PrefKeyFamily<IntPrefKey> CoinUnlock = new("CoinUnlock", 0, int.MaxValue, static n => new(n, 0, 0, 1));

    /// <summary>1: the CD chooser's song is unlocked (its own keys, so the song names stay as they are).</summary>
    public static readonly PrefKeyFamily<IntPrefKey> CdUnlock = new("CdUnlock", 1, int.MaxValue, static n => new(n, 0, 0, 1));

    /// <summary>1: the character of that index is owned.</summary>
    public static readonly PrefKeyFamily<IntPrefKey> Char = new("Char", 0, Characters.Count - 1, static n => new(n, 0, 0, 1));

    /// <summary>The selected character's index.</summary>
    public static readonly IntPrefKey Player = new("Player", 0, 0, Characters.Count - 1);

    /// <summary>The song list's mute switch; nothing else depends on it.</summary>
    public static readonly IntPrefKey AdMute = new("admute", 0, 0, 1);

    /// <summary>The song the CD chooser last played; nothing reads it.</summary>
    public static readonly IntPrefKey SelectedSongForPlay = new("SelectedSongForPlay", 0, 1, int.MaxValue);

    /// <summary>When the timed gift's wait last started (the text of a 64-bit date-time value).</summary>
    public static readonly TextPrefKey TimeSet = new("timeSet");

    /// <summary>Coins earned by a completed level and not yet paid.</summary>
    public static readonly IntPrefKey RewardDue = new("RewardDue", 0, 0, int.MaxValue);

    /// <summary>The anti-aliasing setting: auto, low or high (any other text is logged and read as auto).</summary>
    public static readonly TextPrefKey Quality = new("Quality", "auto");

    /// <summary>The ghost of a level's best run rides along (1, as while absent) or not (0).</summary>
    public static readonly IntPrefKey Ghost = new("Ghost", 1, 0, 1);

    /// <summary>The folder the last imported song was taken from, where the file picker opens next.</summary>
    public static readonly TextPrefKey ImportFolder = new("ImportFolder");

    /// <summary>How much the level moves to its music: 0 off, 1 gentle, 2 full (the default).</summary>
    public static readonly IntPrefKey BeatPulse = new("BeatPulse", 2, 0, 2);

    /// <summary>The key held as a finger (a <see cref="Key"/> value; Space while absent).</summary>
    public static readonly IntPrefKey HoldKey = new("HoldKey", (int)KeyBindings.DefaultHold, 0, KeyCount - 1);

    /// <summary>The key that pauses and resumes a level, beside the back key (P while absent).</summary>
    public static readonly IntPrefKey PauseKey = new("PauseKey", (int)KeyBindings.DefaultPause, 0, KeyCount - 1);

    /// <summary>Loudness of everything, in percent; the sound and music toggles still mute.</summary>
    public static readonly IntPrefKey MasterVolume = new("MasterVolume", 100, 0, 100);

    /// <summary>Loudness of the songs, in percent.</summary>
    public static readonly IntPrefKey MusicVolume = new("MusicVolume", 100, 0, 100);

    /// <summary>Loudness of the buttons, coins and other sounds, in percent.</summary>
    public static readonly IntPrefKey EffectsVolume = new("EffectsVolume", 100, 0, 100);

    /// <summary>1: no shakes, no camera roll, no beat kick, gentler confetti.</summary>
    public static readonly IntPrefKey ReducedMotion = new("ReducedMotion", 0, 0, 1);

    /// <summary>1: no large part of the screen changes brightness more than three times a second.</summary>
    public static readonly IntPrefKey FlashLimit = new("FlashLimit", 0, 0, 1);

    /// <summary>How strongly the beat pulse moves the level, in percent of its chosen level.</summary>
    public static readonly IntPrefKey PulseStrength = new("PulseStrength", 100, 0, 100);

    /// <summary>The size of every panel, in percent.</summary>
    public static readonly IntPrefKey UiScale = new("UiScale", 100, 75, 200);

    static int KeyCount => Enum.GetValues<Key>().Length;

    /// <summary>Every key with a name of its own, the platform's among them.</summary>
    public static readonly IReadOnlyList<PrefKey> Single =
    [
        Coins, SoundVolume, Music, Vibrate, LevelsS, L, IsFail, LastSelectedSong, ResourceSongCount, Player, AdMute,
        SelectedSongForPlay, TimeSet, RewardDue, Quality, Ghost, ImportFolder, LocalNotifications.PrefKey, BeatPulse,
        HoldKey, PauseKey, MasterVolume, MusicVolume, EffectsVolume, ReducedMotion, FlashLimit, PulseStrength, UiScale,
    ];

    static readonly Dictionary<string, PrefKey> byName = Single.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>
    /// The key stored under <paramref name="name"/>, or null when the game saves nothing by that name
    /// (a numbered key's number outside those play uses included).
    /// </summary>
    public static PrefKey? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name, out var key)) return key;
        int n;
        if (Star.Matches(name, out n)) return Star.For(n);
        if (Unlock.Matches(name, out n)) return Unlock.For(n);
        if (CoinUnlock.Matches(name, out n)) return CoinUnlock.For(n);
        if (CdUnlock.Matches(name, out n)) return CdUnlock.For(n);
        if (Char.Matches(name, out n)) return Char.For(n);
        if (SongName.Matches(name, out n)) return SongName.For(n);
        if (MyLevelStar.Matches(name, out string level)) return MyLevelStar.For(level);
        return null;
    }

    /// <summary>
    /// A value from outside the game (the command line) for the key <paramref name="name"/>, read as that
    /// key's kind: refused, with the reason, for a name the game does not save or a value out of its range.
    /// </summary>
    public static (PrefKey key, object value) Parse(string name, string text)
    {
        var key = Find(name) ?? throw new UsageException($"{name} is not a key the game saves");
        object value = text;
        if (key is IntPrefKey ik)
        {
            if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
                throw new UsageException($"{name} holds a whole number from {ik.Min} to {ik.Max}, not '{text}'");
            value = n;
        }
        if (key.Refusal(value) is { } why) throw new UsageException(why);
        return (key, value);
    }

    /// <summary>Writes a value that came from outside, refused as <see cref="Parse"/> refuses.</summary>
    public static void Write(PrefStore prefs, string name, object value)
    {
        var key = Find(name) ?? throw new UsageException($"{name} is not a key the game saves");
        if (key.Refusal(value) is { } why) throw new UsageException(why);
        if (key is IntPrefKey ik) prefs.SetInt(ik, (int)value);
        else prefs.SetString((TextPrefKey)key, (string)value);
    }
}
