/*
 * Holds one level and moves it to and from JSON, refusing data that breaks the limits set here.
 * FromJson parses the text, then runs Validate, which ends by handing the level to
 * LevelLimits.Check. A failed check throws InvalidDataException, which LevelFiles.Load catches to
 * generate the level instead. LevelGenerator fills the same type directly and does not call
 * Validate, and the setters stay open, so a check vouches only for the values present when it ran.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvine.Game.Level;

/// <summary>One level as stored under assets/levels: the path, the hazards along it, the finish and the dressing.</summary>
public sealed class LevelData
{
    /// <summary>
    /// Validate compares kind with these exact, case-sensitive strings, and they are written into
    /// level files, so changing one makes existing files fail to load.
    /// </summary>
    public const string KindRotators = "rotators";
    public const string KindEnemies = "enemies";

    /// <summary>
    /// LevelFiles.Load overwrites this with the requested number after validation, so Validate's
    /// messages quote the number found in the file.
    /// </summary>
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
            // Repeats Validate's length test because a level built in code can get here without
            // it.
            if (p.Length != 3) throw new InvalidDataException($"level {level}: path point {i} has {p.Length} numbers, not 3");
            pts[i] = new Vector3(p[0], p[1], p[2]);
        }
        return pts;
    }

    public string ToJson() => JsonSerializer.Serialize(this, LevelJson.Default.LevelData);

    /// <summary>Reads and checks a level file's text; throws <see cref="InvalidDataException"/> on anything unusable.</summary>
    public static LevelData FromJson(string json)
    {
        LevelData? d;
        try
        {
            d = JsonSerializer.Deserialize(json, LevelJson.Default.LevelData);
        }
        catch (JsonException e)
        {
            // Rewrapped because the catch filter in LevelFiles.Load does not list JsonException;
            // unwrapped, a malformed file would escape the fallback to the generator.
            throw new InvalidDataException("level file is not valid: " + e.Message, e);
        }
        // The JSON literal null parses without an exception and gives a null object.
        if (d is null) throw new InvalidDataException("level file is empty");
        d.Validate();
        return d;
    }

    // Bounds far beyond any level the game makes (paths of about 200 units, about 100 decorations), so that a
    // hand-made or damaged file cannot make the scene build run out of memory or time.
    public const float MaxCoordinate = 10_000f;
    public const float MaxPathLength = 20_000f;
    public const float MinPathLength = 1f;
    /// <summary>
    /// Neighbouring segments share an anchor, so 1000 cubic segments need 3001 points.
    /// </summary>
    public const int MaxPathPoints = 3 * 1000 + 1;
    public const int MaxHazards = 500;
    public const int MaxDecorations = 2_000;
    public const float MaxSize = 100f;

    static bool Within(float v, float limit) => float.IsFinite(v) && MathF.Abs(v) <= limit;

    public void Validate()
    {
        string L = $"level {level}";
        // A file can set a list to null explicitly, replacing its initializer, so this comes
        // before any Count is read.
        if (path is null || rotators is null || enemies is null || decorations is null)
            throw new InvalidDataException($"{L}: the path, rotators, enemies and decorations must be lists, not null");
        // 4 points make one segment and 7 make two; 5 fails because (5 - 1) % 3 is 1.
        if (path.Count < 4 || (path.Count - 1) % 3 != 0)
            throw new InvalidDataException($"{L}: the path needs 3k + 1 control points (k ≥ 1), has {path.Count}");
        if (path.Count > MaxPathPoints)
            throw new InvalidDataException($"{L}: the path has {path.Count} control points, more than {MaxPathPoints}");
        // Must run before the polygon loop, which indexes three numbers in each point unchecked.
        foreach (var p in path)
            if (p is null || p.Length != 3 || !Within(p[0], MaxCoordinate) || !Within(p[1], MaxCoordinate) || !Within(p[2], MaxCoordinate))
                throw new InvalidDataException($"{L}: a path point is not three numbers within ±{MaxCoordinate.ToString(CultureInfo.InvariantCulture)}");
        // The control polygon is at least as long as the curve: it bounds the samples the path will take.
        double polygon = 0;
        // Points within bounds can still add up to too much: going from x = -10000 to 10000 and
        // back measures 40000, twice the limit.
        for (int i = 1; i < path.Count; i++)
        {
            double dx = path[i][0] - path[i - 1][0], dy = path[i][1] - path[i - 1][1], dz = path[i][2] - path[i - 1][2];
            polygon += Math.Sqrt(dx * dx + dy * dy + dz * dz);
        }
        if (polygon < MinPathLength) throw new InvalidDataException($"{L}: the path's points all lie on one spot");
        if (polygon > MaxPathLength)
            throw new InvalidDataException($"{L}: the path is longer than {MaxPathLength.ToString(CultureInfo.InvariantCulture)} units");
        if (kind != KindRotators && kind != KindEnemies) throw new InvalidDataException($"{L}: unknown kind '{kind}'");
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        if (!(roadWidth is > 0.5f and < 20f)) throw new InvalidDataException($"{L}: road width {roadWidth.ToString(CultureInfo.InvariantCulture)} out of range");
        if (!Within(startSpeed, MaxSize) || !Within(finishAt, MaxPathLength)) throw new InvalidDataException($"{L}: the start speed or the finish is out of range");
        // Both lists share one limit whatever the kind: 300 rotators and 201 enemies are refused.
        if (rotators.Count + enemies.Count > MaxHazards)
            throw new InvalidDataException($"{L}: {rotators.Count + enemies.Count} obstacles, more than {MaxHazards}");
        if (decorations.Count > MaxDecorations)
            throw new InvalidDataException($"{L}: {decorations.Count} decorations, more than {MaxDecorations}");
        foreach (var r in rotators)
            if (r is null || r.arms is < 1 or > 6 || !(r.height is > 0 and <= MaxSize) || !Within(r.at, MaxPathLength) || !Within(r.rotationSpeed, 1000f)
                || !(r.armLength is > 0 and <= MaxSize) || !(r.armWidth is > 0 and <= MaxSize) || !Within(r.startAngle, 360_000f))
                throw new InvalidDataException($"{L}: a rotator is out of range");
        // Speed may be zero, as in the generator's turning bars, but span and size must be
        // positive even there.
        foreach (var e in enemies)
            if (e is null || !EnemyData.Movers.Contains(e.mover) || !Within(e.at, MaxPathLength)
                || !(e.span is > 0 and <= MaxSize) || !(e.size is > 0 and <= MaxSize) || !(e.speed is >= 0 and <= 1000f) || !Within(e.depth, MaxSize) || !Within(e.start, 1f)
                || !Within(e.offset, MaxSize) || !Within(e.height, MaxSize) || !Within(e.angle, 360_000f))
                throw new InvalidDataException($"{L}: an enemy block is out of range");
        foreach (var d in decorations)
            if (d is null || d.kind is null || d.tag is null || !Within(d.x, MaxCoordinate) || !Within(d.y, MaxCoordinate) || !Within(d.z, MaxCoordinate)
                || !(d.scale is > 0 and <= MaxSize))
                throw new InvalidDataException($"{L}: a decoration is out of range");
        // Runs last, once the lists are known to be non-null and their numbers within bounds.
        LevelLimits.Check(this);
    }
}
