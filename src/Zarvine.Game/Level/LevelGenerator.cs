using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// Makes the level files from a difficulty curve. A path runs away from the camera in bends that turn
/// both ways and tighten, over hills, ramps and dips; hazards come in patterns (a single fan or block,
/// a pair timed so that running straight through meets the second, gates in rhythm, a fan behind a
/// block, a moving gate), faster and closer together as levels go on. Odd levels have fans, even
/// levels blocks; each level has a theme of its own, never the one of the level before nor of the level ten before.
/// Every draw is played before it is kept (<see cref="LevelChecks"/>).
/// </summary>
public static class LevelGenerator
{
    /// <summary>0 for level 1 up to 1 for level 91.</summary>
    public static float Difficulty(int level) => Math.Clamp((level - 1) / (float)(SceneMap.LevelCount - 1), 0f, 1f);

    /// <summary>
    /// The theme of a level: the themes in turn, each round of them shifted by three, so that no level
    /// looks like the one before it or like the ones a round apart.
    /// </summary>
    public static int ThemeOf(int level)
    {
        int n = Themes.All.Length, i = level - 1;
        return (i + 3 * (i / n)) % n;
    }

    /// <summary>Patterns that ask for a stop at the start of every demanding level: one release is never enough.</summary>
    const int Stoppers = 2;

    /// <summary>Where the first pattern may start at the soonest: the runner gets going on the road before it.</summary>
    public const float FirstPatternAt = 16f;

    /// <summary>Cruising speed the pairs are timed against.</summary>
    const float Cruise = PathFollower.CruiseSpeed;

    /// <summary>The level's draw number <paramref name="attempt"/>, eased by <paramref name="ease"/> (0 none, 1 as for level 1).</summary>
    public static LevelData Generate(int level, int attempt = 0, float ease = 0)
    {
        var rng = new Random(level * 7919 + attempt * 104729 + 17);
        float x = Math.Clamp(Difficulty(level) * (1 - ease), 0f, 1f);
        bool fans = level % 2 == 1;
        float roadWidth = 3.2f - 0.6f * x;
        float half = roadWidth * 0.5f;

        var anchors = Route(rng, level, x);
        var controls = BezierPath.SmoothThrough(anchors);
        var data = new LevelData
        {
            level = level,
            kind = fans ? LevelData.KindRotators : LevelData.KindEnemies,
            theme = ThemeOf(level),
            roadWidth = MathF.Round(roadWidth, 2),
            startSpeed = 0,
        };
        foreach (var c in controls) data.path.Add(new[] { Round(c.X), Round(c.Y), Round(c.Z) });
        float pathLength = BezierPath.MeasureLength(controls);
        data.finishAt = MathF.Round(pathLength - 5f, 2);

        // Patterns from 16 units in to 8 before the finish; the room between them shrinks with x.
        float at = FirstPatternAt + (float)rng.NextDouble() * 3f;
        float end = data.finishAt - 8f;
        int index = 0;
        while (at < end)
        {
            float used = fans ? FanPattern(data, rng, x, at, end, index, level) : BlockPattern(data, rng, x, at, end, half, index, level);
            if (used < 0) break;
            at += used + Lerp(15f, 6.5f, x) + (float)rng.NextDouble() * Lerp(5f, 3f, x);
            index++;
        }

        AddDecorations(data, rng, controls, half);
        return data;
    }

    /// <summary>
    /// Anchors every few units away from the camera: the heading swings one way, then the other, each
    /// bend sharper than the last; the height follows hills, ramps up to a shelf and dips down from it.
    /// </summary>
    static List<Vector3> Route(Random rng, int level, float x)
    {
        float length = 80f + 120f * x + (float)rng.NextDouble() * 10f;
        float spacing = Lerp(13f, 9f, x);
        var anchors = new List<Vector3> { Vector3.Zero, new(0, 0, spacing) };
        float heading = 0, y = 0, shelf = 0;
        int sign = rng.Next(2) == 0 ? -1 : 1;
        int bendLeft = 0;
        float bend = 0;
        float hillPhase = (float)rng.NextDouble() * MathF.Tau;
        float hillHeight = level <= 2 ? 0.8f : Lerp(1.2f, 3.2f, x);
        float travelled = spacing;
        var p = anchors[^1];
        while (travelled < length + 10)
        {
            float along = travelled / length;
            if (bendLeft <= 0)
            {
                // A new bend the other way, tighter further into the level and in later levels.
                sign = -sign;
                bendLeft = 1 + rng.Next(3);
                bend = sign * Lerp(6f, 20f, x) * (0.7f + 0.8f * along) * (0.8f + 0.4f * (float)rng.NextDouble());
            }
            heading = Math.Clamp(heading + bend, -42f, 42f);
            bendLeft--;
            // Ramps to a shelf and back down, plus rolling hills on top.
            if (rng.NextDouble() < 0.18 + 0.2 * x) shelf = shelf > 0 ? 0 : Lerp(1.5f, 4f, x) * (0.6f + 0.4f * (float)rng.NextDouble());
            y += (shelf - y) * 0.5f;
            float hill = hillHeight * 0.5f * (1 + MathF.Sin(hillPhase + travelled * 0.11f));
            float h = MathF.Round(MathF.Max(0, y + hill - (level <= 2 ? hillHeight * 0.5f : 0)), 2);
            float rad = heading * MathF.PI / 180f;
            p = new Vector3(p.X + MathF.Sin(rad) * spacing, h, p.Z + MathF.Cos(rad) * spacing);
            anchors.Add(p);
            travelled += spacing;
        }
        return anchors;
    }

    /// <summary>
    /// The share of a turn, in degrees, in which an arm of width <paramref name="width"/> on a hub
    /// <paramref name="height"/> above the road is in the way of a runner at cruise speed, rated a
    /// little low so that a run of gates built on it surely closes.
    /// </summary>
    static float BlockedDegrees(float width, float height, float degreesPerSecond)
    {
        float r = height - Scenes.LevelSceneBuilder.PlayerHeight;
        float across = 2f * MathF.Atan((width * 0.5f + Scenes.LevelSceneBuilder.PlayerRadius) / r) * 180f / MathF.PI;
        float sweep = MathF.Abs(degreesPerSecond) * (0.4f + 2 * Scenes.LevelSceneBuilder.PlayerRadius) / Cruise;
        return 0.85f * (across + sweep);
    }

    /// <summary>
    /// Start angles for a run of gates <paramref name="gap"/> apart turning at <paramref name="rate"/>
    /// degrees per second with a repeat every <paramref name="period"/> degrees: a runner passing at
    /// cruise meets each gate a share of the period later than the one before, so together they close
    /// every moment and only stops between them get through.
    /// </summary>
    static float[] Rhythm(int count, float first, float gap, float rate, float period)
    {
        var angles = new float[count];
        for (int k = 0; k < count; k++)
        {
            float a = first - rate * (gap * k / Cruise) + k * period / count;
            angles[k] = MathF.Round(((a % 360f) + 360f) % 360f, 1);
        }
        return angles;
    }

    /// <summary>Places one fan pattern at <paramref name="at"/>; returns the road it takes, or −1 when it does not fit.</summary>
    static float FanPattern(LevelData data, Random rng, float x, float at, float end, int index, int level)
    {
        float speed = MathF.Round(Lerp(1.0f, 2.6f, x) + (float)rng.NextDouble() * 0.3f, 2);
        int arms = rng.NextDouble() < 0.15 + 0.6 * x ? 3 : 2;
        float width = MathF.Round(Lerp(0.9f, 0.7f, x), 2);
        bool cw = rng.Next(2) == 0;
        float rate = (cw ? 1 : -1) * obstacleRotator.DegreesPerUnit * speed;
        float period = 360f / arms;
        float start = (float)rng.NextDouble() * 360f;
        RotatorData Fan(float d, float angle, bool clockwise) => new()
        {
            at = MathF.Round(d, 2), height = 2.7f, arms = arms, armLength = 2.5f, armWidth = width, rotationSpeed = speed, clockwise = clockwise,
            startAngle = MathF.Round(((angle % 360f) + 360f) % 360f, 1),
        };

        // Runs of gates grow commoner as levels go on.
        double pick = level < LevelChecks.FirstDemanding ? 0.99 : index < Stoppers ? 0 : Share(rng.NextDouble(), 0.25 + 0.45 * x, 0.45);
        if (pick < 0.45)
        {
            // Gates in rhythm: enough of them that running straight through meets one whenever it starts.
            int count = (int)MathF.Ceiling(period / BlockedDegrees(width, 2.7f, rate));
            float gap = Lerp(6.2f, 4.8f, x);
            if (at + gap * (count - 1) > end) return -1;
            var angles = Rhythm(count, start, gap, rate, period);
            for (int k = 0; k < count; k++) data.rotators.Add(Fan(at + gap * k, angles[k], cw));
            return gap * (count - 1);
        }
        if (pick < 0.65)
        {
            // A pair: the second half a turn behind the first for a runner at cruise.
            float gap = Lerp(6.5f, 4.8f, x);
            if (at + gap > end) return -1;
            var angles = Rhythm(2, start, gap, rate, period);
            data.rotators.Add(Fan(at, angles[0], cw));
            data.rotators.Add(Fan(at + gap, angles[1], cw));
            return gap;
        }
        if (pick < 0.85 && arms == 2 && speed < 2f)
        {
            // Two fans close together turning against each other: one gate with a narrow opening.
            data.rotators.Add(Fan(at, start, cw));
            data.rotators.Add(Fan(at + 1.4f, start + period * 0.5f, !cw));
            return 1.4f;
        }
        data.rotators.Add(Fan(at, start, cw));
        return 0;
    }

    /// <summary>Places one block pattern at <paramref name="at"/>; returns the road it takes, or −1 when it does not fit.</summary>
    static float BlockPattern(LevelData data, Random rng, float x, float at, float end, float half, int index, int level)
    {
        float size = MathF.Round(1.1f + 0.3f * x, 2);
        float span = MathF.Round(MathF.Max(3.6f, half + 2.2f), 2);
        // The slower leg's pace: the default steps' 6 units a second early on, up to about twice that.
        float pace = MathF.Round(ShuttleBase.DefaultSpeed * Lerp(0.8f, 1.8f, x) * (0.9f + 0.2f * (float)rng.NextDouble()), 2);
        float barWidth = MathF.Round(Lerp(0.9f, 0.7f, x), 2);
        string Shuttle() => rng.NextDouble() < 0.55 - 0.3 * x ? "Movement1" : "Movement";
        EnemyData Block(float d, string mover, float start, float offset = 0) => new()
        {
            at = MathF.Round(d, 2), mover = mover, span = span, size = size, speed = pace, start = MathF.Round(start, 2), offset = MathF.Round(offset, 2),
        };
        EnemyData Bar(float d, string mover, float angle) => new()
        {
            at = MathF.Round(d, 2), mover = mover, span = 2.5f, size = barWidth, height = 2.7f, speed = 0, angle = MathF.Round(((angle % 360f) + 360f) % 360f, 1),
        };
        // Degrees per second at 60 frames a second: animrotate turns −1.5 a frame, PlayerRotate +1.
        static float Rate(string mover) => mover == "animrotate" ? -90f : 60f;
        string BarMover() => rng.Next(2) == 0 ? "animrotate" : "PlayerRotate";

        double pick = level < LevelChecks.FirstDemanding ? 0.99 : index < Stoppers ? 0 : Share(rng.NextDouble(), 0.2 + 0.4 * x, 0.35);
        float start = (float)rng.NextDouble() * 2f - 1f;
        if (pick < 0.35)
        {
            // Bars in rhythm, enough that running straight through meets one whenever it starts.
            string mover = BarMover();
            int count = (int)MathF.Ceiling(180f / BlockedDegrees(barWidth, 2.7f, Rate(mover)));
            float gap = Lerp(6f, 4.8f, x);
            if (at + gap * (count - 1) > end) return -1;
            var angles = Rhythm(count, (float)rng.NextDouble() * 360f, gap, Rate(mover), 180f);
            for (int k = 0; k < count; k++) data.enemies.Add(Bar(at + gap * k, mover, angles[k]));
            return gap * (count - 1);
        }
        if (pick < 0.5)
        {
            // A pair crossing from opposite ends.
            float gap = Lerp(6f, 4.6f, x);
            if (at + gap > end) return -1;
            var mover = Shuttle();
            data.enemies.Add(Block(at, mover, start));
            data.enemies.Add(Block(at + gap, mover, -start));
            return gap;
        }
        if (pick < 0.7)
        {
            // A fan behind a block: a crossing block, then a turning bar.
            float gap = Lerp(6f, 4.8f, x);
            if (at + gap > end) return -1;
            data.enemies.Add(Block(at, Shuttle(), start));
            data.enemies.Add(Bar(at + gap, BarMover(), (float)rng.NextDouble() * 360f));
            return gap;
        }
        if (pick < 0.88)
        {
            // A moving gate: two blocks on one line with an opening between them that slides across the road.
            float opening = Lerp(3.2f, 2.3f, x);
            float shift = opening * 0.5f + size * 0.5f;
            var mover = Shuttle();
            data.enemies.Add(Block(at, mover, start, -shift));
            data.enemies.Add(Block(at, mover, start, shift));
            return 0;
        }
        data.enemies.Add(Block(at, Shuttle(), start));
        return 0;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Maps a uniform draw so that the first choice (below <paramref name="first"/>) comes up with chance <paramref name="share"/>, the others keeping their proportions.</summary>
    static double Share(double u, double share, double first) =>
        u < share ? u / share * first : first + (u - share) / (1 - share) * (1 - first);

    static float Round(float v) => MathF.Round(v, 3);

    static void AddDecorations(LevelData data, Random rng, Vector3[] controls, float half)
    {
        var theme = Themes.Of(data.theme);
        var path = new List<Vector3>();
        for (int i = 0; i < controls.Length; i += 3) path.Add(controls[i]);
        float zMax = controls[^1].Z;
        for (float z = -6; z < zMax + 14; z += 3.5f)
        {
            foreach (int s in new[] { -1, 1 })
            {
                if (rng.NextDouble() < 0.3) continue;
                float centre = CentreAt(path, z);
                // Clear of the road and the hazards' posts, close enough to frame the road in a narrow view.
                float off = half + 3.5f + (float)rng.NextDouble() * 9f;
                var kind = theme.sides[rng.Next(theme.sides.Length)];
                var d = new DecorData
                {
                    kind = kind,
                    x = MathF.Round(centre + s * off, 2),
                    z = MathF.Round(z + ((float)rng.NextDouble() - 0.5f) * 3f, 2),
                    scale = MathF.Round(0.8f + (float)rng.NextDouble() * 0.7f, 2),
                };
                if (kind == "gem") d.tag = rng.Next(3) switch { 0 => "fwd", 1 => "sushi", _ => "" };
                data.decorations.Add(d);
            }
        }
        for (float z = 20; z < zMax; z += 40)
            data.decorations.Add(new DecorData { kind = theme.landmark, x = MathF.Round(CentreAt(path, z) + (rng.Next(2) == 0 ? -15 : 15), 2), z = z, scale = 1.3f });
        data.decorations.Add(new DecorData { kind = "cloud", x = -18, y = 16, z = MathF.Round(zMax * 0.3f, 2), scale = 1.5f });
        data.decorations.Add(new DecorData { kind = "cloud", x = 20, y = 19, z = MathF.Round(zMax * 0.7f, 2), scale = 1.8f });
        data.decorations.Add(new DecorData { kind = "beacon", x = MathF.Round(CentreAt(path, zMax) + 6, 2), z = MathF.Round(zMax - 4, 2), scale = 1f });
    }

    /// <summary>The road's x at depth <paramref name="z"/>, from the anchors (good enough to keep dressing off the road).</summary>
    static float CentreAt(List<Vector3> anchors, float z)
    {
        for (int i = 0; i + 1 < anchors.Count; i++)
        {
            var a = anchors[i];
            var b = anchors[i + 1];
            if (z <= b.Z || i + 2 >= anchors.Count)
            {
                float t = b.Z > a.Z ? Math.Clamp((z - a.Z) / (b.Z - a.Z), 0, 1) : 0;
                return a.X + (b.X - a.X) * t;
            }
        }
        return 0;
    }
}
