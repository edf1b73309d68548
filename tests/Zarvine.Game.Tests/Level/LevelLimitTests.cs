using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>Level files inside the size bounds that a frame could not draw, or that could not be finished.</summary>
public class LevelLimitTests
{
    static LevelData Unplayable(string fault)
    {
        var d = LevelRun.Straight(120, level: 7);
        d.rotators.Add(new RotatorData { at = 40 });
        d.enemies.Add(new EnemyData { at = 70, mover = "Movement1" });
        switch (fault)
        {
            case "500 fans of six arms of 100":
                for (int i = 0; i < 498; i++) d.rotators.Add(new RotatorData { at = 10 + i * 0.2f, arms = 6, armLength = 100, armWidth = 100, height = 100 });
                break;
            case "fans just over the budget":
                while (LevelLimits.DrawnParts(d) <= LevelLimits.MaxDrawnParts) d.rotators.Add(new RotatorData { at = 50, arms = 6, armLength = 20 });
                break;
            case "decorations just over the budget":
                while (LevelLimits.DrawnParts(d) <= LevelLimits.MaxDrawnParts) d.decorations.Add(new DecorData { kind = "palm", x = 8, z = 30 });
                break;
            case "finish at 0": d.finishAt = 0; break;
            case "finish behind the start": d.finishAt = -5; break;
            case "finish past the road's end": d.finishAt = 130; break;
            case "fan past the road's end": d.rotators.Add(new RotatorData { at = 5_000 }); break;
            case "fan behind the start": d.rotators.Add(new RotatorData { at = -30 }); break;
            case "block past the road's end": d.enemies.Add(new EnemyData { at = 121, mover = "Movement" }); break;
            case "patrol that never moves": d.enemies.Add(new EnemyData { at = 80, mover = "playerController", speed = 0 }); break;
        }
        return d;
    }

    [Theory]
    [InlineData("500 fans of six arms of 100", "drawn parts")]
    [InlineData("fans just over the budget", "drawn parts")]
    [InlineData("decorations just over the budget", "drawn parts")]
    [InlineData("finish at 0", "finish")]
    [InlineData("finish behind the start", "finish")]
    [InlineData("finish past the road's end", "finish")]
    [InlineData("fan past the road's end", "off the road")]
    [InlineData("fan behind the start", "off the road")]
    [InlineData("block past the road's end", "off the road")]
    [InlineData("patrol that never moves", "never moves")]
    public void ALevelAFrameCannotDrawOrNoOneCanFinishIsRefusedAtLoad(string fault, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => LevelData.FromJson(Unplayable(fault).ToJson()));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A fan that leaves the lane clear at no angle is refused, one that leaves a way through is not; for the
    /// fans that do not turn the verdict is the one play gives (a press held from the start gets through or not).
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 270f, 0.4f, 2.7f, true)]   // hanging straight down, still
    [InlineData(0f, 1, 260f, 0.4f, 2.7f, true)]   // hanging aslant, still: the arm still crosses the ball
    [InlineData(0f, 1, 240f, 0.4f, 2.7f, false)]  // further aslant, still: it passes beside the ball
    [InlineData(0f, 1, 90f, 0.4f, 2.7f, false)]   // pointing up, still
    [InlineData(0f, 2, 0f, 0.4f, 2.7f, false)]    // level with the hub, still
    [InlineData(0f, 1, 270f, 0.4f, 4.5f, false)]  // hanging down from a hub too high to reach the runner
    [InlineData(0f, 6, 30f, 0.4f, 2.7f, true)]    // six arms, still: one of them hangs down
    [InlineData(0f, 6, 0f, 0.4f, 2.7f, false)]    // six arms, still: the two lowest stand either side of the ball
    [InlineData(2f, 6, 0f, 3f, 2.7f, true)]       // six broad arms turning: no gap ever passes the centre
    [InlineData(2f, 6, 0f, 0.4f, 2.7f, false)]    // six thin arms turning
    public void AFanThatNeverLeavesTheLaneClearIsRefusedAtLoad(float speed, int arms, float angle, float width, float height, bool refused)
    {
        var d = LevelRun.Straight(60, level: 7);
        d.rotators.Add(new RotatorData { at = 30, arms = arms, startAngle = angle, armWidth = width, height = height, rotationSpeed = speed });
        if (speed == 0) Assert.Equal(refused, LevelChecks.HeldPressesThatFinish(d, stopAtFirst: true).Count == 0);
        var e = Record.Exception(() => LevelData.FromJson(d.ToJson()));
        if (refused) Assert.Contains("never leaves the lane clear", Assert.IsType<InvalidDataException>(e).Message);
        else Assert.Null(e);
    }

    [Fact]
    public void TheLevelOfTheseLimitsJustInsideThemIsAccepted()
    {
        var d = Unplayable("none");
        // The fans, a small one at the very start, a patrol and a shuttle (7 + 4 + 3 parts) fill the budget to within a fan.
        while (LevelLimits.DrawnParts(d) + 160 + 14 <= LevelLimits.MaxDrawnParts) d.rotators.Add(new RotatorData { at = 50, arms = 6, armLength = 20 });
        d.finishAt = LevelLimits.PathLength(d);
        d.rotators.Add(new RotatorData { at = 0, arms = 1, armLength = 1 });
        d.enemies.Add(new EnemyData { at = 90, mover = "playerController", speed = 0.5f, depth = 2 });
        d.enemies.Add(new EnemyData { at = 100, mover = "Movement", speed = 0 });
        Assert.InRange(LevelLimits.DrawnParts(d), LevelLimits.MaxDrawnParts - 160, LevelLimits.MaxDrawnParts);
        LevelData.FromJson(d.ToJson());
    }

    /// <summary>
    /// The count the load goes by is the builder's: on every committed level and on one with every kind of
    /// hazard and dressing, it is what the built scene holds (the road's banks may add one part or not).
    /// </summary>
    [Fact]
    public void TheDrawnPartsCountedAtLoadAreThoseTheSceneBuilds()
    {
        var levels = Enumerable.Range(1, SceneMap.LevelCount)
            .Select(l => LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), l)))).ToList();
        var every = LevelRun.Straight(150, level: 9);
        int i = 0;
        foreach (var kind in Zarvine.Game.Scenes.DecorationBuilders.Kinds) every.decorations.Add(new DecorData { kind = kind, x = 9, z = i++ * 4.37f, scale = 1.3f });
        foreach (var mover in EnemyData.Movers)
            foreach (var (depth, offset) in new[] { (0f, 0f), (3f, 0f), (2f, 1.5f) })
                every.enemies.Add(new EnemyData { at = 30 + i++ * 3, mover = mover, depth = depth, offset = offset, span = 3 });
        for (int arms = 1; arms <= 6; arms++) every.rotators.Add(new RotatorData { at = 10 + arms, arms = arms, armLength = arms * 1.7f });
        levels.Add(every);
        var problems = new List<string>();
        foreach (var data in levels)
        {
            using var run = new LevelRun(data);
            int built = run.Engine.FindObjectsOfType<MeshRenderer>(includeInactive: true).Count;
            int counted = LevelLimits.DrawnParts(data);
            if (built > counted || built < counted - 1) problems.Add($"level {data.level}: {counted} counted, {built} built");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void ALevelFileThatIsAPipeIsLoggedAndTheGeneratedLevelIsPlayed()
    {
        var root = Path.Combine(Path.GetTempPath(), "zarvine-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        Zarvine.Tests.Shared.Fifo.Make(LevelFiles.PathOf(root, 4));
        File.WriteAllText(LevelFiles.PathOf(root, 5), Unplayable("500 fans of six arms of 100").ToJson());
        try
        {
            using var engine = new Engine(new EngineOptions { AssetsRoot = root });
            foreach (int level in new[] { 4, 5 })
                Assert.Equal(LevelGenerator.Generate(level).ToJson(), LevelFiles.Load(engine, level).ToJson());
            Assert.Equal(2, engine.Log.Errors.Count);
            Assert.Contains("not a regular file", engine.Log.Errors[0]);
            Assert.Contains("drawn parts", engine.Log.Errors[1]);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
