using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// The store's characters, index 0 to 18, as the catalogue assets/content/characters.json describes them:
/// name, colour, price and model. None uses the hazards' warning colours, so the character never reads as
/// danger. The number is fixed: the store's layout and the saved "Char" keys have a place for each.
/// </summary>
public static class Characters
{
    public const int Count = 19;

    public const string File = "characters.json";

    /// <summary>The catalogue of this engine's assets: always <see cref="Count"/> records, bad ones made good.</summary>
    public static IReadOnlyList<CharacterRecord> Of(Engine engine) =>
        ContentFile.Of<CharacterRecord[]>(engine, Path.Combine(ContentFile.Folder, File), Read);

    public static string NameOf(Engine engine, int index) => (uint)index < Count ? Of(engine)[index].name : "Character " + index;

    public static Color ColorOf(Engine engine, int index) => Of(engine)[(uint)index < Count ? index : 0].color;

    /// <summary>The price of each character in coins, in a fresh array.</summary>
    public static int[] Prices(Engine engine) => Of(engine).Select(c => c.price).ToArray();

    /// <summary>Reads the catalogue file: a missing record takes its default, one past <see cref="Count"/> is left out.</summary>
    public static CharacterRecord[] Read(string path, List<string> problems)
    {
        var records = ContentFile.Records(path, "characters", problems);
        string file = System.IO.Path.GetFileName(path);
        var all = new CharacterRecord[Count];
        for (int i = 0; i < Count; i++)
        {
            if (i >= records.Count)
            {
                all[i] = CharacterRecord.Default(i);
                continue;
            }
            var faults = new List<string>();
            all[i] = CharacterRecord.Read(records[i], i, faults);
            if (faults.Count > 0) problems.Add(ContentFile.RecordLine(file, i, all[i].name, faults));
        }
        if (records.Count is > 0 and < Count) problems.Add($"Content file {file} has {records.Count} characters, not {Count}; the rest take their defaults");
        if (records.Count > Count) problems.Add($"Content file {file} has {records.Count} characters; those past {Count} are left out");
        return all;
    }

    /// <summary>Builds model <paramref name="index"/> under <paramref name="parent"/>, inactive, feet at the parent's origin.</summary>
    public static GameObject Build(Engine engine, Transform parent, int index)
    {
        var root = new GameObject(engine, "Character" + index, parent);
        var c = Of(engine)[(uint)index < Count ? index : Count - 1];
        foreach (var p in c.parts)
        {
            var part = Part(engine, root, p.shape, p.at, p.size, p.ColorFor(c.color));
            if (p.turn is { } t) part.transform.localRotation = MathX.FromEuler(t.X, t.Y, t.Z);
        }
        if (c.eyes is var (height, front)) Eyes(engine, root, height, front);
        root.SetActive(false);
        return root;
    }

    static void Eyes(Engine engine, GameObject root, float height, float front)
    {
        Part(engine, root, PrimitiveType.Sphere, new(-0.13f, height, front), new(0.12f, 0.12f, 0.08f), Color.FromRgb(0x1E2233));
        Part(engine, root, PrimitiveType.Sphere, new(0.13f, height, front), new(0.12f, 0.12f, 0.08f), Color.FromRgb(0x1E2233));
    }

    internal static GameObject Part(Engine engine, GameObject parent, PrimitiveType shape, Vector3 pos, Vector3 scale, Color color)
    {
        var go = new GameObject(engine, shape.ToString(), parent.transform);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = shape;
        mr.sharedMaterial = new Material("Character", color);
        return go;
    }
}
