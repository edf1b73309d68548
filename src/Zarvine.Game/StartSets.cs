using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Saved keys written before the first frame (the command line's --set KEY=VALUE), through the catalogue.</summary>
public static class StartSets
{
    /// <summary>
    /// What KEY=<paramref name="text"/> stores, read as the key's kind (the text as given for a text key, an
    /// int for a number key); a key the game does not save, or a value outside its range, is refused.
    /// </summary>
    public static object ValueFor(string key, string text)
    {
        try
        {
            return SavedKeys.Parse(key, text).value;
        }
        catch (UsageException e)
        {
            throw new UsageException($"--set {key}={text}: {e.Message}");
        }
    }

    public static void Apply(PrefStore prefs, IEnumerable<KeyValuePair<string, object>> sets)
    {
        foreach (var (key, value) in sets) SavedKeys.Write(prefs, key, value);
    }
}
