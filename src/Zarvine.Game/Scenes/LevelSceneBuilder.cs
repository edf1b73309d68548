using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;
using static Zarvine.Game.Scenes.LevelParts;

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
/// two canvases. Child indexes come from <see cref="LevelLayout"/>. The road, the hazards, the finish and
/// the dressing have builders of their own; this one puts them together with the character and the camera.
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
        // What a recorded run is checked against: the data this very scene is built from.
        var tapes = Runs.RunTapes.Of(engine);
        tapes.Level = data.level;
        tapes.LevelHash = Runs.RunRecord.HashOf(data);
        var theme = Themes.Of(engine, data.theme);
        float half = data.roadWidth * 0.5f;
        int selected = SavedIndex.Player(engine.Prefs);
        var charColor = Characters.ColorOf(engine, selected);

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
        float groundY = RoadBuilder.GroundHeight(path);
        var bands = RoadBuilder.BuildGround(engine, path, theme, half, groundY);

        var player = BuildPlayer(engine, path, data, charColor);
        Runs.RunGhost.AddTo(engine, path, data, charColor);
        var camera = BuildCamera(engine, path, theme);
        var hud = LevelHud.Build(engine, data.level, kind);
        var help = hud.HelpLabel;

        var rotators = new List<obstacleRotator>();
        for (int i = 0; i < data.rotators.Count; i++) rotators.AddRange(HazardBuilder.BuildRotator(engine, path, data.rotators[i], half, i));
        var enemies = new List<EnemyCube>();
        for (int i = 0; i < data.enemies.Count; i++) enemies.Add(HazardBuilder.BuildEnemy(engine, path, data.enemies[i], half, i, player, help, theme, groundY));

        var finish = FinishBuilder.BuildFinish(engine, path, data, half);
        var (chest, reward) = FinishBuilder.BuildChest(engine, path, half);
        RoadBuilder.BuildRoadToChest(engine, path, theme, half);
        float sink = groundY - RoadBuilder.BaseGround;
        foreach (var d in data.decorations) DecorationBuilders.Build(engine, d, sink, theme, player.transform);
        var pulse = camera.AddComponent<BeatPulse>();
        (pulse.bands, pulse.view, pulse.trail) = (bands, camera.GetComponent<Camera>(), player.GetComponent<TrailRenderer>());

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

}
