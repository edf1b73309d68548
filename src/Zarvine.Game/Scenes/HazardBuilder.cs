/*
 * Turns hazard data into objects on the road: fans whose arms sweep the lane, blocks that slide
 * over it and bars that turn on a hub above it. BuildRotator and BuildEnemy are the entry points;
 * BuildEnemy passes bars to BuildBar and builds sliding blocks itself, with a deck where NeedsDeck
 * finds that the slide leaves the road. Each hazard takes its place and facing from the path and
 * gathers its parts under one group. Trigger boxes sit on the moving objects, while posts,
 * waypoints, stripes and decks hang from the group and stay still. The movement comes from the
 * components attached here.
 */
using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;
using static Zarvine.Game.Scenes.LevelParts;

namespace Zarvine.Game.Scenes;

/// <summary>The hazards along the road: rotating fans and the enemy blocks and bars.</summary>
internal static class HazardBuilder
{
    /// <summary>
    /// A fan standing across the road: its arms turn about the road's direction (the obstacle's own y axis
    /// is laid along the road), so each arm sweeps down through the lane the character runs in.
    /// </summary>
    internal static IEnumerable<obstacleRotator> BuildRotator(Engine engine, BezierPath path, RotatorData r, float half, int index)
    {
        // The fan's pose comes from r.at, a distance along the path. The hub is raised by
        // r.height, while the group itself stays at road level.
        var p = path.PointAt(r.at, EndOfPath.Stop);
        var baseRot = path.RotationAt(r.at, EndOfPath.Stop);
        var right = Right(path, r.at);
        var fwd = path.DirectionAt(r.at, EndOfPath.Stop);
        var hub = p + new Vector3(0, r.height, 0);
        var group = new GameObject(engine, "Rotator " + index);
        group.transform.position = p;
        // Made anew for this fan and used by all its parts, so the SeeThroughHazard added at the
        // end can change them without touching other hazards.
        var dark = new Material("HazardDark", Themes.HazardDark);
        var hot = new Material("Hazard", Themes.Hazard) { emission = 0.15f };
        var warm = new Material("HazardAlt", Themes.HazardAlt) { emission = 0.15f };
        foreach (int s in new[] { -1, 1 })
        {
            // Posts stand 0.5 outside the road's edges and 0.45 further along it than the hub. The
            // arms are 0.4 thick along the road, reaching only 0.2 from the hub's plane, so they
            // swing past the posts without cutting through them.
            var post = Mesh(engine, "Post", PrimitiveType.Cylinder, p + right * s * (half + 0.5f) + fwd * 0.45f + new Vector3(0, r.height * 0.5f + 0.2f, 0),
                new Vector3(0.3f, r.height * 0.5f + 0.2f, 0.3f), dark, group.transform);
            post.transform.rotation = baseRot;
        }
        var bar = Mesh(engine, "Axle", PrimitiveType.Cube, hub + fwd * 0.45f + new Vector3(0, 0.35f, 0), new Vector3(half * 2 + 1.3f, 0.25f, 0.25f), dark, group.transform);
        bar.transform.rotation = baseRot;
        Mesh(engine, "Hub", PrimitiveType.Sphere, hub, new Vector3(0.6f), warm, group.transform);

        var result = new List<obstacleRotator>();
        // With zero arms the loop does not run, and the caller gets an empty list along with a
        // bare frame and hub.
        for (int a = 0; a < r.arms; a++)
        {
            var arm = new GameObject(engine, "Arm " + a, group.transform);
            arm.transform.position = hub;
            // The rightmost turn applies first: the arm is spun about its own y axis, then tipped
            // by 90 degrees so that this axis lies along the road. Swapping the two would break
            // the even spread. Three arms with a startAngle of 30 stand at 30, 150 and 270
            // degrees.
            arm.transform.rotation = baseRot * MathX.FromEuler(90, 0, 0) * MathX.FromEuler(0, r.startAngle + a * 360f / r.arms, 0);
            var rot = arm.AddComponent<obstacleRotator>();
            rot.rotationSpeed = r.rotationSpeed;
            // Exactly one of the two direction flags is set, both from the same value.
            rot.rotateClockWise = r.clockwise;
            rot.rotateAntiClockwise = !r.clockwise;
            var box = arm.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // The arm runs out along its own x, so the box is shifted by half its length to start
            // at the hub rather than straddle it. The armWidth lies in the plane of the turn; the
            // 0.4 is the thickness along the road.
            box.size = new Vector3(r.armLength, 0.4f, r.armWidth);
            box.center = new Vector3(r.armLength * 0.5f, 0, 0);
            // Drawn 0.03 inside the trigger on the long faces; the dark bands below stand 0.01
            // proud of the beam so that their faces do not coincide.
            Mesh(engine, "Beam", PrimitiveType.Cube, Vector3.Zero, new Vector3(r.armLength, 0.34f, r.armWidth - 0.06f), hot, arm.transform)
                .transform.localPosition = new Vector3(r.armLength * 0.5f, 0, 0);
            // An arm 3 long gets bands at 0.7, 1.5 and 2.3; the next, at 3.1, is past the limit of
            // 2.8. A very short arm gets none.
            for (float x = 0.7f; x < r.armLength - 0.2f; x += 0.8f)
                Mesh(engine, "Band", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.22f, 0.36f, r.armWidth - 0.04f), dark, arm.transform)
                    .transform.localPosition = new Vector3(x, 0, 0);
            Mesh(engine, "Tip", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.46f), warm, arm.transform)
                .transform.localPosition = new Vector3(r.armLength, 0, 0);
            result.Add(rot);
        }
        var see = group.AddComponent<SeeThroughHazard>();
        see.materials = new[] { dark, hot, warm };
        // The farthest point an arm's axis reaches from the group, which sits on the road: with
        // the arm straight up, that is the hub's height plus the arm's length.
        see.reach = r.armLength + r.height;
        return result;
    }

    /// <summary>
    /// The mover name selects the kind of hazard, and the returned EnemyCube sits on the part that
    /// moves. Only the deck uses theme and groundY, so they have no effect on a bar.
    /// </summary>
    internal static EnemyCube BuildEnemy(Engine engine, BezierPath path, EnemyData e, float half, int index, GameObject player, Text? help,
        Theme theme, float groundY)
    {
        if (e.mover is "animrotate" or "PlayerRotate") return BuildBar(engine, path, e, half, index, player, help);
        var right = Right(path, e.at);
        var p = path.PointAt(e.at, EndOfPath.Stop) + right * e.offset;
        var fwd = path.DirectionAt(e.at, EndOfPath.Stop);
        // Half the block's size, so that it rests on the road; the waypoints and targets add it
        // too, or the block would sink as it moved.
        var lift = new Vector3(0, e.size * 0.5f, 0);
        var group = new GameObject(engine, "Enemy " + index);
        var cube = new GameObject(engine, "Block", group.transform);
        // The start value is a fraction of the slide, held to -1 to 1: with a span of 2, 0.5
        // starts the block 1 unit to the right of its centre line, and 1 starts it at the
        // right-hand end.
        cube.transform.position = p + right * e.span * Math.Clamp(e.start, -1f, 1f) + lift;
        cube.transform.rotation = path.RotationAt(e.at, EndOfPath.Stop);
        // The children inherit this scale, so their sizes are in multiples of the block; the
        // band's 1.02 stands out by 1 percent of the block's size on each side.
        cube.transform.localScale = new Vector3(e.size);
        var mr = cube.AddComponent<MeshRenderer>();
        mr.shape = PrimitiveType.Cube;
        mr.sharedMaterial = new Material("Hazard", Themes.Hazard) { emission = 0.15f };
        Mesh(engine, "Band", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.02f, 0.22f, 1.02f), new Material("HazardDark", Themes.HazardDark), cube.transform)
            .transform.localPosition = Vector3.Zero;
        // A soft shadow just under the block, riding with it over the road or its deck.
        var shadow = Mesh(engine, "Shadow", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.3f, 0.01f / e.size, 1.3f),
            new Material("Shadow", new Color(0.1f, 0.1f, 0.2f, 0.28f)), cube.transform);
        // Dividing by the size undoes the block's scale and fixes the shadow 0.03 above its
        // underside. For a size of 2 the local height is -0.485, or -0.97 in world units against
        // an underside at -1. That puts it just above the lane stripes, whose tops are at 0.03.
        // The size must not be zero.
        shadow.transform.localPosition = new Vector3(0, -0.5f + 0.03f / e.size, 0);
        shadow.GetComponent<MeshRenderer>()!.castShadows = false;
        var box = cube.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var enemy = cube.AddComponent<EnemyCube>();
        enemy.player = player;
        enemy.Helptext = help;

        // Markers hang from the group, not from the block, so the points the block heads for do
        // not move with it.
        GameObject Marker(string name, Vector3 at)
        {
            var m = new GameObject(engine, name, group.transform);
            m.transform.position = at;
            return m;
        }

        switch (e.mover)
        {
            case "playerController":
            {
                var rb = cube.AddComponent<Rigidbody>();
                // Kinematic and without gravity, so physics does not push the block or drop it
                // from its route.
                rb.isKinematic = true;
                rb.useGravity = false;
                var pc = cube.AddComponent<playerController>();
                pc.speed = e.speed;
                if (e.depth > 0)
                {
                    // The depth is half the length of the loop: at 20 with a depth of 3, the
                    // corners lie at 17 and 23. They are listed right, left, left, right, so the
                    // route goes round a rectangle instead of crossing it.
                    var a = path.PointAt(e.at - e.depth, EndOfPath.Stop);
                    var b = path.PointAt(e.at + e.depth, EndOfPath.Stop);
                    pc.target = new[]
                    {
                        Marker("Waypoint 0", a + right * e.span + lift), Marker("Waypoint 1", a - right * e.span + lift),
                        Marker("Waypoint 2", b - right * e.span + lift), Marker("Waypoint 3", b + right * e.span + lift),
                    };
                    // Replaces the position worked out from e.start, which therefore has no effect
                    // on a looping block.
                    cube.transform.position = pc.target[0].transform.position;
                }
                else
                {
                    pc.target = new[] { Marker("Waypoint 0", p + right * e.span + lift), Marker("Waypoint 1", p - right * e.span + lift) };
                }
                break;
            }
            default:
            {
                // Any name not matched above, even an unknown one, ends up as Movement1. Both
                // types share ShuttleBase, so the two ends and the speed are set the same way.
                ShuttleBase mover = e.mover == "Movement" ? cube.AddComponent<Movement>() : cube.AddComponent<Movement1>();
                mover.target = Marker("Target", p + right * e.span + lift);
                mover.target2 = Marker("Target2", p - right * e.span + lift);
                mover.speed = e.speed;
                break;
            }
        }
        // Warning stripes on the road where a block crosses.
        var stripeMat = new Material("HazardLane", Themes.HazardAlt.WithAlpha(0.55f));
        // A looping block crosses the road twice, at -depth and +depth; the others cross once, at
        // 0.
        float from = e.depth > 0 && e.mover == "playerController" ? -e.depth : 0;
        // For a depth of 3 the passes are -3 and 3, and the next, 9, ends the loop; the small
        // tolerance keeps rounding from dropping the second. Single crossings leave through the
        // break below. A block with a positive offset gets no stripe.
        for (float dz = from; dz <= -from + 1e-3f && e.offset <= 0; dz += Math.Max(1e-3f, 2 * e.depth))
        {
            var lane = path.PointAt(e.at + dz, EndOfPath.Stop);
            var stripe = Mesh(engine, "Lane", PrimitiveType.Cube, lane + new Vector3(0, 0.02f, 0), new Vector3(half * 2 + 0.6f, 0.02f, e.size + 0.2f), stripeMat, group.transform);
            stripe.transform.rotation = path.RotationAt(e.at + dz, EndOfPath.Stop);
            stripe.GetComponent<MeshRenderer>()!.castShadows = false;
            if (from == 0) break;
        }
        Deck(engine, path, e, half, theme, groundY, group.transform);
        _ = fwd;
        return enemy;
    }

    /// <summary>
    /// A deck under a block whose slide runs past the road's edges, so it never slides over thin air: a slab
    /// at the road's height reaching down to the ground, as the road's own banks do. Only a look: the block's
    /// collider and its path are what they were.
    /// </summary>
    /// <summary>Whether a sliding block's reach passes the road's edge (its deck is then one more drawn part).</summary>
    internal static bool NeedsDeck(EnemyData e, float half) => MathF.Abs(e.offset) + e.span + e.size * 0.5f > half + 0.3f;

    static void Deck(Engine engine, BezierPath path, EnemyData e, float half, Theme theme, float groundY, Transform parent)
    {
        // With half = 2, no offset and a size of 1, a span of 1.5 reaches 2.0, within the limit of
        // 2.3, and needs no deck; a span of 2 reaches 2.5 and gets one.
        if (!NeedsDeck(e, half)) return;
        // Half the width the block covers. The slab adds 0.2 beyond that on each side, and as much
        // before and after the block along the road, plus the full loop length for a block that
        // circles.
        float across = e.span + e.size * 0.5f;
        float along = e.size + 0.4f + (e.mover == "playerController" && e.depth > 0 ? 2 * e.depth : 0);
        var p = path.PointAt(e.at, EndOfPath.Stop) + Right(path, e.at) * e.offset;
        // Its top just under the road's tiles, which draw over it where the two meet.
        float top = p.Y - 0.03f, bottom = MathF.Min(top - 0.3f, groundY);
        // Centred between top and bottom. With the road at 0 and the ground at -4 the slab runs
        // from -0.03 to -4; where the ground is close or higher, it still stays 0.3 thick.
        var deck = Mesh(engine, "Deck", PrimitiveType.Cube, new Vector3(p.X, (top + bottom) / 2, p.Z),
            new Vector3(2 * across + 0.4f, top - bottom, along), new Material("Deck", Color.Lerp(theme.edge, theme.rock, 0.5f)), parent);
        deck.transform.rotation = path.RotationAt(e.at, EndOfPath.Stop);
    }

    /// <summary>
    /// A block bar turning across the road on a hub beside posts: its own z axis lies along the road,
    /// so "animrotate" turns it one way and "PlayerRotate" (tagged "fwd") the other, a step per frame.
    /// </summary>
    static EnemyCube BuildBar(Engine engine, BezierPath path, EnemyData e, float half, int index, GameObject player, Text? help)
    {
        var p = path.PointAt(e.at, EndOfPath.Stop);
        var right = Right(path, e.at);
        var baseRot = path.RotationAt(e.at, EndOfPath.Stop);
        var fwd = path.DirectionAt(e.at, EndOfPath.Stop);
        var hub = p + new Vector3(0, e.height, 0);
        var group = new GameObject(engine, "Enemy " + index);
        var dark = new Material("HazardDark", Themes.HazardDark);
        foreach (int s in new[] { -1, 1 })
        {
            // The posts and axle sit 0.5 along the road from the hub, clear of the bar, which is
            // 0.4 deep and reaches only 0.2 that way.
            var post = Mesh(engine, "Post", PrimitiveType.Cylinder, p + right * s * (half + 0.5f) + fwd * 0.5f + new Vector3(0, e.height * 0.5f + 0.2f, 0),
                new Vector3(0.3f, e.height * 0.5f + 0.2f, 0.3f), dark, group.transform);
            post.transform.rotation = baseRot;
        }
        Mesh(engine, "Axle", PrimitiveType.Cube, hub + fwd * 0.5f + new Vector3(0, 0.35f, 0), new Vector3(half * 2 + 1.3f, 0.25f, 0.25f), dark, group.transform)
            .transform.rotation = baseRot;
        var bar = new GameObject(engine, "Bar", group.transform);
        bar.transform.position = hub;
        // The turn about z applies first, in the bar's own frame, so an angle of 0 leaves the bar
        // level across the road, whatever way the road runs.
        bar.transform.rotation = baseRot * MathX.FromEuler(0, 0, e.angle);
        // The bar extends to both sides of its hub, so e.span is half its length, unlike a fan's
        // arm, which starts at the hub. The trigger box below has the same size as this beam.
        Mesh(engine, "Beam", PrimitiveType.Cube, Vector3.Zero, new Vector3(e.span * 2, e.size, 0.4f), new Material("Hazard", Themes.Hazard) { emission = 0.15f }, bar.transform)
            .transform.localPosition = Vector3.Zero;
        // Dark bands along the whole bar, as on the fans' arms: the stripes read whatever the colours look like.
        for (float x = -e.span + 0.45f; x < e.span - 0.2f; x += 0.8f)
            Mesh(engine, "Band", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.22f, e.size + 0.02f, 0.42f), dark, bar.transform)
                .transform.localPosition = new Vector3(x, 0, 0);
        Mesh(engine, "Hub", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.7f), new Material("HazardAlt", Themes.HazardAlt) { emission = 0.15f }, bar.transform)
            .transform.localPosition = Vector3.Zero;
        var box = bar.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(e.span * 2, e.size, 0.4f);
        var enemy = bar.AddComponent<EnemyCube>();
        enemy.player = player;
        enemy.Helptext = help;
        // BuildEnemy passes on just two mover names, so the other branch can only mean
        // "animrotate".
        if (e.mover == "PlayerRotate")
        {
            bar.tag = "fwd";
            bar.AddComponent<PlayerRotate>();
        }
        else bar.AddComponent<animrotate>();
        return enemy;
    }
}
