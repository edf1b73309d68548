using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// Makes the level files from a difficulty curve: with the level number the path grows longer and the
/// road narrower, and hazards come more often, turn faster and carry more arms. Odd levels have
/// rotating obstacles, even levels enemy blocks. Every level written is played through by the built-in
/// player first; a draw it cannot finish is replaced by another, and after several, by an easier one.
/// </summary>
public static class LevelGenerator
{
    public const int Attempts = 12;

    /// <summary>0 for level 1 up to 1 for level 91.</summary>
    public static float Difficulty(int level) => Math.Clamp((level - 1) / (float)(SceneMap.LevelCount - 1), 0f, 1f);

    /// <summary>The level's draw number <paramref name="attempt"/>; later attempts ease off a little.</summary>
    public static LevelData Generate(int level, int attempt = 0)
    {
        var rng = new Random(level * 7919 + attempt * 104729 + 17);
        float x = Math.Max(0f, Difficulty(level) - 0.04f * (attempt / 4));
        bool rotators = level % 2 == 1;
        float roadWidth = 3.2f - 0.7f * x;
        float half = roadWidth * 0.5f;
        float length = 70f + 110f * x;

        // Anchors every 14 units along +Z, winding more as levels go on; the first stretch is straight.
        var anchors = new List<Vector3> { Vector3.Zero, new(0, 0, 14) };
        float amp = 2f + 6f * x;
        float phase = (float)rng.NextDouble() * MathF.Tau;
        for (float z = 28; z < length + 14; z += 14)
            anchors.Add(new Vector3(amp * MathF.Sin(phase + z * 0.09f) + ((float)rng.NextDouble() - 0.5f) * amp * 0.5f, 0, z));
        var controls = BezierPath.SmoothThrough(anchors);

        var data = new LevelData
        {
            level = level,
            kind = rotators ? LevelData.KindRotators : LevelData.KindEnemies,
            theme = (level - 1) / 2 % Themes.All.Length,
            roadWidth = MathF.Round(roadWidth, 2),
            startSpeed = 0,
        };
        foreach (var c in controls) data.path.Add(new[] { Round(c.X), Round(c.Y), Round(c.Z) });

        // Measure the path as the game will sample it.
        float pathLength = BezierPath.MeasureLength(controls);
        data.finishAt = MathF.Round(pathLength - 5f, 2);

        int count = 3 + (int)MathF.Round(7f * x);
        float first = 16f, last = data.finishAt - 9f;
        float gap = (last - first) / Math.Max(1, count - 1);
        for (int i = 0; i < count; i++)
        {
            float at = MathF.Round(first + gap * i + ((float)rng.NextDouble() - 0.5f) * gap * 0.3f, 2);
            if (rotators)
            {
                int arms = rng.NextDouble() < 0.15 + 0.6 * x ? 3 : 2;
                data.rotators.Add(new RotatorData
                {
                    at = at,
                    height = 2.7f,
                    arms = arms,
                    armLength = 2.5f,
                    rotationSpeed = MathF.Round(1.1f + 1.6f * x + (float)rng.NextDouble() * 0.3f, 2),
                    clockwise = rng.Next(2) == 0,
                    startAngle = MathF.Round((float)rng.NextDouble() * 360f, 1),
                });
            }
            else
            {
                // Early levels use the gentle shuttle; later ones mix in the fast one and waypoint patrols.
                double pick = rng.NextDouble();
                string mover = pick < 0.5 - 0.25 * x ? "Movement1" : pick < 0.78 - 0.1 * x ? "Movement" : "playerController";
                var e = new EnemyData
                {
                    at = at,
                    mover = mover,
                    // A fast shuttle's legs must be longer than 6 units: its waits are then one clean pause per end.
                    span = MathF.Round(MathF.Max(3.6f, half + 2.2f), 2),
                    size = MathF.Round(1.1f + 0.3f * x, 2),
                    speed = MathF.Round(3f + 4f * x, 2),
                    start = MathF.Round((float)rng.NextDouble() * 2f - 1f, 2),
                };
                if (mover == "playerController" && rng.NextDouble() < 0.5) e.depth = 2.5f;
                data.enemies.Add(e);
            }
        }

        AddDecorations(data, rng, controls, half);
        return data;
    }

    static float Round(float v) => MathF.Round(v, 3);

    static void AddDecorations(LevelData data, Random rng, Vector3[] controls, float half)
    {
        string[] side = { "tree", "tree", "tree", "rock", "rock", "crystal", "gem" };
        float zMax = controls[^1].Z;
        for (float z = -6; z < zMax + 14; z += 3.5f)
        {
            foreach (int s in new[] { -1, 1 })
            {
                if (rng.NextDouble() < 0.25) continue;
                float centre = CentreAt(controls, z);
                // Clear of the road and the fans' posts, close enough to frame the road in a narrow view.
                float off = half + 3.5f + (float)rng.NextDouble() * 9f;
                var kind = side[rng.Next(side.Length)];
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
        for (float z = 20; z < zMax; z += 45)
            data.decorations.Add(new DecorData { kind = "windmill", x = MathF.Round(CentreAt(controls, z) + (rng.Next(2) == 0 ? -14 : 14), 2), z = z, scale = 1.3f });
        data.decorations.Add(new DecorData { kind = "cloud", x = -18, y = 14, z = MathF.Round(zMax * 0.3f, 2), scale = 1.5f });
        data.decorations.Add(new DecorData { kind = "cloud", x = 20, y = 17, z = MathF.Round(zMax * 0.7f, 2), scale = 1.8f });
        data.decorations.Add(new DecorData { kind = "beacon", x = MathF.Round(CentreAt(controls, zMax) + 6, 2), z = MathF.Round(zMax - 4, 2), scale = 1f });
    }

    /// <summary>The road's x at depth <paramref name="z"/>, from the anchors (good enough to keep dressing off the road).</summary>
    static float CentreAt(Vector3[] controls, float z)
    {
        for (int i = 0; i + 3 < controls.Length; i += 3)
        {
            var a = controls[i];
            var b = controls[i + 3];
            if (z <= b.Z || i + 6 >= controls.Length)
            {
                float t = b.Z > a.Z ? Math.Clamp((z - a.Z) / (b.Z - a.Z), 0, 1) : 0;
                return a.X + (b.X - a.X) * t;
            }
        }
        return 0;
    }

    /// <summary>The outcome of the built-in player on a level.</summary>
    public readonly record struct Verdict(bool finished, bool failed, float progress, int frames);

    /// <summary>Plays <paramref name="data"/> with the built-in player in a headless engine of its own.</summary>
    public static Verdict Verify(LevelData data, int maxFrames = 60 * 150) => Play(data, new AutoPlayer(), maxFrames);

    /// <summary>Whether holding the screen from start to end finishes the level: such a level asks nothing of the player.</summary>
    public static bool FinishesWithoutStopping(LevelData data) => Play(data, new HoldAll(), 60 * 60).finished;

    sealed class HoldAll : IAutoPilot
    {
        public void BeforeFrame(Engine engine, ref InputFrame input)
        {
            input.Touching = true;
            input.TouchPos = new Vector2(engine.Input.screenWidth * 0.5f, engine.Input.screenHeight * 0.25f);
        }
    }

    static Verdict Play(LevelData data, IAutoPilot pilot, int maxFrames)
    {
        var engine = new Engine();
        try
        {
            engine.Scenes.LoadCustom("level " + data.level, e => LevelSceneBuilder.Build(e, data));
            var host = new HeadlessHost(engine);
            PathFollower? runner = null;
            for (int f = 0; f < maxFrames; f++)
            {
                pilot.BeforeFrame(engine, ref host.NextInput);
                host.RunFrame();
                runner ??= engine.FindWithTag("Player")?.GetComponent<PathFollower>();
                if (runner?.pathCreator is null) continue;
                if (engine.Prefs.GetInt("isfail") != 0)
                    return new Verdict(false, true, runner.fillBar?.fillAmount ?? 0, f + 1);
                if (finishTrigger.isPlayerfree && runner.distanceTravelled >= runner.pathCreator.Length)
                    return new Verdict(true, false, runner.fillBar?.fillAmount ?? 0, f + 1);
                if (engine.Fault is not null) throw new InvalidOperationException("level " + data.level + " faulted", engine.Fault);
            }
            return new Verdict(false, false, runner?.fillBar?.fillAmount ?? 0, maxFrames);
        }
        finally
        {
            engine.Dispose();
        }
    }

    /// <summary>Generates, verifies and writes levels <paramref name="from"/> to <paramref name="to"/> into <paramref name="dir"/>; returns 0 when all were written.</summary>
    public static int WriteAll(string dir, Action<string> report, int from = 1, int to = SceneMap.LevelCount)
    {
        Directory.CreateDirectory(dir);
        int failures = 0;
        for (int level = from; level <= to; level++)
        {
            LevelData? chosen = null;
            Verdict verdict = default, chosenVerdict = default;
            int attempt = 0, chosenAttempt = 0;
            bool demanding = false;
            for (; attempt < Attempts; attempt++)
            {
                var data = Generate(level, attempt);
                verdict = Verify(data);
                if (!verdict.finished) continue;
                // Past the first two levels, prefer a draw that cannot be run through without stopping.
                bool needsStops = level <= 2 || !FinishesWithoutStopping(data);
                if (chosen is null || needsStops)
                {
                    chosen = data;
                    chosenVerdict = verdict;
                    chosenAttempt = attempt;
                    demanding = needsStops;
                }
                if (needsStops) break;
            }
            if (chosen is null)
            {
                failures++;
                report($"level {level}: no draw of {Attempts} could be finished (last reached {verdict.progress:P0})");
                continue;
            }
            File.WriteAllText(Path.Combine(dir, LevelFiles.FileName(level)), chosen.ToJson() + "\n");
            report($"level {level}: {chosen.kind}, {chosen.rotators.Count + chosen.enemies.Count} hazards, finished in {chosenVerdict.frames} frames (draw {chosenAttempt}{(demanding ? "" : ", can be run through without stopping")})");
        }
        return failures == 0 ? 0 : 1;
    }
}
