using Zarvine.Game;
using Zarvine.Platform;

namespace Zarvine.Tests.Shared;

/// <summary>
/// The saved-state calls by name, for tests: the name must be one of the catalogue, so a test spelling a
/// key the game does not save fails; the value goes in as the test gives it, of either kind.
/// </summary>
static class SavedKeyNames
{
    static string Known(string name) =>
        SavedKeys.Find(name) is null ? throw new ArgumentException($"'{name}' is not a key of the saved-key catalogue") : name;

    public static int GetInt(this PrefStore prefs, string name) => prefs.GetInt(new IntPrefKey(Known(name)));

    public static int GetInt(this PrefStore prefs, string name, int defaultValue) => prefs.GetInt(new IntPrefKey(Known(name)), defaultValue);

    public static string GetString(this PrefStore prefs, string name) => prefs.GetString(new TextPrefKey(Known(name)));

    public static bool HasKey(this PrefStore prefs, string name) => prefs.HasKey(new TextPrefKey(Known(name)));

    public static void SetInt(this PrefStore prefs, string name, int value) => prefs.SetInt(new IntPrefKey(Known(name)), value);

    public static void SetString(this PrefStore prefs, string name, string value) => prefs.SetString(new TextPrefKey(Known(name)), value);

    public static void SetInts(this PrefStore prefs, params (string name, int value)[] pairs)
    {
        var keyed = new (IntPrefKey, int)[pairs.Length];
        for (int i = 0; i < pairs.Length; i++) keyed[i] = (new IntPrefKey(Known(pairs[i].name)), pairs[i].value);
        prefs.SetInts(keyed);
    }
}
