using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// Plays a level in a headless engine of its own and says how it went: with the built-in player, with
/// one press held to the end, or with presses at a fixed rhythm. The checks a kept level must pass and
/// the play its difficulty figure is measured from.
/// </summary>
public static class LevelChecks
{
    /// <summary>Single presses start every 0.05 s from 0 to 3 s.</summary>
    public const float LatestPress = 3f;
    public const float PressStep = 0.05f;
    /// <summary>Levels from this one on may not be finished by a held press or a steady rhythm.</summary>
    public const int FirstDemanding = 3;

    /// <summary>The rhythms tried, seconds held and seconds let go.</summary>
    public static readonly (float on, float off)[] Rhythms =
    {
        (0.25f, 0.15f), (0.4f, 0.15f), (0.6f, 0.15f), (0.9f, 0.2f), (1.3f, 0.2f),
        (0.3f, 0.3f), (0.5f, 0.3f), (0.8f, 0.4f), (1.2f, 0.5f), (2f, 0.5f),
        (0.4f, 0.6f), (0.7f, 0.8f), (1.5f, 1f),
    };

    /// <summary>The outcome of one play of a level.</summary>
    public readonly record struct Verdict(bool finished, bool failed, float progress, float seconds);

    /// <summary>What the built-in player's run says about a level.</summary>
    public readonly record struct Measure(float seconds, float nonStop, int stops, float window)
    {
        public float waiting => MathF.Max(0, seconds - nonStop);

        /// <summary>
        /// The difficulty figure: a stop counts one, every second spent waiting a quarter, and a short
        /// window to go through adds half its inverse (0.25 s adds 2).
        /// </summary>
        public float figure => stops + 0.25f * waiting + (float.IsFinite(window) ? 0.5f / MathF.Max(window, 0.05f) : 0);
    }

    /// <summary>Plays <paramref name="data"/> with <paramref name="pilot"/> attached; stops at the finish, a failure or the time limit.</summary>
    public static Verdict Play(LevelData data, IAutoPilot pilot, float maxSeconds = 150)
    {
        var engine = GameBoot.CreateEngine(new GameBootOptions());
        try
        {
            engine.Scenes.LoadCustom("level " + data.level, e => LevelSceneBuilder.Build(e, data), SceneMap.SceneOfLevel(data.level));
            var host = new HeadlessHost(engine);
            engine.AutoPilot = pilot;
            int frames = (int)(maxSeconds / HeadlessHost.Step);
            float start = float.NaN;
            for (int f = 0; f < frames; f++)
            {
                host.RunFrame();
                if (engine.Fault is not null) throw new InvalidOperationException("level " + data.level + " faulted", engine.Fault);
                if (LevelRunReport.Describe(engine) is not var (progress, failed, finished)) continue;
                if (float.IsNaN(start)) start = engine.Time.time;
                if (failed || finished) return new Verdict(finished, failed, progress, engine.Time.time - start);
            }
            var last = LevelRunReport.Describe(engine);
            return new Verdict(false, false, last?.progress ?? 0, engine.Time.time - start);
        }
        finally
        {
            engine.Dispose();
        }
    }

    /// <summary>Plays with the built-in player and measures the run; null when it did not finish.</summary>
    public static Measure? MeasureWithBuiltInPlayer(LevelData data)
    {
        // Holding from the first frame to the finish line, with the run's own speed rules.
        float reach = PathFollower.CruiseSpeed * PathFollower.CruiseSpeed / (2 * PathFollower.Acceleration);
        float nonStop = PathFollower.CruiseSpeed / PathFollower.Acceleration + MathF.Max(0, data.finishAt - reach) / PathFollower.CruiseSpeed;
        var player = new AutoPlayer();
        var v = Play(data, player, 20 + 2.5f * nonStop);
        if (!v.finished) return null;
        return new Measure(v.seconds, nonStop, player.Stops, player.ShortestWindow);
    }

    /// <summary>A window shorter than this is luck rather than skill; a level that asks for one is drawn again.</summary>
    public const float ShortestFairWindow = 0.1f;

    /// <summary>Single-press starts (seconds) from which holding to the end finishes the level.</summary>
    public static List<float> HeldPressesThatFinish(LevelData data, bool stopAtFirst = false)
    {
        var found = new List<float>();
        for (int i = 0; i * PressStep <= LatestPress + 1e-4f; i++)
        {
            float at = i * PressStep;
            if (Play(data, new Press(at, float.PositiveInfinity, 0), 90).finished)
            {
                found.Add(at);
                if (stopAtFirst) break;
            }
        }
        return found;
    }

    /// <summary>Rhythms of <see cref="Rhythms"/> that finish the level.</summary>
    public static List<(float on, float off)> RhythmsThatFinish(LevelData data, bool stopAtFirst = false)
    {
        var found = new List<(float, float)>();
        foreach (var r in Rhythms)
        {
            if (Play(data, new Press(0, r.on, r.off), 120).finished)
            {
                found.Add(r);
                if (stopAtFirst) break;
            }
        }
        return found;
    }

    /// <summary>A finger that goes down at <c>from</c> seconds and then holds <c>on</c> and lets go <c>off</c> in turn.</summary>
    sealed class Press(float from, float on, float off) : IAutoPilot
    {
        public void BeforeFrame(Engine engine, ref InputFrame input)
        {
            float t = engine.Time.time - from;
            bool down = t >= 0 && (float.IsPositiveInfinity(on) || t % (on + off) < on);
            input.Touching = down;
            input.Primary = down;
            input.TouchPos = input.Pointer = new Vector2(engine.Input.screenWidth * 0.5f, engine.Input.screenHeight * 0.25f);
        }
    }

    /// <summary>
    /// Draws level <paramref name="level"/> until <c>want</c> draws pass every check (or the attempts
    /// run out), starting at draw <c>first</c>; a JSON list of the passing levels with their measures.
    /// The entry point of a check worker, so it takes and gives text only: "level first ease attempts want".
    /// </summary>
    public static string MakeLevel(string request)
    {
        var parts = request.Split(' ');
        int level = int.Parse(parts[0], CultureInfo.InvariantCulture);
        int firstAttempt = int.Parse(parts[1], CultureInfo.InvariantCulture);
        float ease = float.Parse(parts[2], CultureInfo.InvariantCulture);
        int attempts = int.Parse(parts[3], CultureInfo.InvariantCulture);
        int want = int.Parse(parts[4], CultureInfo.InvariantCulture);
        var passed = new List<Answer>();
        for (int attempt = firstAttempt; attempt < firstAttempt + attempts && passed.Count < want; attempt++)
        {
            // Later draws ease off a little, so a level that keeps failing still gets made.
            float e = ease + 0.03f * ((attempt - firstAttempt) / 4);
            var data = Generate(level, attempt, e);
            if (level >= FirstDemanding && (HeldPressesThatFinish(data, stopAtFirst: true).Count > 0 || RhythmsThatFinish(data, stopAtFirst: true).Count > 0)) continue;
            var m = MeasureWithBuiltInPlayer(data);
            if (m is null || m.Value.window < ShortestFairWindow) continue;
            passed.Add(new Answer(data.ToJson(), attempt, e, m.Value.seconds, m.Value.nonStop, m.Value.stops, float.IsFinite(m.Value.window) ? m.Value.window : -1));
        }
        return JsonSerializer.Serialize(passed, LevelCheckJson.Default.ListAnswer);
    }

    /// <summary>
    /// Checks a level file as it is (the request is its path): the built-in player's verdict and, from
    /// <see cref="FirstDemanding"/> on, the single-press starts that finish it. A check worker's entry point.
    /// </summary>
    public static string CheckLevel(string file)
    {
        var data = LevelData.FromJson(File.ReadAllText(file));
        var auto = Play(data, new AutoPlayer());
        var held = data.level >= FirstDemanding ? HeldPressesThatFinish(data) : new List<float>();
        return JsonSerializer.Serialize(new Checked(data.level, auto.finished, auto.progress, held.ToArray()), LevelCheckJson.Default.Checked);
    }

    /// <summary>What <see cref="CheckLevel"/> found.</summary>
    public sealed record Checked(int level, bool finished, float progress, float[] heldStartsThatFinish);

    static LevelData Generate(int level, int attempt, float ease) => LevelGenerator.Generate(level, attempt, ease);

    /// <summary>A worker's answer; <c>window</c> −1 when the player never had to wait.</summary>
    public sealed record Answer(string level, int attempt, float ease, float seconds, float nonStop, int stops, float window)
    {
        [System.Text.Json.Serialization.JsonIgnore]
        public Measure Measure => new(seconds, nonStop, stops, window < 0 ? float.PositiveInfinity : window);
    }
}
