using System.Text.Json;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The game's own web addresses and share title, read once per engine from "links.json" in the packaged
/// assets, so they change without a build. A missing or broken file is logged once and leaves every
/// address empty: nothing is opened rather than a guessed address.
/// </summary>
public sealed class GameLinks
{
    public const string FileName = "links.json";

    /// <summary>The file holds three addresses and a tagline; anything this big is not it.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The store's page of an app: the package identifier follows this prefix (its query key `id`).</summary>
    public string StorePrefix { get; private init; } = "";

    /// <summary>The store's page of the maker's games.</summary>
    public string DeveloperPage { get; private init; } = "";

    public string PrivacyPolicy { get; private init; } = "";

    /// <summary>The title a share carries: the game's name, " - ", its store tagline.</summary>
    public string ShareTitle { get; private init; } = "Zarvine";

    public string StorePage(string packageIdentifier) =>
        StorePrefix.Length == 0 ? "" : StorePrefix + Uri.EscapeDataString(packageIdentifier);

    sealed class Holder
    {
        public GameLinks? links;
    }

    public static GameLinks Of(Engine engine)
    {
        var h = engine.Shared<Holder>();
        return h.links ??= Load(Path.Combine(engine.Assets.Root, FileName), engine.Log);
    }

    public static GameLinks Load(string path, Log log)
    {
        try
        {
            using var doc = JsonDocument.Parse(GameFiles.ReadSmallText(path, MaxFileBytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Links not read from {path}: it holds {root.ValueKind.ToString().ToLowerInvariant()}, not one JSON object");
                return new GameLinks();
            }
            string Get(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            string tagline = Get("tagline");
            return new GameLinks
            {
                StorePrefix = Get("storePage"),
                DeveloperPage = Get("developerPage"),
                PrivacyPolicy = Get("privacyPolicy"),
                ShareTitle = tagline.Length == 0 ? "Zarvine" : "Zarvine - " + tagline,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($"Links not read from {path}: {e.Message}");
            return new GameLinks();
        }
    }
}
