using System.Text.Json;

namespace Zarvine.Platform.Ads;

/// <summary>
/// The ad unit ids and the Orvex game id, read from "ads.json" in the packaged assets. Missing keys stay
/// empty (that format then fails to load, with the networks' own error); test mode is on unless the file
/// turns it off.
/// </summary>
public sealed record AdSettings(string appOpenId, string BannerId, string InterstitialId, string admobRewardedVideo, string orvex_id, bool orvexTestMode)
{
    public const string FileName = "ads.json";

    /// <summary>The file holds a few ids; anything this big is not it.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public static readonly AdSettings Empty = new("", "", "", "", "", true);

    static readonly string[] StringKeys = { nameof(appOpenId), nameof(BannerId), nameof(InterstitialId), nameof(admobRewardedVideo), nameof(orvex_id) };

    /// <summary>Reads the settings file; every problem is one log line and the affected values stay empty.</summary>
    public static AdSettings Load(string assetsRoot, Log log)
    {
        var path = Path.Combine(assetsRoot, FileName);
        string text;
        try
        {
            text = GameFiles.ReadSmallText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Ads: cannot read {path} ({e.Message}); ads will not load");
            return Empty;
        }
        return Parse(text, path, log);
    }

    public static AdSettings Parse(string text, string origin, Log log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Error($"Ads: {origin} is not valid JSON ({e.Message}); ads will not load");
            return Empty;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Ads: {origin} must hold one JSON object; ads will not load");
                return Empty;
            }
            var values = new string[StringKeys.Length];
            for (int i = 0; i < StringKeys.Length; i++)
            {
                values[i] = "";
                if (!root.TryGetProperty(StringKeys[i], out var v)) log.Error($"Ads: {origin} has no \"{StringKeys[i]}\"");
                else if (v.ValueKind != JsonValueKind.String) log.Error($"Ads: \"{StringKeys[i]}\" in {origin} must be a string");
                else values[i] = v.GetString()!.Trim();
            }
            bool test = true;
            if (root.TryGetProperty(nameof(orvexTestMode), out var t))
            {
                if (t.ValueKind is JsonValueKind.True or JsonValueKind.False) test = t.GetBoolean();
                else log.Error($"Ads: \"{nameof(orvexTestMode)}\" in {origin} must be true or false; test mode stays on");
            }
            return new AdSettings(values[0], values[1], values[2], values[3], values[4], test);
        }
    }
}
