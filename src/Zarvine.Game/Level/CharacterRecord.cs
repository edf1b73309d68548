using System.Numerics;
using System.Text.Json;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// A character of the store as the catalogue (assets/content/characters.json) describes it: the name the
/// store shows, its colour (also its trail's and its failure look's), its price in coins and its model.
/// <see cref="eyes"/> puts two dark eyes at that height, that far forward.
/// </summary>
public sealed record CharacterRecord(string name, Color color, int price, CharacterPart[] parts, (float height, float front)? eyes)
{
    /// <summary>The price of a character whose record has none: it is never sold for nothing.</summary>
    public const int NotForSale = int.MaxValue;

    public const int MaxPrice = 1_000_000;
    public const int MaxParts = 16;
    const float MaxExtent = 10f;

    public static readonly Color DefaultColor = Color.FromRgb(0x9E9E9E);

    static readonly CharacterPart[] DefaultParts = { new(PrimitiveType.Cube, new Vector3(0, 0.4f, 0), new Vector3(0.75f)) };

    /// <summary>Character <paramref name="index"/> when its record is missing or every field is bad.</summary>
    public static CharacterRecord Default(int index) => new("Character " + index, DefaultColor, NotForSale, DefaultParts, (0.5f, 0.38f));

    /// <summary>Reads record <paramref name="index"/>; a bad field takes its default and is named in <paramref name="faults"/>.</summary>
    public static CharacterRecord Read(JsonElement e, int index, List<string> faults)
    {
        var d = Default(index);
        if (e.ValueKind != JsonValueKind.Object)
        {
            faults.Add("not an object");
            return d;
        }
        JsonElement Field(string n) => e.TryGetProperty(n, out var v) ? v : default;

        string name = d.name;
        var given = Field("name");
        if (given.ValueKind == JsonValueKind.String && given.GetString() is { Length: > 0 and <= 40 } s) name = s;
        else faults.Add($"name {ContentFile.Shown(given)} is not a name of 1 to 40 characters");

        if (!ContentFile.TryColor(Field("color"), out var color))
        {
            faults.Add($"color {ContentFile.Shown(Field("color"))} is not a colour \"#RRGGBB\"");
            color = d.color;
        }

        if (!ContentFile.TryInt(Field("price"), 0, MaxPrice, out int price))
        {
            faults.Add($"price {ContentFile.Shown(Field("price"))} is not a whole number of coins from 0 to {MaxPrice}");
            price = d.price;
        }

        var parts = d.parts;
        var eyes = d.eyes;
        string? shapeFault = ReadShape(Field("parts"), Field("eyes"), out var readParts, out var readEyes);
        if (shapeFault is null)
        {
            parts = readParts;
            eyes = readEyes;
        }
        else faults.Add(shapeFault);
        return new CharacterRecord(name, color, price, parts, eyes);
    }

    // The model is one field: a part that cannot be read leaves the whole default model, not a model missing a piece.
    static string? ReadShape(JsonElement list, JsonElement eyesAt, out CharacterPart[] parts, out (float, float)? eyes)
    {
        parts = Array.Empty<CharacterPart>();
        eyes = null;
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is 0 or > MaxParts)
            return $"parts must be a list of 1 to {MaxParts} shapes";
        var read = new List<CharacterPart>();
        int i = 0;
        foreach (var p in list.EnumerateArray())
        {
            i++;
            if (p.ValueKind != JsonValueKind.Object) return $"part {i} is not an object";
            JsonElement F(string n) => p.TryGetProperty(n, out var v) ? v : default;
            var shapeName = F("shape");
            if (shapeName.ValueKind != JsonValueKind.String || !Enum.TryParse<PrimitiveType>(shapeName.GetString(), false, out var shape)
                || shape is PrimitiveType.Custom || !Enum.IsDefined(shape) || int.TryParse(shapeName.GetString(), out _))
                return $"part {i}: shape {ContentFile.Shown(shapeName)} is not one of Cube, Sphere, Cylinder, Capsule, Plane, Cone";
            if (!ContentFile.TryVector(F("at"), MaxExtent, out var at)) return $"part {i}: at {ContentFile.Shown(F("at"))} is not three numbers within ±{MaxExtent}";
            if (!ContentFile.TryVector(F("size"), MaxExtent, out var size) || size.X <= 0 || size.Y <= 0 || size.Z <= 0)
                return $"part {i}: size {ContentFile.Shown(F("size"))} is not three numbers above 0 and up to {MaxExtent}";
            Vector3? turn = null;
            if (F("turn").ValueKind != JsonValueKind.Undefined)
            {
                if (!ContentFile.TryVector(F("turn"), 360, out var t)) return $"part {i}: turn {ContentFile.Shown(F("turn"))} is not three angles within ±360";
                turn = t;
            }
            Color? fixedColor = null;
            bool shade = false;
            var c = F("color");
            if (c.ValueKind == JsonValueKind.String && c.GetString() == "shade") shade = true;
            else if (c.ValueKind == JsonValueKind.String && c.GetString() == "body") { }
            else if (c.ValueKind != JsonValueKind.Undefined)
            {
                if (!ContentFile.TryColor(c, out var fc)) return $"part {i}: color {ContentFile.Shown(c)} is not \"body\", \"shade\" or a colour \"#RRGGBB\"";
                fixedColor = fc;
            }
            read.Add(new CharacterPart(shape, at, size, turn, fixedColor, shade));
        }
        if (eyesAt.ValueKind != JsonValueKind.Undefined)
        {
            if (eyesAt.ValueKind != JsonValueKind.Object
                || !eyesAt.TryGetProperty("height", out var h) || !ContentFile.TryFloat(h, MaxExtent, out float height)
                || !eyesAt.TryGetProperty("front", out var f) || !ContentFile.TryFloat(f, MaxExtent, out float front))
                return $"eyes {ContentFile.Shown(eyesAt)} is not {{\"height\": number, \"front\": number}}";
            eyes = (height, front);
        }
        parts = read.ToArray();
        return null;
    }
}
