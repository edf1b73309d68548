using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Saved keys written before the first frame (the command line's --set KEY=VALUE).</summary>
public static class StartSets
{
    /// <summary>
    /// What KEY=<paramref name="text"/> stores, in the type the key is saved with: the text as given for
    /// a text key (the gift's time, a song's name), else an int for a 32-bit integer, else the text.
    /// </summary>
    public static object ValueFor(string key, string text)
    {
        if (IsTextKey(key)) return text;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        // A whole number the saved game cannot hold would be stored as text and read back as 0.
        var digits = text.Length > 0 && text[0] is '+' or '-' ? text.AsSpan(1) : text.AsSpan();
        if (!digits.IsEmpty && !digits.ContainsAnyExceptInRange('0', '9'))
            throw new UsageException($"--set {key}={text}: saved whole numbers go from {int.MinValue} to {int.MaxValue}");
        return text;
    }

    // The gift's time is a 64-bit number kept as text; a song's number names its title.
    static bool IsTextKey(string key) => key == GiftTime.Key || (key.Length > 0 && !key.AsSpan().ContainsAnyExceptInRange('0', '9'));

    public static void Apply(PrefStore prefs, IEnumerable<KeyValuePair<string, object>> sets)
    {
        foreach (var (key, value) in sets)
        {
            if (value is int n) prefs.SetInt(key, n);
            else prefs.SetString(key, (string)value);
        }
    }
}
