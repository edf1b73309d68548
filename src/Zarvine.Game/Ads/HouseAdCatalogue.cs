using System.Text.Json;
using Zarvine.Platform.Ads;

namespace Zarvine.Game;

/// <summary>The game's own levels and songs that its ads advertise.</summary>
public static class HouseAdCatalogue
{
    /// <summary>The levels the ads pick from; the last one has a line of its own.</summary>
    static readonly int[] Levels = { 1, 7, 12, 24, 36, 48, 60, 75, 91 };

    /// <summary>The levels, then every built-in song (titles read from the song descriptions under <paramref name="assetsRoot"/>).</summary>
    public static List<HouseAd> Load(string assetsRoot)
    {
        var list = new List<HouseAd>();
        foreach (int n in Levels)
            list.Add(new HouseAd($"Level {n}", n == Levels[^1] ? "The last ride of the line" : "A new line to run", "PLAY NOW", n, false));
        try
        {
            var dir = Path.Combine(assetsRoot, "Songs");
            if (Directory.Exists(dir))
            {
                var files = Directory.GetFiles(dir, "*.json");
                Array.Sort(files, StringComparer.Ordinal);
                for (int i = 0; i < files.Length; i++)
                {
                    using var doc = JsonDocument.Parse(Zarvine.Platform.GameFiles.ReadSmallText(files[i], Zarvine.Platform.Synth.SongDescription.MaxFileBytes));
                    var root = doc.RootElement;
                    if (root.ValueKind != JsonValueKind.Object) continue;
                    string title = root.TryGetProperty("title", out var t) ? t.GetString() ?? "" : "";
                    string artist = root.TryGetProperty("artist", out var a) ? a.GetString() ?? "" : "";
                    if (title.Length > 0) list.Add(new HouseAd(title, artist.Length > 0 ? $"by {artist}" : "A new song", "UNLOCK THE SONG", i + 1, true));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // The level ads still show; the song ads wait for readable song files.
        }
        return list;
    }
}
