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
    public readonly record struct Measure(float seconds, float nonStop, int stops, float window, int nearStops = 0)
    {
        public float waiting => MathF.Max(0, seconds - nonStop);

        /// <summary>
        /// The difficulty figure: a stop or a near stop counts one, every second spent waiting a quarter,
        /// and a short window to go through adds half its inverse (0.25 s adds 2).
        /// </summary>
        public float figure => stops + nearStops + 0.25f * waiting + (float.IsFinite(window) ? 0.5f / MathF.Max(window, 0.05f) : 0);
    }

    // Set by Cancellable for the plays of one thread; a check of a level being edited stops when the level changes.
    [ThreadStatic] static CancellationToken cancelPlays;

    /// <summary>
    /// Runs <paramref name="checks"/> on this thread so that each play in it ends at its next frame, with
    /// <see cref="OperationCanceledException"/>, once <paramref name="token"/> is cancelled.
    /// </summary>
    public static T Cancellable<T>(CancellationToken token, Func<T> checks)
    {
        var outer = cancelPlays;
        cancelPlays = token;
        try
        {
            return checks();
        }
        finally
        {
            cancelPlays = outer;
        }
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
                cancelPlays.ThrowIfCancellationRequested();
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

    /// <summary>Later starts (seconds) the built-in player must finish from too.</summary>
    public static readonly float[] LateStarts = { 1f / 60f, 0.3f };

    /// <summary>Plays with the built-in player and measures the run; null when it did not finish, or not from every one of <see cref="LateStarts"/>.</summary>
    public static Measure? MeasureWithBuiltInPlayer(LevelData data)
    {
        // Holding from the first frame to the finish line, with the run's own speed rules.
        float reach = PathFollower.CruiseSpeed * PathFollower.CruiseSpeed / (2 * PathFollower.Acceleration);
        float nonStop = PathFollower.CruiseSpeed / PathFollower.Acceleration + MathF.Max(0, data.finishAt - reach) / PathFollower.CruiseSpeed;
        var player = new AutoPlayer();
        var v = Play(data, player, 20 + 2.5f * nonStop);
        if (!v.finished) return null;
        // A level the built-in player finishes only when it starts on the very first frame is luck:
        // started a frame or a moment later it must finish too.
        foreach (float late in LateStarts)
            if (!Play(data, new AutoPlayer { HoldBack = late }, 20 + 2.5f * nonStop + late).finished) return null;
        return new Measure(v.seconds, nonStop, player.Stops, player.ShortestWindow, player.NearStops);
    }

    /// <summary>
    /// A window shorter than this is luck rather than skill: a person's timing against a motion they
    /// see coming is good to about a fifth of a second. A level that asks for one is drawn again.
    /// </summary>
    public const float ShortestFairWindow = 0.2f;

    /// <summary>Single-press starts (seconds) from which holding to the end finishes the level.</summary>
    public static List<float> HeldPressesThatFinish(LevelData data, bool stopAtFirst = false)
    {
        var found = new List<float>();
        for (int i = 0; i * PressStep <= LatestPress + 1e-4f; i++)
        {
            float at = i * PressStep;
            if (Play(data, Finger.Held(at), 90).finished)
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
            if (Play(data, Finger.Rhythm(0, r.on, r.off, 120), 120).finished)
            {
                found.Add(r);
                if (stopAtFirst) break;
            }
        }
        return found;
    }

    /// <summary>Release lengths the one-release check tries, seconds.</summary>
    public static readonly float[] ReleaseLengths = { 0.15f, 0.3f, 0.45f, 0.6f, 0.8f, 1f, 1.25f, 1.5f, 1.8f, 2.2f, 2.7f, 3.3f, 4f };
    /// <summary>Release starts are tried every this many seconds.</summary>
    public const float ReleaseStep = 0.2f;
    /// <summary>Seeded blind tappers tried on every level; none may finish it.</summary>
    public const int RandomTappers = 40;

    /// <summary>
    /// One-release timings (seconds: the start of the release, its length) from which holding from the
    /// first frame, letting go once and holding to the end finishes the level. Starts are tried up to
    /// where holding throughout fails: a later release finds the run already over.
    /// </summary>
    public static List<(float start, float length)> OneReleasesThatFinish(LevelData data, bool stopAtFirst = false)
    {
        var found = new List<(float, float)>();
        var held = Play(data, Finger.Held(0), 90);
        if (held.finished) return new List<(float, float)> { (0, 0) };
        float last = held.seconds + 0.3f;
        for (int i = 1; i * ReleaseStep <= last; i++)
        {
            float start = i * ReleaseStep;
            foreach (float length in ReleaseLengths)
            {
                if (!Play(data, new Finger(0, start, start + length), 90).finished) continue;
                found.Add((start, length));
                if (stopAtFirst) return found;
            }
        }
        return found;
    }

    /// <summary>
    /// Seeds (0 to <see cref="RandomTappers"/> − 1) of blind tappers that finish the level: each holds
    /// for 0.1 to 1.2 s and lets go for 0.08 to 0.7 s, drawn afresh every time, without looking.
    /// </summary>
    public static List<int> RandomTappersThatFinish(LevelData data, bool stopAtFirst = false)
    {
        var found = new List<int>();
        for (int seed = 0; seed < RandomTappers; seed++)
        {
            if (!Play(data, Finger.Random(data.level * 1009 + seed, 120), 120).finished) continue;
            found.Add(seed);
            if (stopAtFirst) break;
        }
        return found;
    }

    /// <summary>A finger that goes down and up at set moments: down from the first time given, up at the next, and so on.</summary>
    sealed class Finger(params float[] toggles) : IAutoPilot
    {
        int next;
        bool down;

        public static Finger Held(float from) => new(from);

        /// <summary>Down at <c>from</c>, then <c>on</c> seconds held and <c>off</c> let go in turn, up to <c>until</c>.</summary>
        public static Finger Rhythm(float from, float on, float off, float until)
        {
            var t = new List<float>();
            for (float at = from; at < until; at += on + off) { t.Add(at); t.Add(at + on); }
            return new Finger(t.ToArray());
        }

        public static Finger Random(int seed, float until)
        {
            var rng = new Random(seed);
            var t = new List<float>();
            for (float at = (float)rng.NextDouble() * 0.5f; at < until;)
            {
                t.Add(at);
                at += 0.1f + 1.1f * (float)rng.NextDouble();
                t.Add(at);
                at += 0.08f + 0.62f * (float)rng.NextDouble();
            }
            return new Finger(t.ToArray());
        }

        public void BeforeFrame(Engine engine, ref InputFrame input)
        {
            float t = engine.Time.time;
            while (next < toggles.Length && toggles[next] <= t)
            {
                down = !down;
                next++;
            }
            input.Touching = down;
            input.Primary = down;
            input.TouchPos = input.Pointer = new Vector2(engine.Input.screenWidth * 0.5f, engine.Input.screenHeight * 0.25f);
        }
    }

    /// <summary>
    /// Draws level <paramref name="level"/> until <c>want</c> draws pass every check (or the attempts
    /// run out), starting at draw <c>first</c>; a JSON list of the passing levels with their measures.
    /// The entry point of a check worker, so it takes and gives text only: "level first ease attempts want",
    /// or "level first ease attempts want quick" to measure the draws with the built-in player alone,
    /// leaving out the blind-play checks (a quick answer is a guide to which draws to check, not a level to keep).
    /// </summary>
    public static string MakeLevel(string request)
    {
        var parts = request.Split(' ');
        int level = int.Parse(parts[0], CultureInfo.InvariantCulture);
        int firstAttempt = int.Parse(parts[1], CultureInfo.InvariantCulture);
        float ease = float.Parse(parts[2], CultureInfo.InvariantCulture);
        int attempts = int.Parse(parts[3], CultureInfo.InvariantCulture);
        int want = int.Parse(parts[4], CultureInfo.InvariantCulture);
        bool blind = parts.Length < 6 || parts[5] != QuickCheck;
        var passed = new List<Answer>();
        for (int attempt = firstAttempt; attempt < firstAttempt + attempts && passed.Count < want; attempt++)
        {
            // Later draws ease off a little, so a level that keeps failing still gets made.
            float e = ease + 0.03f * ((attempt - firstAttempt) / 4);
            if (Keep(Generate(level, attempt, e), attempt, e, blind) is { } a) passed.Add(a);
        }
        return JsonSerializer.Serialize(passed, LevelCheckJson.Default.ListAnswer);
    }

    /// <summary>
    /// Checks and measures a level file as it is, exactly as <see cref="MakeLevel"/> checks and measures
    /// a draw (the request is its path): a JSON list of one answer (draw −1) when it passes, an empty one
    /// when not. "FILE\nquick" measures only, leaving out the blind-play checks. A check worker's entry point.
    /// </summary>
    public static string MeasureLevel(string request)
    {
        var parts = request.Split('\n');
        var data = LevelData.FromJson(File.ReadAllText(parts[0]));
        var passed = new List<Answer>();
        if (Keep(data, -1, 0, blind: parts.Length < 2 || parts[1] != QuickCheck) is { } a) passed.Add(a);
        return JsonSerializer.Serialize(passed, LevelCheckJson.Default.ListAnswer);
    }

    /// <summary>The answer for a level that passes the checks a kept level must pass, else null.</summary>
    static Answer? Keep(LevelData data, int attempt, float ease, bool blind)
    {
        if (blind && data.level >= FirstDemanding && BlindPlayFinishes(data)) return null;
        var m = MeasureWithBuiltInPlayer(data);
        if (m is null || m.Value.window < ShortestFairWindow) return null;
        return new Answer(data.ToJson(), attempt, ease, m.Value.seconds, m.Value.nonStop, m.Value.stops, float.IsFinite(m.Value.window) ? m.Value.window : -1, m.Value.nearStops);
    }

    /// <summary>True when play that does not look finishes the level: a held press, a steady rhythm, a blind tapper or one release. Cheapest first.</summary>
    public static bool BlindPlayFinishes(LevelData data) =>
        HeldPressesThatFinish(data, stopAtFirst: true).Count > 0 || RhythmsThatFinish(data, stopAtFirst: true).Count > 0
        || RandomTappersThatFinish(data, stopAtFirst: true).Count > 0 || OneReleasesThatFinish(data, stopAtFirst: true).Count > 0;

    /// <summary>
    /// Checks a level file as it is (the request is its path): the built-in player's verdict and, from
    /// <see cref="FirstDemanding"/> on, every blind play that finishes it. A check worker's entry point.
    /// </summary>
    public static string CheckLevel(string request)
    {
        // "FILE", or "FILE\nquick" to leave out the random tappers and the release sweep, the costly checks.
        var parts = request.Split('\n');
        string file = parts[0];
        bool blind = parts.Length < 2 || parts[1] != QuickCheck;
        var data = LevelData.FromJson(File.ReadAllText(file));
        var auto = Play(data, new AutoPlayer());
        // Started late it must finish too; the first late start that does not is what the check reports.
        foreach (float t in LateStarts)
        {
            if (!auto.finished) break;
            auto = Play(data, new AutoPlayer { HoldBack = t });
        }
        bool demanding = data.level >= FirstDemanding;
        var held = demanding ? HeldPressesThatFinish(data) : new List<float>();
        var rhythms = demanding ? RhythmsThatFinish(data).Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.on}/{r.off}")).ToArray() : Array.Empty<string>();
        var tappers = demanding && blind ? RandomTappersThatFinish(data).ToArray() : Array.Empty<int>();
        var releases = demanding && blind ? OneReleasesThatFinish(data).Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.start:0.##}+{r.length:0.##}")).ToArray() : Array.Empty<string>();
        return JsonSerializer.Serialize(new Checked(data.level, auto.finished, auto.progress, held.ToArray(), rhythms, tappers, releases), LevelCheckJson.Default.Checked);
    }

    /// <summary>The mode of a <see cref="CheckLevel"/> request that leaves out the costly blind-play checks.</summary>
    public const string QuickCheck = "quick";

    /// <summary>What <see cref="CheckLevel"/> found: the blind plays that finish (releases as "start+length" seconds, rhythms as "held/let go").</summary>
    public sealed record Checked(int level, bool finished, float progress, float[] heldStartsThatFinish, string[] rhythmsThatFinish, int[] tappersThatFinish, string[] releasesThatFinish);

    static LevelData Generate(int level, int attempt, float ease) => LevelGenerator.Generate(level, attempt, ease);

    /// <summary>A worker's answer; <c>window</c> −1 when the player never had to wait.</summary>
    public sealed record Answer(string level, int attempt, float ease, float seconds, float nonStop, int stops, float window, int nearStops)
    {
        [System.Text.Json.Serialization.JsonIgnore]
        public Measure Measure => new(seconds, nonStop, stops, window < 0 ? float.PositiveInfinity : window, nearStops);
    }
}
