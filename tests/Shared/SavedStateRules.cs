using Zarvine.Game;

namespace Zarvine.Tests.Shared;

/// <summary>What a saved game must look like whatever the player did: the catalogue's ranges, and the song numbers.</summary>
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
            if (SavedKeys.Find(key) is not { } saved) problems.Add($"'{key}' is not a key the game saves");
            else if (saved.Refusal(value) is { } why) problems.Add(why);
            if (key == SavedKeys.ResourceSongCount.Name) resourceSongs = value as int?;
            if (SavedKeys.SongName.Matches(key, out int song)) songNumbers.Add(song);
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
}
