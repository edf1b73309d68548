using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// The store's characters as level models, index 0 to 18: each its own shape and colour. None uses the
/// hazards' warning colours, so the character never reads as danger.
/// </summary>
public static class Characters
{
    public const int Count = 19;

    public static readonly Color[] Colors =
    {
        Color.FromRgb(0x4F8EF7), Color.FromRgb(0x3CCB9A), Color.FromRgb(0x9A6CF0), Color.FromRgb(0xF2C94C),
        Color.FromRgb(0x2BB3C0), Color.FromRgb(0xF48FB1), Color.FromRgb(0x5BC0F8), Color.FromRgb(0x8BD346),
        Color.FromRgb(0xB39DDB), Color.FromRgb(0xF5F5F5), Color.FromRgb(0x9FE3F5), Color.FromRgb(0xE0B43A),
        Color.FromRgb(0xD15BC8), Color.FromRgb(0x5C6BC0), Color.FromRgb(0x43A047), Color.FromRgb(0x26C6DA),
        Color.FromRgb(0xEADBC8), Color.FromRgb(0x4DD0C4), Color.FromRgb(0x34495E),
    };

    /// <summary>The name the store shows for each character.</summary>
    public static readonly string[] Names =
    {
        "Bubble", "Blocky", "Pebble", "Drum", "Peak", "Teddy", "Diamond", "Roller", "Puddle", "Lighthouse",
        "Snowman", "Tower", "Spinner", "Ringo", "Robo", "Gnome", "Stack", "Berry", "Star Box",
    };

    public static string NameOf(int index) => (uint)index < Count ? Names[index] : "Character " + index;

    public static Color ColorOf(int index) => Colors[(uint)index < Count ? index : 0];

    /// <summary>Builds model <paramref name="index"/> under <paramref name="parent"/>, inactive, feet at the parent's origin.</summary>
    public static GameObject Build(Engine engine, Transform parent, int index)
    {
        var root = new GameObject(engine, "Character" + index, parent);
        var c = ColorOf(index);
        var dark = new Color(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f);
        var white = Color.FromRgb(0xFFFFFF);
        switch (index)
        {
            case 0: Part(engine, root, PrimitiveType.Sphere, new(0, 0.45f, 0), new(0.8f, 0.8f, 0.8f), c); Eyes(engine, root, 0.55f, 0.36f); break;
            case 1: Part(engine, root, PrimitiveType.Cube, new(0, 0.4f, 0), new(0.75f, 0.75f, 0.75f), c); Eyes(engine, root, 0.5f, 0.38f); break;
            case 2: Part(engine, root, PrimitiveType.Capsule, new(0, 0.5f, 0), new(0.6f, 0.5f, 0.6f), c); Eyes(engine, root, 0.7f, 0.3f); break;
            case 3: Part(engine, root, PrimitiveType.Cylinder, new(0, 0.4f, 0), new(0.75f, 0.4f, 0.75f), c); Eyes(engine, root, 0.55f, 0.38f); break;
            case 4: Part(engine, root, PrimitiveType.Cone, new(0, 0.45f, 0), new(0.8f, 0.9f, 0.8f), c); Eyes(engine, root, 0.4f, 0.3f); break;
            case 5:
                Part(engine, root, PrimitiveType.Sphere, new(0, 0.42f, 0), new(0.78f, 0.78f, 0.78f), c);
                Part(engine, root, PrimitiveType.Sphere, new(-0.25f, 0.82f, 0), new(0.25f, 0.3f, 0.25f), c);
                Part(engine, root, PrimitiveType.Sphere, new(0.25f, 0.82f, 0), new(0.25f, 0.3f, 0.25f), c);
                Eyes(engine, root, 0.5f, 0.36f);
                break;
            case 6:
                var d = Part(engine, root, PrimitiveType.Cube, new(0, 0.5f, 0), new(0.6f, 0.6f, 0.6f), c);
                d.transform.localRotation = MathX.FromEuler(45, 0, 45);
                break;
            case 7:
                var lying = Part(engine, root, PrimitiveType.Capsule, new(0, 0.32f, 0), new(0.55f, 0.5f, 0.55f), c);
                lying.transform.localRotation = MathX.FromEuler(90, 0, 0);
                Eyes(engine, root, 0.45f, 0.55f);
                break;
            case 8: Part(engine, root, PrimitiveType.Sphere, new(0, 0.3f, 0), new(0.95f, 0.5f, 0.95f), c); Eyes(engine, root, 0.38f, 0.42f); break;
            case 9:
                Part(engine, root, PrimitiveType.Cylinder, new(0, 0.35f, 0), new(0.5f, 0.35f, 0.5f), c);
                Part(engine, root, PrimitiveType.Cone, new(0, 0.9f, 0), new(0.5f, 0.45f, 0.5f), Color.FromRgb(0x4F8EF7));
                break;
            case 10:
                Part(engine, root, PrimitiveType.Sphere, new(0, 0.3f, 0), new(0.6f, 0.6f, 0.6f), c);
                Part(engine, root, PrimitiveType.Sphere, new(0, 0.75f, 0), new(0.42f, 0.42f, 0.42f), c);
                Eyes(engine, root, 0.8f, 0.2f);
                break;
            case 11: Part(engine, root, PrimitiveType.Cube, new(0, 0.55f, 0), new(0.5f, 1.1f, 0.5f), c); Eyes(engine, root, 0.85f, 0.26f); break;
            case 12:
                var cone = Part(engine, root, PrimitiveType.Cone, new(0, 0.5f, 0), new(0.8f, 0.9f, 0.8f), c);
                cone.transform.localRotation = MathX.FromEuler(180, 0, 0);
                break;
            case 13:
                Part(engine, root, PrimitiveType.Sphere, new(0, 0.5f, 0), new(0.65f, 0.65f, 0.65f), c);
                Part(engine, root, PrimitiveType.Cylinder, new(0, 0.5f, 0), new(1.1f, 0.03f, 1.1f), Color.FromRgb(0xF2C94C));
                break;
            case 14:
                Part(engine, root, PrimitiveType.Cube, new(0, 0.3f, 0), new(0.65f, 0.55f, 0.5f), c);
                Part(engine, root, PrimitiveType.Sphere, new(0, 0.8f, 0), new(0.45f, 0.45f, 0.45f), c);
                Eyes(engine, root, 0.85f, 0.22f);
                break;
            case 15:
                Part(engine, root, PrimitiveType.Capsule, new(0, 0.45f, 0), new(0.55f, 0.45f, 0.55f), c);
                Part(engine, root, PrimitiveType.Cone, new(0, 1.05f, 0), new(0.45f, 0.35f, 0.45f), white);
                break;
            case 16:
                Part(engine, root, PrimitiveType.Cylinder, new(0, 0.15f, 0), new(0.8f, 0.15f, 0.8f), c);
                Part(engine, root, PrimitiveType.Cylinder, new(0, 0.45f, 0), new(0.6f, 0.15f, 0.6f), dark);
                Part(engine, root, PrimitiveType.Cylinder, new(0, 0.72f, 0), new(0.4f, 0.12f, 0.4f), c);
                break;
            case 17:
                Part(engine, root, PrimitiveType.Sphere, new(0, 0.25f, 0.12f), new(0.45f, 0.45f, 0.45f), c);
                Part(engine, root, PrimitiveType.Sphere, new(-0.22f, 0.25f, -0.2f), new(0.4f, 0.4f, 0.4f), c);
                Part(engine, root, PrimitiveType.Sphere, new(0.22f, 0.25f, -0.2f), new(0.4f, 0.4f, 0.4f), c);
                break;
            default:
                Part(engine, root, PrimitiveType.Cube, new(0, 0.45f, 0), new(0.6f, 0.6f, 0.6f), c);
                var spun = Part(engine, root, PrimitiveType.Cube, new(0, 0.45f, 0), new(0.6f, 0.6f, 0.6f), Color.FromRgb(0xF2C94C));
                spun.transform.localRotation = MathX.FromEuler(0, 45, 0);
                break;
        }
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
