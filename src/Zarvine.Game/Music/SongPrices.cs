using System.Text.Json;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The coin prices of the built-in songs that are sold, read from the "price" of each song's description
/// under assets/Songs. Songs are numbered as the packaged audio lists them (by file name, a sound file
/// counting as well); a song without a price is unlocked by a rewarded video.
/// </summary>
public static class SongPrices
{
    public const string Folder = "Songs";
    public const int MaxPrice = 1_000_000;

    // Read as leniently as the synthesiser reads the same file.
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static readonly string[] SongExtensions = { ".json", ".mp3", ".wav" };

    /// <summary>(song number, price) for every priced song of this engine's assets, by song number.</summary>
    public static IReadOnlyList<(int song, int price)> Of(Engine engine) =>
        ContentFile.Of<(int song, int price)[]>(engine, Folder, Read);

    public static (int song, int price)[] Read(string folder, List<string> problems)
    {
        if (!Directory.Exists(folder)) return Array.Empty<(int, int)>();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(folder))
            if (Array.IndexOf(SongExtensions, Path.GetExtension(f).ToLowerInvariant()) >= 0) names.Add(Path.GetFileNameWithoutExtension(f));
        var prices = new List<(int, int)>();
        int song = 0;
        foreach (var name in names)
        {
            song++;
            // The audio takes the description before a sound file of the same name; so does its price.
            var file = Path.Combine(folder, name + ".json");
            if (!File.Exists(file)) continue;
            try
            {
                using var doc = JsonDocument.Parse(GameFiles.ReadSmallText(file, ContentFile.MaxFileBytes), Lenient);
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("price", out var p)) continue;
                if (ContentFile.TryInt(p, 1, MaxPrice, out int price)) prices.Add((song, price));
                else problems.Add($"Song {song} ({name}.json): price {p.GetRawText()} is not a whole number of coins from 1 to {MaxPrice}; the song is unlocked by video instead");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                // The song's description is logged as bad where its sound is made; unread, it has no price.
            }
        }
        return prices.ToArray();
    }
}
