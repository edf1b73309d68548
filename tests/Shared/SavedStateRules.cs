using System.Globalization;

namespace Zarvine.Tests.Shared;

/// <summary>What a saved game must look like whatever the player did: the ranges every writer keeps.</summary>
static class SavedStateRules
{
    /// <summary>Every broken rule in <paramref name="snapshot"/> (key → boxed int or string), empty when it is valid.</summary>
    public static List<string> Check(IReadOnlyList<KeyValuePair<string, object>> snapshot)
    {
        var problems = new List<string>();
        var songNumbers = new SortedSet<int>();
        int? resourceSongs = null;
        foreach (var (key, value) in snapshot)
        {
            int? n = value as int?;
            switch (key)
            {
                case "Coins" when n is null || n < 0:
                    problems.Add($"Coins = {value}");
                    break;
                case "LevelsS" when n is null || n < 1 || n > 92:
                    problems.Add($"LevelsS = {value}");
                    break;
                case "RewardDue" when n is null || n < 0:
                    problems.Add($"RewardDue = {value}");
                    break;
                case "ResourceSongCount":
                    resourceSongs = n;
                    break;
            }
            if (key.StartsWith("Star", StringComparison.Ordinal) && IsNumber(key.AsSpan(4), out _) && (n is null || n < 0 || n > 3))
                problems.Add($"{key} = {value}");
            if (IsNumber(key, out int song))
            {
                if (song < 1) problems.Add($"song number key '{key}'");
                else songNumbers.Add(song);
            }
        }
        // Song numbers run 1, 2, 3, ... without a hole: built-in songs first, imported ones after them.
        int expect = 1;
        foreach (int s in songNumbers)
        {
            if (s != expect)
            {
                problems.Add($"song numbers jump from {expect - 1} to {s}");
                break;
            }
            expect++;
        }
        if (resourceSongs is int count && songNumbers.Count > 0 && songNumbers.Count < count)
            problems.Add($"{songNumbers.Count} song names for {count} built-in songs");
        return problems;
    }

    static bool IsNumber(ReadOnlySpan<char> s, out int n)
    {
        n = 0;
        return !s.IsEmpty && !s.ContainsAnyExceptInRange('0', '9') && (s.Length == 1 || s[0] != '0')
            && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n);
    }
}
