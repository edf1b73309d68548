using System.Globalization;
using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>The objects of a built level that other parts of the game wire to.</summary>
public sealed record LevelScene(
    LevelData Data,
    BezierPath Path,
    GameObject Player,
    GameObject Camera,
    GameObject GameCanvas,
    GameObject Canvas,
    GameObject Finish,
    GameObject RewardChest,
    GameObject RewardTrigger);

/// <summary>
/// Turns a level file into the scene the level components address: the path and its road, the character
/// tagged "Player" with its looks, the camera, the hazards, the finish and chest, the dressing, and the
/// two canvases. Child indexes come from <see cref="LevelLayout"/>.
/// </summary>
public static class LevelSceneBuilder
{
    public const float PlayerRadius = 0.4f;
    public const float PlayerHeight = 0.45f;
    static readonly Vector3 CameraBack = new(0, 7.6f, -8.2f);

    /// <summary>Builds level <paramref name="level"/> (scene <c>level + 3</c>) from its file.</summary>
    public static void Build(Engine engine, int level) => Build(engine, LevelFiles.Load(engine, level));

    public static LevelScene Build(Engine engine, LevelData data)
    {
        var kind = data.kind == LevelData.KindEnemies ? LevelKind.Enemies : LevelKind.Obstacles;
        // Every object below lands where this level's table says.
        engine.Shared<LevelRunState>().layout = LevelLayout.For(kind);
        var theme = Themes.Of(data.theme);
        float half = data.roadWidth * 0.5f;
        int selected = engine.Prefs.GetInt("Player", 0);
        var charColor = Characters.ColorOf(selected);

        var light = new GameObject(engine, "Directional Light");
        var l = light.AddComponent<Light>();
        l.intensity = 1.05f;
        l.ambient = new Color(0.55f, 0.55f, 0.6f);
        light.transform.rotation = MathX.FromEuler(52, -35, 0);

        var pathGo = new GameObject(engine, "Path");
        var path = pathGo.AddComponent<BezierPath>();
        path.SetControlPoints(data.ControlPoints(), false, 0.1f);

        // Dips take the road below the level's base height; the ground goes under the lowest of them,
        // or it would cover the road there. Scenery that stands on the ground goes down with it.
        float groundY = GroundHeight(path);
        BuildGround(engine, path, theme, half, groundY);

        var player = BuildPlayer(engine, path, data, charColor);
        var camera = BuildCamera(engine, path, theme);
        var hud = LevelHud.Build(engine, data.level, kind);
        var help = hud.HelpLabel;

        var rotators = new List<obstacleRotator>();
        for (int i = 0; i < data.rotators.Count; i++) rotators.AddRange(BuildRotator(engine, path, data.rotators[i], half, i));
        var enemies = new List<EnemyCube>();
        for (int i = 0; i < data.enemies.Count; i++) enemies.Add(BuildEnemy(engine, path, data.enemies[i], half, i, player, help));

        var finish = BuildFinish(engine, path, data, half);
        var (chest, reward) = BuildChest(engine, path, half);
        BuildRoadToChest(engine, path, theme, half);
        float sink = groundY - BaseGround;
        foreach (var d in data.decorations) BuildDecor(engine, d, sink, theme, player.transform);

        // The help line fades (fans) or goes (blocks) once the player has held the screen a moment.
        var helpOff = hud.Canvas.AddComponent<HelpOnHold>();
        helpOff.label = help;
        if (rotators.Count > 0) helpOff.onHeld = rotators[0].helptext;
        else if (enemies.Count > 0) helpOff.onHeld = enemies[0].helptext;

        // The enemy level's controls act through the first block, as every block's operations are the same.
        if (enemies.Count > 0)
        {
            hud.EnemyRetry.onClick.AddListener(enemies[0].levelFail);
            hud.CrashContinue.onClick.AddListener(enemies[0].Nothanks);
        }
        return new LevelScene(data, path, player, camera, hud.GameCanvas, hud.Canvas, finish, chest, reward);
    }

    // ------------------------------------------------------------------ ground and road

    // The ground's height under a level whose road never goes below zero.
    const float BaseGround = -0.02f;

    /// <summary>The ground's height: just under the road's lowest point, and never above the base height.</summary>
    internal static float GroundHeight(BezierPath path)
    {
        var (min, _) = PathBounds(path);
        return MathF.Min(BaseGround, min.Y - 0.04f);
    }

    static void BuildGround(Engine engine, BezierPath path, Theme theme, float half, float groundY)
    {
        var (min, max) = PathBounds(path);
        var centre = (min + max) * 0.5f;
        var groundMat = new Material("Ground", Color.white);
        var vergeMat = new Material("Verge", Color.white);
        var ground = Mesh(engine, "Ground", PrimitiveType.Plane, new Vector3(centre.X, groundY, centre.Z),
            new Vector3(max.X - min.X + 160, 1, max.Z - min.Z + 160), groundMat);
        ground.GetComponent<MeshRenderer>()!.castShadows = false;

        // The theme's ground colour is applied to the shared ground materials when the level starts.
        var palette = new GameObject(engine, "Palette");
        var cc = palette.AddComponent<ColorChange>();
        cc.colorToChange = theme.ground;
        cc.planeMat = groundMat;
        cc.waterMat = vergeMat;
        groundMat.color = theme.ground;
        vergeMat.color = theme.ground;

        var road = new GameObject(engine, "Road");
        RoadMesh(engine, road.transform, "Tiles", path, -half, half, 0.01f, 0, theme.road);
        RoadMesh(engine, road.transform, "TilesAlt", path, -half, half, 0.01f, 1, theme.roadAlt);
        RoadMesh(engine, road.transform, "EdgeLeft", path, -half - 0.3f, -half, 0.015f, -1, theme.edge);
        RoadMesh(engine, road.transform, "EdgeRight", path, half, half + 0.3f, 0.015f, -1, theme.edge);
        BankMesh(engine, road.transform, path, half + 0.3f, Color.Lerp(theme.edge, theme.rock, 0.5f), groundY);
    }

    /// <summary>Walls from the road's edges down to the ground where the road rises, so hills and ramps stand on something.</summary>
    static void BankMesh(Engine engine, Transform parent, BezierPath path, float side, Color color, float groundY)
    {
        const float Step = 0.5f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float len = path.Length;
        for (float d = 0; d < len - 1e-3f; d += Step)
        {
            float d2 = MathF.Min(len, d + Step);
            var a = path.PointAt(d, EndOfPath.Stop);
            var b = path.PointAt(d2, EndOfPath.Stop);
            if (a.Y < groundY + 0.07f && b.Y < groundY + 0.07f) continue;
            foreach (int s in new[] { -1, 1 })
            {
                var ta = a + Right(path, d) * side * s;
                var tb = b + Right(path, d2) * side * s;
                int k = verts.Count;
                verts.Add(ta); verts.Add(tb); verts.Add(ta with { Y = groundY }); verts.Add(tb with { Y = groundY });
                tris.AddRange(new[] { k, k + 1, k + 2, k + 1, k + 3, k + 2, k, k + 2, k + 1, k + 1, k + 2, k + 3 });
            }
        }
        if (verts.Count == 0) return;
        var go = new GameObject(engine, "Banks", parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = PrimitiveType.Custom;
        mr.mesh = new Mesh("Banks", verts.ToArray(), tris.ToArray());
        mr.sharedMaterial = new Material("Banks", color);
        mr.castShadows = false;
    }

    /// <summary>A flat strip along the path between two side offsets; <paramref name="parity"/> 0/1 keeps every other 2-unit tile, −1 all.</summary>
    static void RoadMesh(Engine engine, Transform parent, string name, BezierPath path, float from, float to, float y, int parity, Color color)
    {
        const float Tile = 2f, Step = 0.5f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float len = path.Length;
        for (float d = 0; d < len - 1e-3f; d += Step)
        {
            int tile = (int)(d / Tile);
            if (parity >= 0 && tile % 2 != parity) continue;
            float d2 = MathF.Min(len, d + Step);
            var (a0, a1) = Edge(path, d, from, to, y);
            var (b0, b1) = Edge(path, d2, from, to, y);
            int k = verts.Count;
            verts.Add(a0); verts.Add(a1); verts.Add(b0); verts.Add(b1);
            // Both windings, so the strip shows whichever way the renderer culls.
            tris.AddRange(new[] { k, k + 2, k + 1, k + 1, k + 2, k + 3, k, k + 1, k + 2, k + 1, k + 3, k + 2 });
        }
        var go = new GameObject(engine, name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = PrimitiveType.Custom;
        mr.mesh = new Mesh(name, verts.ToArray(), tris.ToArray());
        mr.sharedMaterial = new Material(name, color);
        mr.castShadows = false;
    }

    static (Vector3, Vector3) Edge(BezierPath path, float d, float from, float to, float y)
    {
        var p = path.PointAt(d, EndOfPath.Stop);
        var right = Right(path, d);
        var up = new Vector3(0, y, 0);
        return (p + right * from + up, p + right * to + up);
    }

    static Vector3 Right(BezierPath path, float d)
    {
        var fwd = path.DirectionAt(d, EndOfPath.Stop);
        var r = Vector3.Cross(MathX.Up, fwd);
        return r.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(r);
    }

    static (Vector3 min, Vector3 max) PathBounds(BezierPath path)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < path.SampleCount; i++)
        {
            min = Vector3.Min(min, path.SamplePoint(i));
            max = Vector3.Max(max, path.SamplePoint(i));
        }
        return (min, max);
    }

    // ------------------------------------------------------------------ the character

    static GameObject BuildPlayer(Engine engine, BezierPath path, LevelData data, Color color)
    {
        var player = new GameObject(engine, "Player") { tag = "Player" };
        player.transform.position = path.PointAt(0, EndOfPath.Stop);
        player.transform.rotation = path.RotationAt(0, EndOfPath.Stop);

        var follower = player.AddComponent<PathFollower>();
        follower.speed = data.startSpeed;
        follower.endOfPathInstruction = EndOfPath.Stop;

        var trail = player.AddComponent<TrailRenderer>();
        trail.startColor = color;
        trail.endColor = color.WithAlpha(0.35f);
        trail.startWidth = 0.34f;
        trail.endWidth = 0.22f;
        trail.minVertexDistance = 0.15f;

        var sphere = player.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = PlayerRadius;
        sphere.center = new Vector3(0, PlayerHeight, 0);
        var body = player.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        // Child 0: the failure look, a splat and shards in the character's colour.
        var fail = new GameObject(engine, "FailureLook", player.transform);
        Mesh(engine, "Splat", PrimitiveType.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(1.1f, 0.04f, 1.1f), new Material("Splat", color), fail.transform);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var shard = Mesh(engine, "Shard", PrimitiveType.Cube, new Vector3(MathF.Cos(a) * 0.55f, 0.12f, MathF.Sin(a) * 0.55f),
                new Vector3(0.18f, 0.18f, 0.18f), new Material("Shard", color), fail.transform);
            shard.transform.localRotation = MathX.FromEuler(30 * i, 45 * i, 0);
        }
        fail.SetActive(false);

        // Child 1: a soft shadow under the character.
        Mesh(engine, "Shadow", PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.8f, 0.01f, 0.8f),
            new Material("Shadow", new Color(0.1f, 0.1f, 0.2f, 0.25f)), player.transform).GetComponent<MeshRenderer>()!.castShadows = false;

        // Child 2: the run's particles, switched on and coloured when the run starts.
        var sparks = new GameObject(engine, "RunParticles", player.transform);
        sparks.transform.localPosition = new Vector3(0, 0.2f, -0.3f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.emissionRate = 18;
        ps.startLifetime = 0.6f;
        ps.startSpeed = 0.8f;
        ps.startSize = 0.12f;
        sparks.SetActive(false);

        // Child 3: the normal look, holding one model per character of the store.
        var look = new GameObject(engine, "NormalLook", player.transform);
        var parent = new GameObject(engine, "PlayerParent", look.transform) { tag = "PlayerParent" };
        for (int i = 0; i < Characters.Count; i++) Characters.Build(engine, parent.transform, i);

        // Child 4: the hold hint, shown while the screen is not held.
        var hint = new GameObject(engine, "HoldHint", player.transform);
        var arrow = Mesh(engine, "Arrow", PrimitiveType.Cone, new Vector3(0, 1.45f, 0), new Vector3(0.32f, 0.32f, 0.32f),
            HintMaterial(), hint.transform);
        arrow.transform.localRotation = MathX.FromEuler(180, 0, 0);
        hint.AddComponent<PlayerRotate>();

        var L = LevelLayout.Loaded;
        L.Table.Place(L.Player, player);
        L.Table.Place(L.FailureLook, fail);
        L.Table.Place(L.FailureMesh, fail.transform.GetChild(0).gameObject);
        L.Table.Place(L.Shadow, player.transform.GetChild(1).gameObject);
        L.Table.Place(L.RunParticles, sparks);
        L.Table.Place(L.NormalLook, look);
        L.Table.Place(L.PlayerParent, parent);
        L.Table.Place(L.HoldHint, hint);
        return player;
    }

    /// <summary>The hold hint's arrow: gold, so it reads on a white road as well as on the grass.</summary>
    static Material HintMaterial() => new("Hint", Color.FromRgb(0xFFC83D)) { emission = 0.35f };

    static GameObject BuildCamera(Engine engine, BezierPath path, Theme theme)
    {
        var cam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.skyTop = theme.skyTop;
        c.skyBottom = theme.skyBottom;
        c.fogColor = theme.fog;
        c.fieldOfView = 62;
        c.fogStart = 30;
        c.fogEnd = 110;
        var p0 = path.PointAt(0, EndOfPath.Stop);
        // The levels run along +Z, so a fixed view from behind and above keeps the road ahead in sight.
        cam.transform.position = p0 + CameraBack;
        cam.transform.LookAt(p0 + new Vector3(0, 0, 5f));
        cam.AddComponent<CamFollower>();
        return cam;
    }

    // ------------------------------------------------------------------ hazards

    /// <summary>
    /// A fan standing across the road: its arms turn about the road's direction (the obstacle's own y axis
    /// is laid along the road), so each arm sweeps down through the lane the character runs in.
    /// </summary>
    static IEnumerable<obstacleRotator> BuildRotator(Engine engine, BezierPath path, RotatorData r, float half, int index)
    {
        var p = path.PointAt(r.at, EndOfPath.Stop);
        var baseRot = path.RotationAt(r.at, EndOfPath.Stop);
        var right = Right(path, r.at);
        var fwd = path.DirectionAt(r.at, EndOfPath.Stop);
        var hub = p + new Vector3(0, r.height, 0);
        var group = new GameObject(engine, "Rotator " + index);
        group.transform.position = p;
        var dark = new Material("HazardDark", Themes.HazardDark);
        var hot = new Material("Hazard", Themes.Hazard) { emission = 0.15f };
        var warm = new Material("HazardAlt", Themes.HazardAlt) { emission = 0.15f };
        foreach (int s in new[] { -1, 1 })
        {
            var post = Mesh(engine, "Post", PrimitiveType.Cylinder, p + right * s * (half + 0.5f) + fwd * 0.45f + new Vector3(0, r.height * 0.5f + 0.2f, 0),
                new Vector3(0.3f, r.height * 0.5f + 0.2f, 0.3f), dark, group.transform);
            post.transform.rotation = baseRot;
        }
        var bar = Mesh(engine, "Axle", PrimitiveType.Cube, hub + fwd * 0.45f + new Vector3(0, 0.35f, 0), new Vector3(half * 2 + 1.3f, 0.25f, 0.25f), dark, group.transform);
        bar.transform.rotation = baseRot;
        Mesh(engine, "Hub", PrimitiveType.Sphere, hub, new Vector3(0.6f), warm, group.transform);

        var result = new List<obstacleRotator>();
        for (int a = 0; a < r.arms; a++)
        {
            var arm = new GameObject(engine, "Arm " + a, group.transform);
            arm.transform.position = hub;
            arm.transform.rotation = baseRot * MathX.FromEuler(90, 0, 0) * MathX.FromEuler(0, r.startAngle + a * 360f / r.arms, 0);
            var rot = arm.AddComponent<obstacleRotator>();
            rot.rotationSpeed = r.rotationSpeed;
            rot.rotateClockWise = r.clockwise;
            rot.rotateAntiClockwise = !r.clockwise;
            var box = arm.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(r.armLength, 0.4f, r.armWidth);
            box.center = new Vector3(r.armLength * 0.5f, 0, 0);
            Mesh(engine, "Beam", PrimitiveType.Cube, Vector3.Zero, new Vector3(r.armLength, 0.34f, r.armWidth - 0.06f), hot, arm.transform)
                .transform.localPosition = new Vector3(r.armLength * 0.5f, 0, 0);
            for (float x = 0.7f; x < r.armLength - 0.2f; x += 0.8f)
                Mesh(engine, "Band", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.22f, 0.36f, r.armWidth - 0.04f), dark, arm.transform)
                    .transform.localPosition = new Vector3(x, 0, 0);
            Mesh(engine, "Tip", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.46f), warm, arm.transform)
                .transform.localPosition = new Vector3(r.armLength, 0, 0);
            result.Add(rot);
        }
        return result;
    }

    static EnemyCube BuildEnemy(Engine engine, BezierPath path, EnemyData e, float half, int index, GameObject player, Text? help)
    {
        if (e.mover is "animrotate" or "PlayerRotate") return BuildBar(engine, path, e, half, index, player, help);
        var right = Right(path, e.at);
        var p = path.PointAt(e.at, EndOfPath.Stop) + right * e.offset;
        var fwd = path.DirectionAt(e.at, EndOfPath.Stop);
        var lift = new Vector3(0, e.size * 0.5f, 0);
        var group = new GameObject(engine, "Enemy " + index);
        var cube = new GameObject(engine, "Block", group.transform);
        cube.transform.position = p + right * e.span * Math.Clamp(e.start, -1f, 1f) + lift;
        cube.transform.rotation = path.RotationAt(e.at, EndOfPath.Stop);
        cube.transform.localScale = new Vector3(e.size);
        var mr = cube.AddComponent<MeshRenderer>();
        mr.shape = PrimitiveType.Cube;
        mr.sharedMaterial = new Material("Hazard", Themes.Hazard) { emission = 0.15f };
        Mesh(engine, "Band", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.02f, 0.22f, 1.02f), new Material("HazardDark", Themes.HazardDark), cube.transform)
            .transform.localPosition = Vector3.Zero;
        var box = cube.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var enemy = cube.AddComponent<EnemyCube>();
        enemy.player = player;
        enemy.Helptext = help;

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
                rb.isKinematic = true;
                rb.useGravity = false;
                var pc = cube.AddComponent<playerController>();
                pc.speed = e.speed;
                if (e.depth > 0)
                {
                    var a = path.PointAt(e.at - e.depth, EndOfPath.Stop);
                    var b = path.PointAt(e.at + e.depth, EndOfPath.Stop);
                    pc.target = new[]
                    {
                        Marker("Waypoint 0", a + right * e.span + lift), Marker("Waypoint 1", a - right * e.span + lift),
                        Marker("Waypoint 2", b - right * e.span + lift), Marker("Waypoint 3", b + right * e.span + lift),
                    };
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
                ShuttleBase mover = e.mover == "Movement" ? cube.AddComponent<Movement>() : cube.AddComponent<Movement1>();
                mover.target = Marker("Target", p + right * e.span + lift);
                mover.target2 = Marker("Target2", p - right * e.span + lift);
                mover.speed = e.speed;
                break;
            }
        }
        // Warning stripes on the road where a block crosses.
        var stripeMat = new Material("HazardLane", Themes.HazardAlt.WithAlpha(0.55f));
        float from = e.depth > 0 && e.mover == "playerController" ? -e.depth : 0;
        for (float dz = from; dz <= -from + 1e-3f && e.offset <= 0; dz += Math.Max(1e-3f, 2 * e.depth))
        {
            var lane = path.PointAt(e.at + dz, EndOfPath.Stop);
            var stripe = Mesh(engine, "Lane", PrimitiveType.Cube, lane + new Vector3(0, 0.02f, 0), new Vector3(half * 2 + 0.6f, 0.02f, e.size + 0.2f), stripeMat, group.transform);
            stripe.transform.rotation = path.RotationAt(e.at + dz, EndOfPath.Stop);
            stripe.GetComponent<MeshRenderer>()!.castShadows = false;
            if (from == 0) break;
        }
        _ = fwd;
        return enemy;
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
            var post = Mesh(engine, "Post", PrimitiveType.Cylinder, p + right * s * (half + 0.5f) + fwd * 0.5f + new Vector3(0, e.height * 0.5f + 0.2f, 0),
                new Vector3(0.3f, e.height * 0.5f + 0.2f, 0.3f), dark, group.transform);
            post.transform.rotation = baseRot;
        }
        Mesh(engine, "Axle", PrimitiveType.Cube, hub + fwd * 0.5f + new Vector3(0, 0.35f, 0), new Vector3(half * 2 + 1.3f, 0.25f, 0.25f), dark, group.transform)
            .transform.rotation = baseRot;
        var bar = new GameObject(engine, "Bar", group.transform);
        bar.transform.position = hub;
        bar.transform.rotation = baseRot * MathX.FromEuler(0, 0, e.angle);
        Mesh(engine, "Beam", PrimitiveType.Cube, Vector3.Zero, new Vector3(e.span * 2, e.size, 0.4f), new Material("Hazard", Themes.Hazard) { emission = 0.15f }, bar.transform)
            .transform.localPosition = Vector3.Zero;
        foreach (int s in new[] { -1, 1 })
            Mesh(engine, "Band", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.22f, e.size + 0.02f, 0.42f), dark, bar.transform)
                .transform.localPosition = new Vector3(s * e.span * 0.55f, 0, 0);
        Mesh(engine, "Hub", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.7f), new Material("HazardAlt", Themes.HazardAlt) { emission = 0.15f }, bar.transform)
            .transform.localPosition = Vector3.Zero;
        var box = bar.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(e.span * 2, e.size, 0.4f);
        var enemy = bar.AddComponent<EnemyCube>();
        enemy.player = player;
        enemy.Helptext = help;
        if (e.mover == "PlayerRotate")
        {
            bar.tag = "fwd";
            bar.AddComponent<PlayerRotate>();
        }
        else bar.AddComponent<animrotate>();
        return enemy;
    }

    // ------------------------------------------------------------------ finish and chest

    static GameObject BuildFinish(Engine engine, BezierPath path, LevelData data, float half)
    {
        float at = Math.Clamp(data.finishAt, 1f, path.Length - 1f);
        var finish = new GameObject(engine, "Finish");
        finish.transform.position = path.PointAt(at, EndOfPath.Stop);
        finish.transform.rotation = path.RotationAt(at, EndOfPath.Stop);
        BuildFinishGate(engine, finish.transform, half);
        var confetti = new GameObject(engine, "Confetti", finish.transform);
        confetti.transform.localPosition = new Vector3(0, 3.2f, 0);
        ConfettiLook(confetti.AddComponent<ParticleSystem>());
        confetti.SetActive(false);
        var box = finish.AddComponent<BoxCollider>();
        box.isTrigger = true;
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
        float x = half + 0.55f;
        GameObject Part(string name, PrimitiveType shape, Vector3 at, Vector3 size, Material m)
        {
            var go = Mesh(engine, name, shape, Vector3.Zero, size, m, finish);
            go.transform.localPosition = at;
            return go;
        }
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
        float span = 2 * x - 0.5f;
        Part("BeamLow", PrimitiveType.Cube, new Vector3(0, 2.62f, 0), new Vector3(span, 0.12f, 0.16f), ink);
        Part("BeamHigh", PrimitiveType.Cube, new Vector3(0, 3.46f, 0), new Vector3(span, 0.12f, 0.16f), ink);
        const int columns = 12, rows = 3;
        float w = span / columns, h = 0.24f;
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
        ps.emissionRate = 70;
        ps.startSpeed = 4.5f;
        ps.startSize = 0.09f;
        ps.startLifetime = 2.2f;
        ps.gravity = 3f;
    }

    /// <summary>The road carries on past its end to a round stand under the chest, so the run ends somewhere.</summary>
    static void BuildRoadToChest(Engine engine, BezierPath path, Theme theme, float half)
    {
        float len = path.Length;
        var end = path.PointAt(len, EndOfPath.Stop);
        var rot = path.RotationAt(len, EndOfPath.Stop);
        var apron = new GameObject(engine, "ChestApron");
        apron.transform.position = end;
        apron.transform.rotation = rot;
        GameObject Part(string name, PrimitiveType shape, Vector3 at, Vector3 size, Color c)
        {
            var go = Mesh(engine, name, shape, Vector3.Zero, size, new Material(name, c), apron.transform);
            go.transform.localPosition = at;
            go.GetComponent<MeshRenderer>()!.castShadows = false;
            return go;
        }
        // The chest stands 1.4 units past the end; the road reaches its stand.
        Part("Lane", PrimitiveType.Cube, new Vector3(0, 0.0f, 0.35f), new Vector3(half * 2, 0.02f, 0.9f), theme.road);
        foreach (int s in new[] { -1, 1 })
            Part("Kerb", PrimitiveType.Cube, new Vector3(s * (half + 0.15f), 0.005f, 0.35f), new Vector3(0.3f, 0.02f, 0.9f), theme.edge);
        Part("Stand", PrimitiveType.Cylinder, new Vector3(0, 0.03f, 1.4f), new Vector3(half * 2 + 0.9f, 0.04f, half * 2 + 0.9f), theme.edge);
        Part("StandTop", PrimitiveType.Cylinder, new Vector3(0, 0.05f, 1.4f), new Vector3(half * 2 + 0.3f, 0.04f, half * 2 + 0.3f), theme.roadAlt);
    }

    /// <summary>The lid as child 1 of the chest body: a pivot on the back edge holding the lid and its gold trim, opened by <see cref="ChestLid"/>.</summary>
    static void BuildChestLid(Engine engine, Transform body, Material wood, Material gold, Animator hop)
    {
        var pivot = new GameObject(engine, "Lid", body);
        // The chest faces the player along its own +Z; the hinge is the far edge, at the top of the base.
        pivot.transform.localPosition = new Vector3(0, 0.7f, -0.47f);
        Mesh(engine, "LidWood", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.36f, 0.3f, 0.96f), wood, pivot.transform).transform.localPosition = new Vector3(0, 0.15f, 0.47f);
        Mesh(engine, "LidBand", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.4f, 0.12f, 1.0f), gold, pivot.transform).transform.localPosition = new Vector3(0, 0.2f, 0.47f);
        Mesh(engine, "Clasp", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.22f, 0.26f, 0.08f), gold, pivot.transform).transform.localPosition = new Vector3(0, 0.05f, 0.98f);
        var lid = pivot.AddComponent<ChestLid>();
        lid.chest = hop;
    }

    /// <summary>Gold corners and a dark inside on the chest's base (children after the coins, so the layout keeps its indexes).</summary>
    static void BuildChestTrim(Engine engine, Transform body, Material gold)
    {
        var inside = new Material("ChestInside", Color.FromRgb(0x4A2C1A));
        Mesh(engine, "Inside", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.18f, 0.02f, 0.78f), inside, body).transform.localPosition = new Vector3(0, 0.705f, 0);
        foreach (int sx in new[] { -1, 1 })
            Mesh(engine, "Corner", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.12f, 0.72f, 0.94f), gold, body).transform.localPosition = new Vector3(sx * 0.6f, 0.35f, 0);
        Mesh(engine, "Lock", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.26f, 0.3f, 0.08f), gold, body).transform.localPosition = new Vector3(0, 0.55f, 0.47f);
    }

    static (GameObject chest, GameObject trigger) BuildChest(Engine engine, BezierPath path, float half)
    {
        float len = path.Length;
        var end = path.PointAt(len, EndOfPath.Stop);
        var rot = path.RotationAt(len, EndOfPath.Stop);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);

        var chest = new GameObject(engine, "RewardChest");
        var at = end + fwd * 1.4f;
        chest.transform.position = at;
        chest.transform.rotation = rot * MathX.FromEuler(0, 180, 0);
        var euler = chest.transform.localEulerAngles;
        var anim = chest.AddComponent<Animator>();
        anim.keys = new[]
        {
            new Animator.Key { time = 0, position = at, euler = euler, scale = Vector3.One },
            new Animator.Key { time = 0.25f, position = at + new Vector3(0, 0.5f, 0), euler = euler, scale = new Vector3(1.2f) },
            new Animator.Key { time = 0.55f, position = at, euler = euler, scale = Vector3.One },
        };

        var body = new GameObject(engine, "Chest", chest.transform);
        var wood = new Material("Chest", Color.FromRgb(0xC08552));
        var gold = new Material("Gold", Color.FromRgb(0xFFD166)) { emission = 0.2f };
        Mesh(engine, "Base", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.3f, 0.7f, 0.9f), wood, body.transform).transform.localPosition = new Vector3(0, 0.35f, 0);
        BuildChestLid(engine, body.transform, wood, gold, anim);
        var coins = new GameObject(engine, "Coins", body.transform);
        for (int i = 0; i < 6; i++)
        {
            var coin = Mesh(engine, "Coin", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.04f, 0.3f), gold, coins.transform);
            coin.transform.localPosition = new Vector3((i - 2.5f) * 0.18f, 1f, 0);
            coin.transform.localRotation = MathX.FromEuler(-20 + i * 8, 0, (i - 2.5f) * 14);
            // Heavy enough that the chest's one-step push throws it about 5 units per second.
            var rb = coin.AddComponent<Rigidbody>();
            rb.mass = 120f;
            rb.drag = 1f;
            coin.AddComponent<CoinsForce>();
        }
        coins.SetActive(false);
        BuildChestTrim(engine, body.transform, gold);
        var L = LevelLayout.Loaded;
        L.Table.Place(L.Chest, chest);
        L.Table.Place(L.ChestBody, body);
        L.Table.Place(L.ChestBase, body.transform.GetChild(0).gameObject);
        L.Table.Place(L.ChestLid, body.transform.GetChild(1).gameObject);
        L.Table.Place(L.ChestCoins, coins);

        // The trigger the character meets as it coasts onto the path's end.
        var trigger = new GameObject(engine, "RewardTrigger");
        trigger.transform.position = end - fwd * 0.5f;
        trigger.transform.rotation = rot;
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(half * 2, 2f, 1.2f);
        box.center = new Vector3(0, 1f, 0);
        trigger.AddComponent<OntrigReward>();
        return (chest, trigger);
    }

    // ------------------------------------------------------------------ dressing

    static void BuildDecor(Engine engine, DecorData d, float sink, Theme theme, Transform player)
    {
        var pos = new Vector3(d.x, d.y + sink, d.z);
        float s = d.scale;
        GameObject Group(string name)
        {
            var g = new GameObject(engine, name);
            g.transform.position = pos;
            return g;
        }
        GameObject Part(GameObject g, string name, PrimitiveType shape, Vector3 at, Vector3 size, Color color, float emission = 0) =>
            Mesh(engine, name, shape, pos + at * s, size * s, new Material(name, color) { emission = emission }, g.transform);

        switch (d.kind)
        {
            case "tree":
            {
                var g = Group("Tree");
                Part(g, "Trunk", PrimitiveType.Cylinder, new(0, 0.5f, 0), new(0.3f, 0.5f, 0.3f), theme.trunk);
                Part(g, "Crown", PrimitiveType.Sphere, new(0, 1.6f, 0), new(1.5f, 1.4f, 1.5f), theme.foliage);
                break;
            }
            case "pine":
            {
                var g = Group("Pine");
                Part(g, "Trunk", PrimitiveType.Cylinder, new(0, 0.4f, 0), new(0.25f, 0.4f, 0.25f), theme.trunk);
                Part(g, "Lower", PrimitiveType.Cone, new(0, 1.3f, 0), new(1.5f, 1.3f, 1.5f), theme.foliage);
                Part(g, "Upper", PrimitiveType.Cone, new(0, 2.2f, 0), new(1f, 1f, 1f), Color.Lerp(theme.foliage, Color.white, 0.2f));
                break;
            }
            case "palm":
            {
                var g = Group("Palm");
                Part(g, "Trunk", PrimitiveType.Cylinder, new(0, 1.2f, 0), new(0.22f, 1.2f, 0.22f), theme.trunk);
                for (int i = 0; i < 4; i++)
                    Part(g, "Frond", PrimitiveType.Cube, new(MathF.Cos(i * MathF.PI / 2) * 0.6f, 2.45f, MathF.Sin(i * MathF.PI / 2) * 0.6f), new(i % 2 == 0 ? 1.4f : 0.3f, 0.08f, i % 2 == 0 ? 0.3f : 1.4f), theme.foliage);
                break;
            }
            case "cactus":
            {
                var g = Group("Cactus");
                Part(g, "Stem", PrimitiveType.Capsule, new(0, 0.9f, 0), new(0.45f, 0.9f, 0.45f), theme.foliage);
                Part(g, "ArmL", PrimitiveType.Capsule, new(-0.45f, 1.1f, 0), new(0.25f, 0.4f, 0.25f), theme.foliage);
                Part(g, "ArmR", PrimitiveType.Capsule, new(0.45f, 0.8f, 0), new(0.25f, 0.35f, 0.25f), theme.foliage);
                break;
            }
            case "dune":
                Mesh(engine, "Dune", PrimitiveType.Sphere, pos + new Vector3(0, 0.1f * s, 0), new Vector3(3.2f, 0.7f, 2.2f) * s, new Material("Dune", Color.Lerp(theme.ground, theme.rock, 0.4f)));
                break;
            case "rock":
                Mesh(engine, "Rock", PrimitiveType.Sphere, pos + new Vector3(0, 0.25f * s, 0), new Vector3(1.2f, 0.6f, 1f) * s, new Material("Rock", theme.rock));
                break;
            case "crystal":
            {
                var c = Mesh(engine, "Crystal", PrimitiveType.Cone, pos + new Vector3(0, 0.8f * s, 0), new Vector3(0.6f, 1.6f, 0.6f) * s, new Material("Crystal", theme.accent) { emission = 0.3f });
                var shake = c.AddComponent<ShakeObject>();
                shake._distance = 0.06f * s;
                break;
            }
            case "gem":
            {
                var g = Mesh(engine, "Gem", PrimitiveType.Cube, pos + new Vector3(0, 1.2f * s, 0), new Vector3(0.6f) * s, new Material("Gem", theme.accent) { emission = 0.35f });
                g.transform.rotation = MathX.FromEuler(45, 0, 45);
                if (d.tag.Length > 0) g.tag = d.tag;
                g.AddComponent<PlayerRotate>();
                break;
            }
            case "mushroom":
            {
                var g = Group("Mushroom");
                Part(g, "Stalk", PrimitiveType.Cylinder, new(0, 0.35f, 0), new(0.25f, 0.35f, 0.25f), Color.Lerp(theme.road, Color.white, 0.5f));
                Part(g, "Cap", PrimitiveType.Sphere, new(0, 0.75f, 0), new(1f, 0.5f, 1f), theme.accent);
                break;
            }
            case "lollipop":
            {
                var g = Group("Lollipop");
                Part(g, "Stick", PrimitiveType.Cylinder, new(0, 0.9f, 0), new(0.1f, 0.9f, 0.1f), Color.white);
                var candy = Part(g, "Candy", PrimitiveType.Cylinder, new(0, 2f, 0), new(1.1f, 0.15f, 1.1f), theme.accent, 0.2f);
                candy.transform.rotation = MathX.FromEuler(90, 0, 0);
                candy.AddComponent<animrotate>();
                break;
            }
            case "snowman":
            {
                var g = Group("Snowman");
                Part(g, "Base", PrimitiveType.Sphere, new(0, 0.5f, 0), new(1f), Color.white);
                Part(g, "Head", PrimitiveType.Sphere, new(0, 1.25f, 0), new(0.65f), Color.white);
                Part(g, "Nose", PrimitiveType.Cone, new(0, 1.25f, -0.38f), new(0.12f, 0.3f, 0.12f), Color.FromRgb(0xFF9F43)).transform.rotation = MathX.FromEuler(-90, 0, 0);
                break;
            }
            case "lamp":
            {
                var g = Group("Lamp");
                Part(g, "Pole", PrimitiveType.Cylinder, new(0, 1.3f, 0), new(0.12f, 1.3f, 0.12f), theme.rock);
                Part(g, "Light", PrimitiveType.Sphere, new(0, 2.7f, 0), new(0.45f), theme.accent, 0.8f);
                break;
            }
            case "tower":
            {
                var g = Group("Tower");
                float h = 2f + (d.z * 7.3f % 3f + 3f) % 3f;
                Part(g, "Block", PrimitiveType.Cube, new(0, h, 0), new(1.6f, h * 2, 1.6f), Color.Lerp(theme.rock, theme.edge, 0.3f));
                for (float y = 0.8f; y < h * 2 - 0.4f; y += 0.9f)
                    Part(g, "Windows", PrimitiveType.Cube, new(0, y, 0), new(1.64f, 0.22f, 1.64f), theme.accent, 0.6f);
                break;
            }
            case "windmill":
            {
                var mill = Group("Windmill");
                Mesh(engine, "Tower", PrimitiveType.Cylinder, pos + new Vector3(0, 1.6f * s, 0), new Vector3(0.7f, 1.6f, 0.7f) * s, new Material("Tower", theme.rock), mill.transform);
                var hub = new GameObject(engine, "Blades", mill.transform);
                hub.transform.position = pos + new Vector3(0, 3.2f * s, -0.45f * s);
                for (int i = 0; i < 4; i++)
                {
                    var blade = Mesh(engine, "Blade", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.35f, 1.8f, 0.08f) * s, new Material("Blade", Color.white), hub.transform);
                    blade.transform.localRotation = MathX.FromEuler(0, 0, i * 90);
                    blade.transform.localPosition = Vector3.Transform(new Vector3(0, 0.9f * s, 0), blade.transform.localRotation);
                }
                hub.AddComponent<animrotate>();
                break;
            }
            case "lighthouse":
            {
                var g = Group("Lighthouse");
                for (int i = 0; i < 4; i++)
                    Part(g, "Ring", PrimitiveType.Cylinder, new(0, 0.5f + i, 0), new(0.9f - i * 0.1f, 0.5f, 0.9f - i * 0.1f), i % 2 == 0 ? Color.white : Themes.HazardAlt);
                var lamp = Part(g, "Lamp", PrimitiveType.Cube, new(0, 4.3f, 0), new(0.6f, 0.5f, 0.6f), theme.accent, 0.9f);
                lamp.AddComponent<PlayerRotate>();
                break;
            }
            case "pyramid":
            {
                var g = Group("Pyramid");
                var p = Part(g, "Stone", PrimitiveType.Cone, new(0, 1.6f, 0), new(4.4f, 3.2f, 4.4f), Color.Lerp(theme.rock, theme.road, 0.3f));
                p.transform.rotation = MathX.FromEuler(0, 45, 0);
                break;
            }
            case "obelisk":
            {
                var g = Group("Obelisk");
                Part(g, "Shaft", PrimitiveType.Cube, new(0, 2.2f, 0), new(0.8f, 4.4f, 0.8f), theme.rock);
                Part(g, "Cap", PrimitiveType.Cone, new(0, 4.75f, 0), new(0.8f, 0.7f, 0.8f), theme.accent, 0.4f);
                break;
            }
            case "cloud":
            {
                var cloud = Group("Cloud");
                var mat = new Material("Cloud", Color.white) { emission = 0.4f };
                for (int i = 0; i < 3; i++)
                    Mesh(engine, "Puff", PrimitiveType.Sphere, Vector3.Zero, new Vector3(2.2f - i * 0.4f, 1.2f, 1.6f) * s, mat, cloud.transform)
                        .transform.localPosition = new Vector3((i - 1) * 1.3f * s, i == 1 ? 0.3f * s : 0, 0);
                // Drifts between three far points; the targets are markers beside its path.
                var wander = cloud.AddComponent<animmoves>();
                wander.movementSpeed = 1.2f;
                wander.target1 = Marker(engine, "CloudA", pos + new Vector3(14, 0, 10)).transform;
                wander.target2 = Marker(engine, "CloudB", pos + new Vector3(-12, 0, 24)).transform;
                wander.target3 = Marker(engine, "CloudC", pos + new Vector3(6, 0, -18)).transform;
                break;
            }
            case "beacon":
            {
                var b = Mesh(engine, "Beacon", PrimitiveType.Sphere, pos + new Vector3(0, 2.5f * s, 0), new Vector3(0.7f) * s, new Material("Beacon", theme.accent) { emission = 0.5f });
                b.AddComponent<CamlookAt>().target = player;
                break;
            }
        }
    }

    static GameObject Marker(Engine engine, string name, Vector3 at)
    {
        var m = new GameObject(engine, name);
        m.transform.position = at;
        return m;
    }

    static GameObject Mesh(Engine engine, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var go = new GameObject(engine, name, parent);
        go.transform.position = position;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = shape;
        mr.sharedMaterial = material;
        return go;
    }
}
