using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class LevelFileTests
{
    /// <summary>Runs a level scene of the catalogue with the built-in player, as --autoplay does.</summary>
    static (bool finished, bool failed, float progress) Autoplay(int level, int maxFrames = 60 * 90)
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(level));
        var pilot = GameBoot.CreateAutoPilot()!;
        for (int f = 0; f < maxFrames; f++)
        {
            pilot.BeforeFrame(run.Engine, ref run.Host.NextInput);
            run.Host.RunFrame();
            var r = LevelRunReport.Describe(run.Engine);
            Assert.NotNull(r);
            if (r.Value.failed) return (false, true, r.Value.progress);
            if (r.Value.finished && r.Value.progress >= 1f) return (true, false, 1f);
        }
        Assert.Null(run.Engine.Fault);
        var last = LevelRunReport.Describe(run.Engine)!.Value;
        return (last.finished, last.failed, last.progress);
    }

    [Fact]
    public void TheBuiltInPlayerFinishesLevelsOneToTen()
    {
        for (int level = 1; level <= 10; level++)
        {
            var (finished, failed, progress) = Autoplay(level);
            Assert.True(finished && !failed, $"level {level}: finished {finished}, failed {failed} at {progress:P0}");
        }
    }

    [Fact]
    public void EveryCommittedLevelIsFinishedByTheBuiltInPlayerAndAllButTheFirstTwoNeedAStop()
    {
        var root = Assets.LocateRoot();
        var problems = new List<string>();
        for (int level = 1; level <= SceneMap.LevelCount; level++)
        {
            var data = LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(root, level)));
            var verdict = LevelGenerator.Verify(data);
            if (!verdict.finished) problems.Add($"level {level} not finished ({verdict.progress:P0})");
            else if (level > 2 && LevelGenerator.FinishesWithoutStopping(data)) problems.Add($"level {level} can be held through");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void EveryCommittedLevelFileReadsAndMatchesItsNumberAndKind()
    {
        var root = Path.Combine(Assets.LocateRoot(), "levels");
        for (int level = 1; level <= 10; level++)
        {
            var data = LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), level)));
            Assert.Equal(level, data.level);
            Assert.Equal(level % 2 == 1 ? LevelData.KindRotators : LevelData.KindEnemies, data.kind);
            Assert.True(data.rotators.Count + data.enemies.Count >= 3);
        }
        Assert.True(Directory.Exists(root));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1]]}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,\"x\"]]}")]
    [InlineData("{\"kind\":\"lava\",\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]]}")]
    [InlineData("{\"roadWidth\":0,\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]]}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"enemies\":[{\"mover\":\"teleport\"}]}")]
    [InlineData("{\"path\":null}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"rotators\":null}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"enemies\":null}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"decorations\":null}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"decorations\":[null]}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"decorations\":[{\"kind\":null}]}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"rotators\":[null]}")]
    [InlineData("{\"path\":[[5,0,5],[5,0,5],[5,0,5],[5,0,5]]}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,1e30]]}")]
    [InlineData("{\"path\":[[0,0,0],[9000,0,0],[-9000,0,0],[9000,0,0]]}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"decorations\":[{\"x\":1e30}]}")]
    [InlineData("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"rotators\":[{\"armLength\":1e30}]}")]
    public void DamagedLevelFilesAreRefused(string json) =>
        Assert.Throws<InvalidDataException>(() => LevelData.FromJson(json));

    [Fact]
    public void TooManyDecorationsAreRefusedBeforeTheSceneIsBuilt()
    {
        var d = LevelGenerator.Generate(5);
        for (int i = d.decorations.Count; i <= LevelData.MaxDecorations; i++) d.decorations.Add(new DecorData { x = i % 100, z = i / 100 });
        var e = Assert.Throws<InvalidDataException>(() => LevelData.FromJson(d.ToJson()));
        Assert.Contains("decorations", e.Message);
    }

    [Theory]
    [InlineData("null lists")]
    [InlineData("one spot")]
    [InlineData("far away")]
    [InlineData("200,000 decorations")]
    public void AnOutOfBoundsFileIsLoggedOnceAndTheGeneratedLevelIsPlayed(string kind)
    {
        var root = Path.Combine(Path.GetTempPath(), "zarvine-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        var path = LevelFiles.PathOf(root, 6);
        switch (kind)
        {
            case "null lists":
                File.WriteAllText(path, "{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"rotators\":null,\"enemies\":null,\"decorations\":null}");
                break;
            case "one spot":
                File.WriteAllText(path, "{\"path\":[[1,1,1],[1,1,1],[1,1,1],[1,1,1]]}");
                break;
            case "far away":
                File.WriteAllText(path, "{\"path\":[[0,0,0],[0,0,1e30],[0,0,-1e30],[0,0,1e30]]}");
                break;
            default:
                using (var w = new StreamWriter(path))
                {
                    w.Write("{\"path\":[[0,0,0],[0,0,1],[0,0,2],[0,0,3]],\"decorations\":[");
                    for (int i = 0; i < 200_000; i++) w.Write(i == 0 ? "{\"x\":1}" : ",{\"x\":1}");
                    w.Write("]}");
                }
                break;
        }
        try
        {
            using var engine = new Engine(new EngineOptions { AssetsRoot = root });
            var data = LevelFiles.Load(engine, 6);
            Assert.Equal(LevelGenerator.Generate(6).ToJson(), data.ToJson());
            Assert.Contains("level06.json", Assert.Single(engine.Log.Errors));
            // What the player then gets: the generated level, built and started like any other.
            using var run = new LevelRun(data);
            Assert.False(run.Failed);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ADamagedFileIsLoggedAndTheLevelIsGeneratedInstead()
    {
        var root = Path.Combine(Path.GetTempPath(), "zarvine-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(LevelFiles.PathOf(root, 3), "{ not json");
        try
        {
            using var engine = new Engine(new EngineOptions { AssetsRoot = root });
            var data = LevelFiles.Load(engine, 3);
            Assert.Equal(LevelGenerator.Generate(3).ToJson(), data.ToJson());
            Assert.Contains(engine.Log.Errors, e => e.Contains("level03.json"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheDifficultyCurveLengthensThePathNarrowsTheRoadAndAddsHazards()
    {
        LevelData prev = LevelGenerator.Generate(1);
        foreach (int level in new[] { 21, 41, 61, 81, 91 })
        {
            var d = LevelGenerator.Generate(level);
            Assert.True(d.finishAt > prev.finishAt);
            Assert.True(d.roadWidth < prev.roadWidth);
            Assert.True(d.rotators.Count + d.enemies.Count >= prev.rotators.Count + prev.enemies.Count);
            prev = d;
        }
        Assert.Equal(LevelGenerator.Generate(17).ToJson(), LevelGenerator.Generate(17).ToJson());
        var late = LevelGenerator.Generate(90);
        Assert.Contains(late.enemies, e => e.mover == "playerController");
        Assert.All(late.enemies, e => Assert.True(e.mover != "Movement" || e.span * 2 > 6f));
    }

    [Fact]
    public void TheLevelLabelShowsTheSceneIndexMinusThree()
    {
        using var run = new GameRun(7);
        run.Host.RunFrame();
        var label = run.Engine.FindPath("GameCanvas/0/3")!.GetComponent<Text>()!;
        Assert.Equal("Level 4", label.text);
        Assert.Equal(FontStyle.Bold, label.fontStyle);
        Assert.Equal(new System.Numerics.Vector2(1.91f, -1f), label.shadowOffset);
    }

    [Fact]
    public void TheRunReportIsEmptyOutsideLevels()
    {
        using var run = new GameRun(SceneMap.MainMenu);
        run.Host.RunFrame();
        Assert.Null(LevelRunReport.Describe(run.Engine));
    }

    [Theory]
    [InlineData(1)] // rotating obstacles
    [InlineData(2)] // enemy blocks
    public void EveryPathTheLevelComponentsAddressLandsOnItsObject(int level)
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(level));
        run.Host.RunFrame();
        var e = run.Engine;
        var player = e.FindWithTag("Player")!;
        Assert.NotNull(player.GetComponent<TrailRenderer>());
        Assert.NotNull(player.GetComponent<Collider>());
        Assert.NotNull(SceneAt.Path(player, 0, 0)!.GetComponent<MeshRenderer>());
        Assert.NotNull(SceneAt.Path(player, 2)!.GetComponent<ParticleSystem>());
        Assert.Equal("PlayerParent", SceneAt.Path(player, 3, 0)!.tag);
        Assert.Equal(Level.Characters.Count, SceneAt.Path(player, 3, 0)!.transform.childCount);
        Assert.NotNull(SceneAt.Path(player, 4));
        Assert.NotNull(e.Find("BarFill")!.GetComponent<Image>());
        Assert.NotNull(e.Find("RewardChest")!.GetComponent<Animator>());
        Assert.NotNull(SceneAt.Path(e.Find("RewardChest")!, 0, 2));
        Assert.NotNull(e.Find("Main Camera")!.GetComponent<CamFollower>());
        Assert.NotNull(e.FindFirstObjectOfType<BezierPath>());
        Assert.NotNull(e.FindFirstObjectOfType<finishTrigger>()!.finishParticles);
        var canvas = e.FindPath("Canvas")!;
        Assert.NotNull(SceneAt.Path(canvas, 3)!.GetComponent<Text>());
        Assert.NotNull(SceneAt.Path(e.FindWithTag("GameCanvas")!, 0, 3)!.GetComponent<Text>());
        if (level % 2 == 1)
        {
            Assert.NotEmpty(e.FindObjectsOfType<obstacleRotator>());
            foreach (int i in new[] { 1, 2, 3 }) Assert.NotNull(SceneAt.Path(canvas, 4, i, 0));
            Assert.NotNull(SceneAt.Path(canvas, 4, 4, 1));
            Assert.NotNull(SceneAt.Path(canvas, 4, 12));
        }
        else
        {
            Assert.NotEmpty(e.FindObjectsOfType<EnemyCube>());
            Assert.NotNull(SceneAt.Path(canvas, 4, 2));
            foreach (int i in new[] { 6, 7, 8 }) Assert.NotNull(SceneAt.Path(canvas, 0, i, 0));
        }
    }

    [Fact]
    public void EachCharacterModelHasItsOwnShapeAndColour()
    {
        using var engine = new Engine();
        var parent = new GameObject(engine, "Parent");
        var looks = new HashSet<string>();
        for (int i = 0; i < Level.Characters.Count; i++)
        {
            var model = Level.Characters.Build(engine, parent.transform, i);
            Assert.False(model.activeSelf);
            var parts = new List<MeshRenderer>();
            model.GetComponentsInChildren(parts, includeInactive: true);
            looks.Add(string.Join(",", parts.Select(p => p.shape + "@" + p.transform.localScale + p.transform.localRotation)) + Level.Characters.ColorOf(i));
        }
        Assert.Equal(Level.Characters.Count, looks.Count);
        Assert.Equal(Level.Characters.Count, Level.Characters.Colors.Distinct().Count());
    }
}
