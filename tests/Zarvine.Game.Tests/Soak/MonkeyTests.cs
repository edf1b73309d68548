using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Zarvine.Game.Tests.Soak;
using Zarvine.Platform;
using Zarvine.Tests.Shared;

namespace Zarvine.Game.Tests;

/// <summary>
/// The monkey soak: random input across every scene, seeded. The short form runs here; the long form is
/// the same test with ZARVINE_MONKEY_FRAMES (and ZARVINE_MONKEY_SEED to replay a run), see the README.
/// </summary>
public class MonkeyTests
{
    const int ShortFrames = 40_000;
    const int CheckEvery = 30;

    /// <summary>
    /// Error lines the game writes on purpose while the monkey plays: none so far. Anything else in
    /// the log is a fault.
    /// </summary>
    static readonly Regex[] AllowedErrors = [];

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        if (Environment.GetEnvironmentVariable("ZARVINE_MONKEY_SEED") is { Length: > 0 } s) data.Add(int.Parse(s, CultureInfo.InvariantCulture));
        else foreach (int seed in new[] { 1, 2 }) data.Add(seed);
        return data;
    }

    static int Frames => Environment.GetEnvironmentVariable("ZARVINE_MONKEY_FRAMES") is { Length: > 0 } f
        ? int.Parse(f, CultureInfo.InvariantCulture) : ShortFrames;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RandomPlayAcrossEverySceneRaisesNothingAndKeepsTheSavedGameValid(int seed)
    {
        using var run = new GameRun();
        var monkey = new Monkey(run.Host, seed);
        int frames = Frames;
        int errorsSeen = 0;
        for (int i = 0; i < frames; i++)
        {
            monkey.Step();
            var engine = run.Engine;
            if (engine.Fault is not null) Fail(seed, monkey, $"exception: {engine.Fault}");
            var errors = engine.Log.Errors;
            for (; errorsSeen < errors.Count; errorsSeen++)
                if (!Array.Exists(AllowedErrors, r => r.IsMatch(errors[errorsSeen]))) Fail(seed, monkey, $"error line: {errors[errorsSeen]}");
            if (i % CheckEvery == 0 || i == frames - 1)
            {
                var problems = SavedStateRules.Check(engine.Prefs.Snapshot());
                if (problems.Count > 0) Fail(seed, monkey, "saved state: " + string.Join(", ", problems));
            }
        }
        // A saved game that reads back the same after a restart: what the file holds is valid too.
        var before = run.Prefs.Snapshot();
        run.Relaunch(SceneMap.MainMenu);
        var after = run.Prefs.Snapshot();
        Assert.Empty(SavedStateRules.Check(after));
        foreach (var kv in before)
            if (kv.Key != StageReward.DueKey.Name && kv.Key != Coins.Key.Name)
                Assert.Contains(kv, after);
        Assert.True(monkey.Presses > frames / 40, $"seed {seed}: only {monkey.Presses} presses");
        if (frames >= ShortFrames) Assert.Equal(SceneMap.SceneCount, monkey.ScenesSeen.Count(s => s >= 0));
    }

    static void Fail(int seed, Monkey monkey, string what) =>
        Assert.Fail($"monkey seed {seed} (replay: ZARVINE_MONKEY_SEED={seed.ToString(CultureInfo.InvariantCulture)}"
            + $" ZARVINE_MONKEY_FRAMES={Frames.ToString(CultureInfo.InvariantCulture)}), {what}\nlast actions: {monkey.Recent}");
}
