/*
 * Builds the two set pieces at the end of a level: the gate the road runs through and the reward
 * chest just past the path's end. BuildFinish and BuildChest are separate entry points; each takes
 * a pose from the path, hangs simple meshes under it and adds a trigger box sized from half, the
 * road's half width. The confetti and the coins are built in advance but left switched off. No
 * state is kept here, yet the order of the chest's children matters, because BuildChest looks up
 * the base and the lid by index.
 */
using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;
using static Zarvine.Game.Scenes.LevelParts;

namespace Zarvine.Game.Scenes;

/// <summary>The finish gate with its confetti, and the reward chest with its trigger.</summary>
internal static class FinishBuilder
{
    /// <summary>
    /// Returns the gate's root, placed on the path; the gate, the confetti and the trigger box all
    /// live in its local frame, so they turn with the road.
    /// </summary>
    internal static GameObject BuildFinish(Engine engine, BezierPath path, LevelData data, float half)
    {
        // Keeps the gate at least 1 unit from either end: on a path 50 long, a finishAt of 60
        // becomes 49. Math.Clamp throws when its minimum exceeds its maximum, so the path must be
        // at least 2 long.
        float at = Math.Clamp(data.finishAt, 1f, path.Length - 1f);
        var finish = new GameObject(engine, "Finish");
        finish.transform.position = path.PointAt(at, EndOfPath.Stop);
        finish.transform.rotation = path.RotationAt(at, EndOfPath.Stop);
        BuildFinishGate(engine, finish.transform, half);
        var confetti = new GameObject(engine, "Confetti", finish.transform);
        confetti.transform.localPosition = new Vector3(0, 3.2f, 0);
        var flakes = confetti.AddComponent<ParticleSystem>();
        ConfettiLook(flakes);
        confetti.AddComponent<GentleConfetti>().particles = flakes;
        // Switched off only after it is fully set up; the trigger below receives this object, not
        // the particle system, so it can switch the whole effect.
        confetti.SetActive(false);
        var box = finish.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Reaches half + 0.5 to each side, past the pillars' inner faces at half + 0.3, so there
        // is no gap to slip through beside the trigger. With the centre at 1.5 and a height of 3,
        // its underside lies on the road.
        box.size = new Vector3(half * 2 + 1f, 3f, 0.6f);
        box.center = new Vector3(0, 1.5f, 0);
        var ft = finish.AddComponent<finishTrigger>();
        ft.finishParticles = confetti;
        return finish;
    }

    /// <summary>
    /// The finish gate: two banded pillars on plinths with gold caps and pennants, a chequered banner held
    /// between two beams across the top; wide enough that the road runs through with room to spare.
    /// </summary>
    static void BuildFinishGate(Engine engine, Transform finish, float half)
    {
        var white = new Material("FinishWhite", Color.white);
        var ink = new Material("FinishDark", Color.FromRgb(0x2B2D42));
        var gold = new Material("FinishGold", Color.FromRgb(0xFFD166)) { emission = 0.2f };
        var flag = new Material("FinishFlag", Color.FromRgb(0x3FC1C9)) { emission = 0.15f };
        // Distance from the road's centre line to each pillar's centre. The pillars are 0.5 wide,
        // so their inner faces stand 0.3 outside the road's edge.
        float x = half + 0.55f;
        // Sets localPosition after creation, so a part's place is read in the gate's own frame,
        // whatever way the road points there.
        GameObject Part(string name, PrimitiveType shape, Vector3 at, Vector3 size, Material m)
        {
            var go = Mesh(engine, name, shape, Vector3.Zero, size, m, finish);
            go.transform.localPosition = at;
            return go;
        }
        // The sign mirrors each part to the left and right pillar. The pennant's centre is pulled
        // 0.25 towards the middle, so both flags point in over the road.
        foreach (int s in new[] { -1, 1 })
        {
            Part("Plinth", PrimitiveType.Cube, new Vector3(s * x, 0.14f, 0), new Vector3(0.85f, 0.28f, 0.85f), white);
            Part("Pillar", PrimitiveType.Cube, new Vector3(s * x, 1.85f, 0), new Vector3(0.5f, 3.2f, 0.5f), ink);
            foreach (float y in new[] { 0.75f, 1.45f, 2.15f })
                Part("Band", PrimitiveType.Cube, new Vector3(s * x, y, 0), new Vector3(0.54f, 0.16f, 0.54f), white);
            Part("Cap", PrimitiveType.Sphere, new Vector3(s * x, 3.75f, 0), new Vector3(0.62f), gold);
            Part("Mast", PrimitiveType.Cylinder, new Vector3(s * x, 4.3f, 0), new Vector3(0.06f, 0.3f, 0.06f), white);
            Part("Pennant", PrimitiveType.Cube, new Vector3(s * (x - 0.25f), 4.45f, 0), new Vector3(0.45f, 0.26f, 0.04f), flag);
        }
        // The clear width between the pillars' inner faces, 2 * (x - 0.25). With half = 2, x is
        // 2.55 and span is 4.6, so beams and banner meet the pillars without entering them.
        float span = 2 * x - 0.5f;
        Part("BeamLow", PrimitiveType.Cube, new Vector3(0, 2.62f, 0), new Vector3(span, 0.12f, 0.16f), ink);
        Part("BeamHigh", PrimitiveType.Cube, new Vector3(0, 3.46f, 0), new Vector3(span, 0.12f, 0.16f), ink);
        const int columns = 12, rows = 3;
        // Three rows of 0.24 exactly fill the gap between the beams: the lower beam ends at 2.68,
        // the upper begins at 3.40, and the row centres are 2.80, 3.04 and 3.28. Change the row
        // height or count only together with the beams.
        float w = span / columns, h = 0.24f;
        // Centres start half a column in from the left end; for a span of 4.6, w is about 0.383
        // and the first centre is about -2.108. The parity of i + row gives neighbours opposite
        // colours.
        for (int i = 0; i < columns; i++)
            for (int row = 0; row < rows; row++)
                Part("Check", PrimitiveType.Cube, new Vector3(-span / 2 + w * (i + 0.5f), 2.8f + row * h, 0), new Vector3(w, h, 0.08f), (i + row) % 2 == 0 ? white : ink);
    }

    /// <summary>Finish confetti: crisp paper flakes in a few bright colours, thrown up from the banner and drifting down.</summary>
    static void ConfettiLook(ParticleSystem ps)
    {
        ps.material = new Material("Confetti", Color.FromRgb(0xFFE066));
        ps.shape = ParticleShape.Flake;
        ps.colors = new[]
        {
            Color.FromRgb(0xFFD166), Color.FromRgb(0x3FC1C9), Color.FromRgb(0xF7F7FF),
            Color.FromRgb(0x9B5DE5), Color.FromRgb(0x00BBF9), Color.FromRgb(0xF15BB5),
        };
        // Rate times lifetime sets how many flakes are in the air at once: 70 * 2.2 is about 154
        // as set here.
        ps.emissionRate = 70;
        ps.startSpeed = 4.5f;
        ps.startSize = 0.09f;
        ps.startLifetime = 2.2f;
        ps.gravity = 3f;
    }

    /// <summary>The lid as child 1 of the chest body: a pivot on the back edge holding the lid and its gold trim, opened by <see cref="ChestLid"/>.</summary>
    static void BuildChestLid(Engine engine, Transform body, Material wood, Material gold, Animator hop)
    {
        // Must be added right after the base, as the body's second child, since BuildChest fetches
        // the lid with GetChild(1).
        var pivot = new GameObject(engine, "Lid", body);
        // The chest faces the player along its own +Z; the hinge is the far edge, at the top of the base.
        pivot.transform.localPosition = new Vector3(0, 0.7f, -0.47f);
        // The 0.47 forward offset cancels the pivot's -0.47, so the closed lid sits centred over
        // the base while turning the pivot swings it about the back edge.
        Mesh(engine, "LidWood", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.36f, 0.3f, 0.96f), wood, pivot.transform).transform.localPosition = new Vector3(0, 0.15f, 0.47f);
        Mesh(engine, "LidBand", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.4f, 0.12f, 1.0f), gold, pivot.transform).transform.localPosition = new Vector3(0, 0.2f, 0.47f);
        // Hangs from the pivot, so it lifts with the lid. Closed, it spans heights 0.62 to 0.88 on
        // the body and overlaps the lock, which stays on the base.
        Mesh(engine, "Clasp", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.22f, 0.26f, 0.08f), gold, pivot.transform).transform.localPosition = new Vector3(0, 0.05f, 0.98f);
        var lid = pivot.AddComponent<ChestLid>();
        lid.chest = hop;
    }

    /// <summary>Gold corners and a dark inside on the chest's base (children after the coins, so the layout keeps its indexes).</summary>
    static void BuildChestTrim(Engine engine, Transform body, Material gold)
    {
        var inside = new Material("ChestInside", Color.FromRgb(0x4A2C1A));
        // Its top, at 0.715, is just above the base's top at 0.70, so the dark colour shows
        // instead of the wood; the closed lid, which starts at 0.70, covers it.
        Mesh(engine, "Inside", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.18f, 0.02f, 0.78f), inside, body).transform.localPosition = new Vector3(0, 0.705f, 0);
        foreach (int sx in new[] { -1, 1 })
            Mesh(engine, "Corner", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.12f, 0.72f, 0.94f), gold, body).transform.localPosition = new Vector3(sx * 0.6f, 0.35f, 0);
        Mesh(engine, "Lock", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.26f, 0.3f, 0.08f), gold, body).transform.localPosition = new Vector3(0, 0.55f, 0.47f);
    }

    /// <summary>
    /// Returns the chest and its trigger as separate root objects, so the chest's hop does not move
    /// the trigger.
    /// </summary>
    internal static (GameObject chest, GameObject trigger) BuildChest(Engine engine, BezierPath path, float half)
    {
        float len = path.Length;
        var end = path.PointAt(len, EndOfPath.Stop);
        var rot = path.RotationAt(len, EndOfPath.Stop);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);

        var chest = new GameObject(engine, "RewardChest");
        // The chest stands 1.4 beyond the path's end. Its base is 0.9 deep, so its front is still
        // 0.95 ahead of a character stopped at the end.
        var at = end + fwd * 1.4f;
        chest.transform.position = at;
        chest.transform.rotation = rot * MathX.FromEuler(0, 180, 0);
        // Read back after the rotation is set, because each animation key carries a whole pose and
        // must repeat the chest's facing.
        var euler = chest.transform.localEulerAngles;
        var anim = chest.AddComponent<Animator>();
        // A hop of 0.5 with a swell to 1.2 times the size, ending in the starting pose. The
        // positions are absolute, so they must change along with the chest's own position.
        anim.keys = new[]
        {
            new Animator.Key { time = 0, position = at, euler = euler, scale = Vector3.One },
            new Animator.Key { time = 0.25f, position = at + new Vector3(0, 0.5f, 0), euler = euler, scale = new Vector3(1.2f) },
            new Animator.Key { time = 0.55f, position = at, euler = euler, scale = Vector3.One },
        };

        // The visible parts hang under this child while the Animator drives the root, so the body,
        // lid and coins ride the hop together.
        var body = new GameObject(engine, "Chest", chest.transform);
        var wood = new Material("Chest", Color.FromRgb(0xC08552));
        var gold = new Material("Gold", Color.FromRgb(0xFFD166)) { emission = 0.2f };
        Mesh(engine, "Base", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.3f, 0.7f, 0.9f), wood, body.transform).transform.localPosition = new Vector3(0, 0.35f, 0);
        BuildChestLid(engine, body.transform, wood, gold, anim);
        var coins = new GameObject(engine, "Coins", body.transform);
        for (int i = 0; i < 6; i++)
        {
            var coin = Mesh(engine, "Coin", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.04f, 0.3f), gold, coins.transform);
            // Centres the row: i - 2.5 runs from -2.5 to 2.5, giving x from -0.45 to 0.45. The
            // next line fans the coins with the same term, rolling them from -35 to 35 degrees.
            coin.transform.localPosition = new Vector3((i - 2.5f) * 0.18f, 1f, 0);
            coin.transform.localRotation = MathX.FromEuler(-20 + i * 8, 0, (i - 2.5f) * 14);
            // Heavy enough that the chest's one-step push throws it about 5 units per second.
            var rb = coin.AddComponent<Rigidbody>();
            rb.mass = 120f;
            rb.drag = 1f;
            coin.AddComponent<CoinsForce>();
        }
        // Hides all six coins through their holder, so one switch brings them out together.
        coins.SetActive(false);
        BuildChestTrim(engine, body.transform, gold);
        // Placed only once all the children exist, because base and lid are found by index: 0 is
        // the base, 1 the lid.
        var L = LevelLayout.Loaded;
        L.Table.Place(L.Chest, chest);
        L.Table.Place(L.ChestBody, body);
        L.Table.Place(L.ChestBase, body.transform.GetChild(0).gameObject);
        L.Table.Place(L.ChestLid, body.transform.GetChild(1).gameObject);
        L.Table.Place(L.ChestCoins, coins);

        // The trigger the character meets as it coasts onto the path's end.
        var trigger = new GameObject(engine, "RewardTrigger");
        // The box is 1.2 deep and centred 0.5 before the end, so it runs from 1.1 before the end
        // to 0.1 past it, and a character that stops right at the end is still inside.
        trigger.transform.position = end - fwd * 0.5f;
        trigger.transform.rotation = rot;
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(half * 2, 2f, 1.2f);
        box.center = new Vector3(0, 1f, 0);
        trigger.AddComponent<OntrigReward>();
        return (chest, trigger);
    }
}
