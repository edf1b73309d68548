using System.Text.Json;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>The level themes, as assets/content/themes.json describes them; a level file names one by its index.</summary>
public static class Themes
{
    // One warning family for every hazard, so a player learns it once: red-orange with dark bands. The red
    // is deep enough to stay darker than the pale roads by 3:1 also to eyes that do not see red as red
    // (red looks ochre and lighter to a deuteranope); tools/ColourVision measures it.
    public static readonly Color Hazard = Color.FromRgb(0xE0382D);
    public static readonly Color HazardAlt = Color.FromRgb(0xFF8A3D);
    public static readonly Color HazardDark = Color.FromRgb(0x5A1E24);

    public const string File = "themes.json";

    /// <summary>The colours a theme's field takes when its record gives none that can be read.</summary>
    public static readonly Theme Default = new("plain", Color.FromRgb(0xA9CCE3), Color.FromRgb(0xF4F6F7), Color.FromRgb(0xE5E8E8), Color.FromRgb(0xD5D8DC),
        Color.FromRgb(0xFDFEFE), Color.FromRgb(0xEAECEE), Color.FromRgb(0xAAB7B8), Color.FromRgb(0x82B386), Color.FromRgb(0xA47E5E), Color.FromRgb(0xBFC5CC),
        Color.FromRgb(0xF9E79F), new[] { "tree", "rock" }, "obelisk");

    static readonly string[] ColorFields = { "skyTop", "skyBottom", "fog", "ground", "road", "roadAlt", "edge", "foliage", "trunk", "rock", "accent" };

    /// <summary>The themes as packaged, for the level generator, which works without an engine.</summary>
    public static Theme[] All => ContentFile.Packaged<Theme[]>(Path.Combine(ContentFile.Folder, File), Read);

    public static Theme Of(int index) => Wrap(All, index);

    /// <summary>Theme <paramref name="index"/> of this engine's assets (an index past the last wraps round).</summary>
    public static Theme Of(Engine engine, int index) => Wrap(ContentFile.Of<Theme[]>(engine, Path.Combine(ContentFile.Folder, File), Read), index);

    static Theme Wrap(Theme[] all, int index) => all[((index % all.Length) + all.Length) % all.Length];

    /// <summary>Reads the catalogue file; with no record at all there is still the one default theme.</summary>
    public static Theme[] Read(string path, List<string> problems)
    {
        var records = ContentFile.Records(path, "themes", problems);
        string file = System.IO.Path.GetFileName(path);
        var all = new List<Theme>();
        for (int i = 0; i < records.Count; i++)
        {
            var faults = new List<string>();
            var theme = ReadOne(records[i], faults);
            if (faults.Count > 0) problems.Add(ContentFile.RecordLine(file, i, theme.name, faults));
            all.Add(theme);
        }
        if (all.Count == 0) all.Add(Default);
        return all.ToArray();
    }

    static Theme ReadOne(JsonElement e, List<string> faults)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            faults.Add("not an object");
            return Default;
        }
        JsonElement Field(string n) => e.TryGetProperty(n, out var v) ? v : default;
        var given = Field("name");
        string name = Default.name;
        if (given.ValueKind == JsonValueKind.String && given.GetString() is { Length: > 0 } s) name = s;
        else faults.Add($"name {ContentFile.Shown(given)} is not a name");

        var defaults = new[] { Default.skyTop, Default.skyBottom, Default.fog, Default.ground, Default.road, Default.roadAlt, Default.edge, Default.foliage, Default.trunk, Default.rock, Default.accent };
        var colors = new Color[ColorFields.Length];
        for (int i = 0; i < ColorFields.Length; i++)
        {
            if (ContentFile.TryColor(Field(ColorFields[i]), out colors[i])) continue;
            faults.Add($"{ColorFields[i]} {ContentFile.Shown(Field(ColorFields[i]))} is not a colour \"#RRGGBB\"");
            colors[i] = defaults[i];
        }

        var sides = Default.sides;
        var list = Field("sides");
        if (list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > 0
            && list.EnumerateArray().All(k => k.ValueKind == JsonValueKind.String && Scenes.DecorationBuilders.Knows(k.GetString()!)))
            sides = list.EnumerateArray().Select(k => k.GetString()!).ToArray();
        else faults.Add($"sides {ContentFile.Shown(list)} is not a list of known decoration kinds");

        var landmark = Default.landmark;
        var mark = Field("landmark");
        if (mark.ValueKind == JsonValueKind.String && Scenes.DecorationBuilders.Knows(mark.GetString()!)) landmark = mark.GetString()!;
        else faults.Add($"landmark {ContentFile.Shown(mark)} is not a known decoration kind");

        return new Theme(name, colors[0], colors[1], colors[2], colors[3], colors[4], colors[5], colors[6], colors[7], colors[8], colors[9], colors[10], sides, landmark);
    }
}
