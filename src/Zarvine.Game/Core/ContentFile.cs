using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Reads the game's content catalogues (assets/content: one JSON object holding one list of records).
/// Each catalogue is read once per process and checked record by record: a bad record gives one line
/// and takes its defaults, so the game always has a whole catalogue. The lines are written to the log
/// of every engine that uses the catalogue.
/// </summary>
public static class ContentFile
{
    public const string Folder = "content";

    /// <summary>The game's catalogues take a few kilobytes; a file past this is not one of them.</summary>
    public const int MaxFileBytes = 256 * 1024;

    sealed record Loaded(object Value, string[] Problems);

    static readonly ConcurrentDictionary<string, Loaded> Cache = new();

    sealed class PerEngine
    {
        public readonly Dictionary<string, object> values = new();
    }

    /// <summary>
    /// The catalogue at <paramref name="relativePath"/> under this engine's assets, made by
    /// <paramref name="read"/> (given the full path, it adds one line per problem to the list).
    /// </summary>
    public static T Of<T>(Engine engine, string relativePath, Func<string, List<string>, T> read) where T : class
    {
        var mine = engine.Shared<PerEngine>();
        if (mine.values.TryGetValue(relativePath, out var known)) return (T)known;
        var loaded = Load(Path.Combine(engine.Assets.Root, relativePath), read);
        foreach (var line in loaded.Problems) engine.Log.Error(line);
        mine.values[relativePath] = loaded.Value;
        return (T)loaded.Value;
    }

    /// <summary>The catalogue as packaged with the game, for work done outside an engine (the level generator).</summary>
    public static T Packaged<T>(string relativePath, Func<string, List<string>, T> read) where T : class =>
        (T)Load(Path.Combine(Assets.LocateRoot(), relativePath), read).Value;

    static Loaded Load<T>(string path, Func<string, List<string>, T> read) where T : class =>
        Cache.GetOrAdd(Path.GetFullPath(path), p =>
        {
            var problems = new List<string>();
            var value = read(p, problems);
            return new Loaded(value, problems.ToArray());
        });

    /// <summary>
    /// The records of the list <paramref name="list"/> in the file at <paramref name="path"/>; an empty list, with
    /// one line, when the file is missing or not such an object.
    /// </summary>
    public static IReadOnlyList<JsonElement> Records(string path, string list, List<string> problems)
    {
        string name = Path.GetFileName(path);
        try
        {
            using var doc = JsonDocument.Parse(GameFiles.ReadSmallText(path, MaxFileBytes));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(list, out var items) && items.ValueKind == JsonValueKind.Array)
                return items.EnumerateArray().Select(e => e.Clone()).ToArray();
            problems.Add($"Content file {name} holds no \"{list}\" list; the defaults are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problems.Add($"Content file {name} could not be read ({e.Message}); the defaults are used");
        }
        return Array.Empty<JsonElement>();
    }

    /// <summary>One line for a record with faults: which record, what is wrong, and that its defaults stand in.</summary>
    public static string RecordLine(string file, int index, string? name, List<string> faults) =>
        $"Content file {file}, record {index}{(string.IsNullOrEmpty(name) ? "" : $" ({name})")}: {string.Join("; ", faults)}; {(faults.Count == 1 ? "the default is used in its place" : "the defaults are used in their place")}";

    /// <summary>A colour written "#RRGGBB".</summary>
    public static bool TryColor(JsonElement e, out Color color)
    {
        color = default;
        if (e.ValueKind != JsonValueKind.String) return false;
        var s = e.GetString()!;
        if (s.Length != 7 || s[0] != '#' || !int.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb)) return false;
        color = Color.FromRgb(rgb);
        return true;
    }

    /// <summary>Three numbers, each finite and within ±<paramref name="limit"/>.</summary>
    public static bool TryVector(JsonElement e, float limit, out Vector3 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) return false;
        var n = new float[3];
        for (int i = 0; i < 3; i++)
        {
            var x = e[i];
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out n[i]) || !float.IsFinite(n[i]) || MathF.Abs(n[i]) > limit) return false;
        }
        v = new Vector3(n[0], n[1], n[2]);
        return true;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static bool TryInt(JsonElement e, int min, int max, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && value >= min && value <= max;
    }

    /// <summary>A finite number within ±<paramref name="limit"/>.</summary>
    public static bool TryFloat(JsonElement e, float limit, out float value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value) && MathF.Abs(value) <= limit;
    }

    /// <summary>Shows a value in a line as it was written.</summary>
    public static string Shown(JsonElement e) => e.ValueKind == JsonValueKind.Undefined ? "missing" : e.GetRawText();
}
