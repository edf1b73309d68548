using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvine.Game.Level;

/// <summary>One level as stored under assets/levels: the path, the hazards along it, the finish and the dressing.</summary>
public sealed class LevelData
{
    public const string KindRotators = "rotators";
    public const string KindEnemies = "enemies";

    public int level { get; set; } = 1;
    /// <summary>"rotators" (rotating obstacles, revive offer) or "enemies" (enemy blocks).</summary>
    public string kind { get; set; } = KindRotators;
    public int theme { get; set; }
    public float roadWidth { get; set; } = 3f;
    /// <summary>Bézier control points: anchor, control, control, anchor, …</summary>
    public List<float[]> path { get; set; } = new();
    public float startSpeed { get; set; }
    /// <summary>Distance along the path of the finish line.</summary>
    public float finishAt { get; set; }
    public List<RotatorData> rotators { get; set; } = new();
    public List<EnemyData> enemies { get; set; } = new();
    public List<DecorData> decorations { get; set; } = new();

    public Vector3[] ControlPoints()
    {
        var pts = new Vector3[path.Count];
        for (int i = 0; i < pts.Length; i++)
        {
            var p = path[i];
            if (p.Length != 3) throw new InvalidDataException($"level {level}: path point {i} has {p.Length} numbers, not 3");
            pts[i] = new Vector3(p[0], p[1], p[2]);
        }
        return pts;
    }

    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads and checks a level file's text; throws <see cref="InvalidDataException"/> on anything unusable.</summary>
    public static LevelData FromJson(string json)
    {
        LevelData? d;
        try
        {
            d = JsonSerializer.Deserialize<LevelData>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("level file is not valid: " + e.Message, e);
        }
        if (d is null) throw new InvalidDataException("level file is empty");
        d.Validate();
        return d;
    }

    public void Validate()
    {
        if (path.Count < 4 || (path.Count - 1) % 3 != 0)
            throw new InvalidDataException($"level {level}: the path needs 3k + 1 control points (k ≥ 1), has {path.Count}");
        foreach (var p in path)
            if (p is null || p.Length != 3 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]) || !float.IsFinite(p[2]))
                throw new InvalidDataException($"level {level}: a path point is not three finite numbers");
        if (kind != KindRotators && kind != KindEnemies) throw new InvalidDataException($"level {level}: unknown kind '{kind}'");
        if (!(roadWidth is > 0.5f and < 20f)) throw new InvalidDataException($"level {level}: road width {roadWidth.ToString(CultureInfo.InvariantCulture)} out of range");
        if (!float.IsFinite(startSpeed) || !float.IsFinite(finishAt)) throw new InvalidDataException($"level {level}: numbers must be finite");
        foreach (var r in rotators)
            if (r.arms is < 1 or > 6 || !(r.height > 0) || !float.IsFinite(r.at) || !float.IsFinite(r.rotationSpeed) || !(r.armLength > 0) || !(r.armWidth > 0))
                throw new InvalidDataException($"level {level}: a rotator is out of range");
        foreach (var e in enemies)
            if (!EnemyData.Movers.Contains(e.mover) || !float.IsFinite(e.at) || !(e.span > 0) || !(e.size > 0) || !(e.speed >= 0)
                || !float.IsFinite(e.offset) || !float.IsFinite(e.height) || !float.IsFinite(e.angle))
                throw new InvalidDataException($"level {level}: an enemy block is out of range");
    }
}

/// <summary>A rotating obstacle: a fan across the road whose arms sweep down through the lane.</summary>
public sealed class RotatorData
{
    public float at { get; set; }
    /// <summary>Height of the fan's hub above the road.</summary>
    public float height { get; set; } = 2.7f;
    public int arms { get; set; } = 2;
    public float armLength { get; set; } = 2.5f;
    /// <summary>How wide each arm is across its sweep.</summary>
    public float armWidth { get; set; } = 0.4f;
    public float rotationSpeed { get; set; } = 2f;
    public bool clockwise { get; set; } = true;
    public float startAngle { get; set; }
}

/// <summary>
/// An enemy block: one crossing the road, moved by a shuttle ("Movement", "Movement1") or a waypoint
/// patrol ("playerController"), or a bar turning across the road on its hub ("animrotate",
/// "PlayerRotate").
/// </summary>
public sealed class EnemyData
{
    public static readonly string[] Movers = { "Movement", "Movement1", "playerController", "animrotate", "PlayerRotate" };

    public float at { get; set; }
    public string mover { get; set; } = "Movement1";
    /// <summary>How far either side of its line's centre it goes; for a turning bar, the length of each half.</summary>
    public float span { get; set; } = 4f;
    public float size { get; set; } = 1.2f;
    /// <summary>
    /// Units per second: a patrol's speed, a shuttle's pace on its slower leg (0: the shuttle's own
    /// steps). Not used by a turning bar, whose turn is per frame.
    /// </summary>
    public float speed { get; set; } = 5f;
    /// <summary>Sideways shift of the line it moves on, from the road centre (two blocks with a gap between make a gate).</summary>
    public float offset { get; set; }
    /// <summary>A turning bar's hub above the road.</summary>
    public float height { get; set; }
    /// <summary>A turning bar's angle when the level starts, degrees.</summary>
    public float angle { get; set; }
    /// <summary>A patrol of four waypoints crosses at <see cref="at"/> ± depth; 0 means back and forth.</summary>
    public float depth { get; set; }
    /// <summary>Where it starts, −1 (left end) to +1 (right end).</summary>
    public float start { get; set; }
}

/// <summary>Scene dressing at a world position.</summary>
public sealed class DecorData
{
    /// <summary>One of <see cref="Themes.DecorKinds"/>.</summary>
    public string kind { get; set; } = "tree";
    public float x { get; set; }
    public float y { get; set; }
    public float z { get; set; }
    public float scale { get; set; } = 1f;
    public string tag { get; set; } = "";
}
