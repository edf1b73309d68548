/*
 * Turns one decoration entry of a level into scene objects. Build finds the entry's kind in a
 * table of delegates and hands the matching method a base position, a scale, the theme and the
 * player; the methods share one signature to fit the table, though few read the entry or the
 * player. Kinds made of several pieces open a root with Group and hang meshes under it, mostly
 * through Part, while the simplest make a single mesh. A new kind needs both a method and a table
 * entry, as lookups go through the table alone.
 */
using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;
using static Zarvine.Game.Scenes.LevelParts;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The dressing beside the road, one builder per kind of decoration. The table is the one list of kinds:
/// themes and level files name them, and a kind it does not hold builds nothing.
/// </summary>
internal static class DecorationBuilders
{
    /// <summary>Builds one decoration at <c>pos</c> (already sunk with the ground), <c>s</c> its scale.</summary>
    static readonly Dictionary<string, Action<Engine, DecorData, Vector3, float, Theme, Transform>> Table = new()
    {
        ["tree"] = Tree, ["pine"] = Pine, ["palm"] = Palm, ["cactus"] = Cactus, ["rock"] = Rock, ["crystal"] = Crystal,
        ["gem"] = Gem, ["mushroom"] = Mushroom, ["lollipop"] = Lollipop, ["snowman"] = Snowman, ["lamp"] = Lamp,
        ["tower"] = Tower, ["dune"] = Dune, ["windmill"] = Windmill, ["lighthouse"] = Lighthouse, ["pyramid"] = Pyramid,
        ["obelisk"] = Obelisk, ["cloud"] = Cloud, ["beacon"] = Beacon,
    };

    /// <summary>Every kind of decoration the level builder knows.</summary>
    public static IReadOnlyCollection<string> Kinds => Table.Keys;

    /// <summary>
    /// The lookup is exact and case-sensitive: "tree" is known, "Tree" is not. A null kind throws.
    /// </summary>
    public static bool Knows(string kind) => Table.ContainsKey(kind);

    /// <summary>
    /// Adds the sink to the height alone, so builders measure upward from the sunk base: y 1 with
    /// sink -0.5 gives a base at 0.5. An unknown kind returns without a sign; ask Knows first where
    /// that matters.
    /// </summary>
    public static void Build(Engine engine, DecorData d, float sink, Theme theme, Transform player)
    {
        if (Table.TryGetValue(d.kind, out var build)) build(engine, d, new Vector3(d.x, d.y + sink, d.z), d.scale, theme, player);
    }

    /// <summary>
    /// Makes the root that pieces are parented to, so BeatBob and any other component on it act on
    /// the whole decoration. The root is never scaled here; each builder applies s to its pieces'
    /// offsets and sizes instead, and scaling the root as well would count it twice.
    /// </summary>
    static GameObject Group(Engine engine, string name, Vector3 pos)
    {
        var g = new GameObject(engine, name);
        g.transform.position = pos;
        g.AddComponent<BeatBob>();
        return g;
    }

    /// <summary>A piece of a group, placed and sized in the decoration's own scale.</summary>
    static GameObject Part(Engine engine, GameObject g, Vector3 pos, float s, string name, PrimitiveType shape, Vector3 at, Vector3 size, Color color, float emission = 0) =>
        Mesh(engine, name, shape, pos + at * s, size * s, new Material(name, color) { emission = emission }, g.transform);

    static void Tree(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Tree", pos);
        // The trunk's centre height and y size are the same number, as with the other standing
        // cylinders here. Change both together, or its foot leaves the base.
        Part(engine, g, pos, s, "Trunk", PrimitiveType.Cylinder, new(0, 0.5f, 0), new(0.3f, 0.5f, 0.3f), theme.trunk);
        Part(engine, g, pos, s, "Crown", PrimitiveType.Sphere, new(0, 1.6f, 0), new(1.5f, 1.4f, 1.5f), theme.foliage);
    }

    static void Pine(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Pine", pos);
        Part(engine, g, pos, s, "Trunk", PrimitiveType.Cylinder, new(0, 0.4f, 0), new(0.25f, 0.4f, 0.25f), theme.trunk);
        Part(engine, g, pos, s, "Lower", PrimitiveType.Cone, new(0, 1.3f, 0), new(1.5f, 1.3f, 1.5f), theme.foliage);
        // A fifth of the way to white, so the upper cone stands out from the lower one it
        // overlaps.
        Part(engine, g, pos, s, "Upper", PrimitiveType.Cone, new(0, 2.2f, 0), new(1f, 1f, 1f), Color.Lerp(theme.foliage, Color.white, 0.2f));
    }

    static void Palm(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Palm", pos);
        Part(engine, g, pos, s, "Trunk", PrimitiveType.Cylinder, new(0, 1.2f, 0), new(0.22f, 1.2f, 0.22f), theme.trunk);
        // Fronds point along x and z in turn, a quarter turn apart, and the long side swaps with
        // the parity of i to match: i = 1 sits at z 0.6 and is 1.4 long in z. The 0.6 offset is
        // less than half that length, so the fronds cross over the trunk.
        for (int i = 0; i < 4; i++)
            Part(engine, g, pos, s, "Frond", PrimitiveType.Cube, new(MathF.Cos(i * MathF.PI / 2) * 0.6f, 2.45f, MathF.Sin(i * MathF.PI / 2) * 0.6f), new(i % 2 == 0 ? 1.4f : 0.3f, 0.08f, i % 2 == 0 ? 0.3f : 1.4f), theme.foliage);
    }

    static void Cactus(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Cactus", pos);
        Part(engine, g, pos, s, "Stem", PrimitiveType.Capsule, new(0, 0.9f, 0), new(0.45f, 0.9f, 0.45f), theme.foliage);
        Part(engine, g, pos, s, "ArmL", PrimitiveType.Capsule, new(-0.45f, 1.1f, 0), new(0.25f, 0.4f, 0.25f), theme.foliage);
        Part(engine, g, pos, s, "ArmR", PrimitiveType.Capsule, new(0.45f, 0.8f, 0), new(0.25f, 0.35f, 0.25f), theme.foliage);
    }

    /// <summary>
    /// The centre is only 0.1 above the base for a height of 0.7, both times s, so part of the
    /// flattened sphere lies below the base and a low mound shows. With no Group there is no
    /// BeatBob: a dune stays still.
    /// </summary>
    static void Dune(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player) =>
        Mesh(engine, "Dune", PrimitiveType.Sphere, pos + new Vector3(0, 0.1f * s, 0), new Vector3(3.2f, 0.7f, 2.2f) * s, new Material("Dune", Color.Lerp(theme.ground, theme.rock, 0.4f)));

    /// <summary>
    /// Set slightly into the base, the centre at 0.25 being less than half the 0.6 height, so no
    /// gap shows under the rounded underside.
    /// </summary>
    static void Rock(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player) =>
        Mesh(engine, "Rock", PrimitiveType.Sphere, pos + new Vector3(0, 0.25f * s, 0), new Vector3(1.2f, 0.6f, 1f) * s, new Material("Rock", theme.rock));

    static void Crystal(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var c = Mesh(engine, "Crystal", PrimitiveType.Cone, pos + new Vector3(0, 0.8f * s, 0), new Vector3(0.6f, 1.6f, 0.6f) * s, new Material("Crystal", theme.accent) { emission = 0.3f });
        var shake = c.AddComponent<ShakeObject>();
        // The shake grows with the crystal to keep its proportion: scale 2 gives 0.12.
        shake._distance = 0.06f * s;
    }

    static void Gem(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Mesh(engine, "Gem", PrimitiveType.Cube, pos + new Vector3(0, 1.2f * s, 0), new Vector3(0.6f) * s, new Material("Gem", theme.accent) { emission = 0.35f });
        g.transform.rotation = MathX.FromEuler(45, 0, 45);
        // This is the one builder that reads the entry's tag. An empty tag leaves the object with
        // the tag it was created with.
        if (d.tag.Length > 0) g.tag = d.tag;
        g.AddComponent<PlayerRotate>();
    }

    static void Mushroom(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Mushroom", pos);
        Part(engine, g, pos, s, "Stalk", PrimitiveType.Cylinder, new(0, 0.35f, 0), new(0.25f, 0.35f, 0.25f), Color.Lerp(theme.road, Color.white, 0.5f));
        Part(engine, g, pos, s, "Cap", PrimitiveType.Sphere, new(0, 0.75f, 0), new(1f, 0.5f, 1f), theme.accent);
    }

    static void Lollipop(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Lollipop", pos);
        Part(engine, g, pos, s, "Stick", PrimitiveType.Cylinder, new(0, 0.9f, 0), new(0.1f, 0.9f, 0.1f), Color.white);
        var candy = Part(engine, g, pos, s, "Candy", PrimitiveType.Cylinder, new(0, 2f, 0), new(1.1f, 0.15f, 1.1f), theme.accent, 0.2f);
        // Part takes no rotation, so the flat disc is tipped upright afterwards, its round face
        // looking along z.
        candy.transform.rotation = MathX.FromEuler(90, 0, 0);
        candy.AddComponent<animrotate>();
    }

    static void Snowman(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Snowman", pos);
        Part(engine, g, pos, s, "Base", PrimitiveType.Sphere, new(0, 0.5f, 0), new(1f), Color.white);
        Part(engine, g, pos, s, "Head", PrimitiveType.Sphere, new(0, 1.25f, 0), new(0.65f), Color.white);
        // The cone is laid on its side to point out of the face toward negative z; 0.38 puts its
        // centre just beyond the head's radius of 0.325.
        Part(engine, g, pos, s, "Nose", PrimitiveType.Cone, new(0, 1.25f, -0.38f), new(0.12f, 0.3f, 0.12f), Color.FromRgb(0xFF9F43)).transform.rotation = MathX.FromEuler(-90, 0, 0);
    }

    static void Lamp(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Lamp", pos);
        Part(engine, g, pos, s, "Pole", PrimitiveType.Cylinder, new(0, 1.3f, 0), new(0.12f, 1.3f, 0.12f), theme.rock);
        Part(engine, g, pos, s, "Light", PrimitiveType.Sphere, new(0, 2.7f, 0), new(0.45f), theme.accent, 0.8f);
    }

    static void Tower(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Tower", pos);
        // Half the block's height, derived from z so that a tower comes out the same on each build
        // while its neighbours differ. Adding 3 before the second remainder brings negative values
        // into 0 to 3, so h runs from 2 to just under 5. For z = 10, 73 % 3 is 1 and h is 3; for z
        // = -10, -1 becomes 2 and h is 4.
        float h = 2f + (d.z * 7.3f % 3f + 3f) % 3f;
        Part(engine, g, pos, s, "Block", PrimitiveType.Cube, new(0, h, 0), new(1.6f, h * 2, 1.6f), Color.Lerp(theme.rock, theme.edge, 0.3f));
        // Bands stop short of the roof at h * 2: with h = 3 the limit is 5.6 and six are built,
        // from 0.8 to 5.3. They are 1.64 wide against the block's 1.6, so they stand out on all
        // four sides instead of being hidden inside it.
        for (float y = 0.8f; y < h * 2 - 0.4f; y += 0.9f)
            Part(engine, g, pos, s, "Windows", PrimitiveType.Cube, new(0, y, 0), new(1.64f, 0.22f, 1.64f), theme.accent, 0.6f);
    }

    static void Windmill(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var mill = Group(engine, "Windmill", pos);
        Mesh(engine, "Tower", PrimitiveType.Cylinder, pos + new Vector3(0, 1.6f * s, 0), new Vector3(0.7f, 1.6f, 0.7f) * s, new Material("Tower", theme.rock), mill.transform);
        // The blades get a hub of their own so that animrotate turns them without the tower. It
        // sits at the tower's top, moved toward negative z to clear the wall.
        var hub = new GameObject(engine, "Blades", mill.transform);
        hub.transform.position = pos + new Vector3(0, 3.2f * s, -0.45f * s);
        for (int i = 0; i < 4; i++)
        {
            var blade = Mesh(engine, "Blade", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.35f, 1.8f, 0.08f) * s, new Material("Blade", Color.white), hub.transform);
            blade.transform.localRotation = MathX.FromEuler(0, 0, i * 90);
            // Replaces the zero position given to Mesh, and reads the rotation set just above, so
            // the order matters. The offset is half the blade's 1.8 length turned by the blade's
            // own angle, which puts one end of each blade at the hub.
            blade.transform.localPosition = Vector3.Transform(new Vector3(0, 0.9f * s, 0), blade.transform.localRotation);
        }
        hub.AddComponent<animrotate>();
    }

    static void Lighthouse(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Lighthouse", pos);
        // Four stacked rings, centres at 0.5 to 3.5, narrowing from 0.9 to 0.6 and alternating
        // white with the hazard colour. The lamp's height below depends on this count.
        for (int i = 0; i < 4; i++)
            Part(engine, g, pos, s, "Ring", PrimitiveType.Cylinder, new(0, 0.5f + i, 0), new(0.9f - i * 0.1f, 0.5f, 0.9f - i * 0.1f), i % 2 == 0 ? Color.white : Themes.HazardAlt);
        var lamp = Part(engine, g, pos, s, "Lamp", PrimitiveType.Cube, new(0, 4.3f, 0), new(0.6f, 0.5f, 0.6f), theme.accent, 0.9f);
        lamp.AddComponent<PlayerRotate>();
    }

    static void Pyramid(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Pyramid", pos);
        var p = Part(engine, g, pos, s, "Stone", PrimitiveType.Cone, new(0, 1.6f, 0), new(4.4f, 3.2f, 4.4f), Color.Lerp(theme.rock, theme.road, 0.3f));
        p.transform.rotation = MathX.FromEuler(0, 45, 0);
    }

    static void Obelisk(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var g = Group(engine, "Obelisk", pos);
        Part(engine, g, pos, s, "Shaft", PrimitiveType.Cube, new(0, 2.2f, 0), new(0.8f, 4.4f, 0.8f), theme.rock);
        // 4.75 is the shaft's height of 4.4 plus half the cap's 0.7, so the cap rests on the
        // shaft; resizing either means working it out again.
        Part(engine, g, pos, s, "Cap", PrimitiveType.Cone, new(0, 4.75f, 0), new(0.8f, 0.7f, 0.8f), theme.accent, 0.4f);
    }

    static void Cloud(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var cloud = Group(engine, "Cloud", pos);
        // One material serves the three puffs, where Part would make a new one for each.
        var mat = new Material("Cloud", Color.white) { emission = 0.4f };
        for (int i = 0; i < 3; i++)
            Mesh(engine, "Puff", PrimitiveType.Sphere, Vector3.Zero, new Vector3(2.2f - i * 0.4f, 1.2f, 1.6f) * s, mat, cloud.transform)
                .transform.localPosition = new Vector3((i - 1) * 1.3f * s, i == 1 ? 0.3f * s : 0, 0);
        // Drifts between three far points; the targets are markers beside its path.
        var wander = cloud.AddComponent<animmoves>();
        wander.movementSpeed = 1.2f;
        // The markers are not given the cloud as parent, since targets that moved along with it
        // could never be reached. Their offsets are not scaled by s, so small and large clouds
        // drift equally far.
        wander.target1 = Marker(engine, "CloudA", pos + new Vector3(14, 0, 10)).transform;
        wander.target2 = Marker(engine, "CloudB", pos + new Vector3(-12, 0, 24)).transform;
        wander.target3 = Marker(engine, "CloudC", pos + new Vector3(6, 0, -18)).transform;
    }

    /// <summary>
    /// The one kind that uses the player, as the target its CamlookAt is given.
    /// </summary>
    static void Beacon(Engine engine, DecorData d, Vector3 pos, float s, Theme theme, Transform player)
    {
        var b = Mesh(engine, "Beacon", PrimitiveType.Sphere, pos + new Vector3(0, 2.5f * s, 0), new Vector3(0.7f) * s, new Material("Beacon", theme.accent) { emission = 0.5f });
        b.AddComponent<CamlookAt>().target = player;
    }
}
