using System.Globalization;
using System.Numerics;

namespace Zarvine.Game.Level;

/// <summary>
/// What a level file may ask of a frame, and the cheap checks that it can be finished at all. A file inside
/// the size bounds of <see cref="LevelData"/> could still ask for hundreds of thousands of drawn parts (500 fans
/// of six arms of length 100 are 380,000 parts: over half a second a frame), or put its finish at the start
/// and its hazards past the end of the road. Both are refused at load, before the scene is built.
/// </summary>
public static class LevelLimits
{
    /// <summary>
    /// The most drawn parts (meshes) a level may hold, its fixed parts included. The game's own levels hold 280
    /// to 850. Measured in the window on a software renderer: the heaviest of them draws about 670 meshes a
    /// frame, a level of 2,860 parts about 1,600 (twice its drawing time), one of 7,800 parts 4,800 (drawing
    /// nine times as long, 25 ms a frame, and the frame missed).
    /// </summary>
    public const int MaxDrawnParts = 3_000;

    /// <summary>Parts every level has whatever its file holds: ground, road, character models, finish gate, chest.</summary>
    public const int FixedParts = 141;

    /// <summary>Throws <see cref="InvalidDataException"/> when the level asks too much of a frame or cannot be finished.</summary>
    public static void Check(LevelData d)
    {
        string L = $"level {d.level}";
        int parts = DrawnParts(d);
        if (parts > MaxDrawnParts)
            throw new InvalidDataException($"{L}: {parts.ToString(CultureInfo.InvariantCulture)} drawn parts, more than a frame may hold ({MaxDrawnParts.ToString(CultureInfo.InvariantCulture)})");
        float length = PathLength(d);
        if (!(d.finishAt > 0) || d.finishAt > length)
            throw new InvalidDataException($"{L}: the finish at {F(d.finishAt)} is not on the road (0 to {F(length)})");
        foreach (var r in d.rotators)
        {
            if (r.at < 0 || r.at > length)
                throw new InvalidDataException($"{L}: a rotator at {F(r.at)} is off the road (0 to {F(length)})");
            if (AlwaysInTheLane(r))
                throw new InvalidDataException($"{L}: the rotator at {F(r.at)} never leaves the lane clear (an arm stands across it at every turn)");
        }
        foreach (var e in d.enemies)
        {
            if (e.at < 0 || e.at > length)
                throw new InvalidDataException($"{L}: an enemy block at {F(e.at)} is off the road (0 to {F(length)})");
            // A patrol that does not move stands in the lane for good.
            if (e.mover == "playerController" && !(e.speed > 0))
                throw new InvalidDataException($"{L}: a patrolling enemy block at {F(e.at)} has speed 0 and never moves");
        }
    }

    /// <summary>
    /// True when the runner could never pass the fan: at every angle it turns through (only its start angle when
    /// it does not turn) one of its arms crosses the runner's ball at the centre of the road. The arms turn in
    /// the plane across the road about the hub; each is as long as its length and as wide as its width there.
    /// </summary>
    public static bool AlwaysInTheLane(RotatorData r)
    {
        var ball = new Vector2(0, Scenes.LevelSceneBuilder.PlayerHeight);
        float reach = Scenes.LevelSceneBuilder.PlayerRadius + r.armWidth * 0.5f;
        var hub = new Vector2(0, r.height);
        int phases = r.rotationSpeed == 0 ? 1 : 360;
        for (int turn = 0; turn < phases; turn++)
        {
            bool blocked = false;
            for (int a = 0; a < r.arms && !blocked; a++)
            {
                float angle = (r.startAngle + turn + a * 360f / r.arms) * MathF.PI / 180f;
                var tip = hub + r.armLength * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                blocked = DistanceToSegment(ball, hub, tip) < reach;
            }
            if (!blocked) return false;
        }
        return true;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The meshes the level builder makes for this level's hazards and dressing, plus <see cref="FixedParts"/>.</summary>
    public static int DrawnParts(LevelData d)
    {
        long n = FixedParts;
        foreach (var r in d.rotators) n += 4 + (long)r.arms * (2 + Bands(r.armLength));
        foreach (var e in d.enemies) n += EnemyParts(e, d.roadWidth * 0.5f);
        foreach (var x in d.decorations) n += DecorParts(x);
        return (int)Math.Min(int.MaxValue, n);
    }

    // The dark bands along a fan's arm, one every 0.8 units, as the builder lays them.
    static int Bands(float armLength)
    {
        int n = 0;
        for (float x = 0.7f; x < armLength - 0.2f; x += 0.8f) n++;
        return n;
    }

    // The dark bands along a turning bar, one every 0.8 units, as the builder lays them.
    static int BarBands(float span)
    {
        int n = 0;
        for (float x = -span + 0.45f; x < span - 0.2f; x += 0.8f) n++;
        return n;
    }

    static int EnemyParts(EnemyData e, float half)
    {
        // A bar: its two posts, axle, beam and hub, and its bands.
        if (e.mover is "animrotate" or "PlayerRotate") return 5 + BarBands(e.span);
        // The block, its band and its shadow, the warning stripes on the road (none for a block shifted aside,
        // two for a patrol's crossings), and the deck under a slide that runs past the road's edge.
        int stripes = e.offset > 0 ? 0 : e.mover == "playerController" && e.depth > 0 ? 2 : 1;
        return 3 + stripes + (Scenes.HazardBuilder.NeedsDeck(e, half) ? 1 : 0);
    }

    static int DecorParts(DecorData d) => d.kind switch
    {
        "tree" or "mushroom" or "lollipop" or "lamp" or "obelisk" => 2,
        "pine" or "cactus" or "snowman" or "cloud" => 3,
        "palm" or "windmill" or "lighthouse" => 5,
        "dune" or "rock" or "crystal" or "gem" or "pyramid" or "beacon" => 1,
        "tower" => 1 + TowerWindows(d.z),
        _ => 0,
    };

    static int TowerWindows(float z)
    {
        float h = 2f + (z * 7.3f % 3f + 3f) % 3f;
        int n = 0;
        for (float y = 0.8f; y < h * 2 - 0.4f; y += 0.9f) n++;
        return n;
    }

    /// <summary>The road's length, summed over short chords of each curve segment (within a fraction of a percent).</summary>
    public static float PathLength(LevelData d)
    {
        var p = d.ControlPoints();
        double total = 0;
        const int Steps = 32;
        for (int s = 0; s + 3 < p.Length; s += 3)
        {
            var prev = p[s];
            for (int i = 1; i <= Steps; i++)
            {
                float t = i / (float)Steps, u = 1 - t;
                var q = u * u * u * p[s] + 3 * u * u * t * p[s + 1] + 3 * u * t * t * p[s + 2] + t * t * t * p[s + 3];
                total += Vector3.Distance(prev, q);
                prev = q;
            }
        }
        return (float)total;
    }
}
