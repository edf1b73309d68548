/*
 * Guards the level files from disk to play: the committed levels are read, solved and tried with
 * blind play, damaged ones must be refused by LevelData.FromJson, and LevelFiles.Load must then
 * log the fault and hand over the generated level. The checks themselves are tried on roads whose
 * answer is known beforehand. Further tests hold the generator, the chart and the built scene to
 * their rules. Two of the tests over the whole set collect their complaints in a list and assert
 * it empty at the end, so one run names every bad level.
 */
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class LevelFileTests
{
    /// <summary>
    /// Every committed level, checked side by side in workers of their own: the built-in player
    /// finishes it, also when it starts a frame or a moment late, and, from level 3 on, no blind play
    /// finishes it: no single press held to the end (wherever in the first 3 seconds it starts), no
    /// steady rhythm, no seeded random tapper and no hold with one release of any start and length.
    /// </summary>
    [Fact]
    public void EveryCommittedLevelIsFinishedByTheBuiltInPlayerAndByNoBlindPlayFromLevelThree()
    {
        var root = Assets.LocateRoot();
        var files = Enumerable.Range(1, SceneMap.LevelCount).Select(l => LevelFiles.PathOf(root, l)).ToList();
        Assert.All(files, f => Assert.True(File.Exists(f), f + " is missing"));
        // The random tappers and the release sweep cost most of the suite's time: the short form runs them
        // on every eighth level from 3 (the generator ran them on all when it kept each level), the long
        // form (ZARVINE_LEVEL_CHECKS=all) on every level.
        bool all = Environment.GetEnvironmentVariable("ZARVINE_LEVEL_CHECKS") == "all";
        // i counts from 0, so the level is i + 1 and the full checks fall on 3, 11, 19 and so on.
        // Levels 1 and 2 give remainders of -2 and -1 and take the short form. A request is the
        // file's path, with QuickCheck on a second line when the costly sweeps are to be left out.
        var requests = files.Select((f, i) => all || (i + 1 - 3) % 8 == 0 ? f : f + "\n" + LevelChecks.QuickCheck).ToList();
        var problems = new List<string>();
        foreach (var answer in new CheckWorkers().CheckLevels(requests))
        {
            // The answer carries its own level number, so the messages do not depend on the order
            // in which the workers reply.
            var c = System.Text.Json.JsonSerializer.Deserialize<LevelChecks.Checked>(answer)!;
            if (!c.finished) problems.Add($"level {c.level}: the built-in player did not finish ({c.progress:P0})");
            // This loop wants the lists empty on each level, 1 and 2 included, so any exemption
            // for those two has to be made by the workers.
            if (c.heldStartsThatFinish.Length > 0) problems.Add($"level {c.level}: held from {string.Join(", ", c.heldStartsThatFinish)} s it is finished");
            if (c.rhythmsThatFinish.Length > 0) problems.Add($"level {c.level}: the rhythms {string.Join(", ", c.rhythmsThatFinish)} finish it");
            if (c.tappersThatFinish.Length > 0) problems.Add($"level {c.level}: the random tappers {string.Join(", ", c.tappersThatFinish)} finish it");
            if (c.releasesThatFinish.Length > 0) problems.Add($"level {c.level}: one release at {string.Join(", ", c.releasesThatFinish)} s finishes it");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void TheChecksSeeALevelThatAsksNothing()
    {
        // An empty straight road: every press, rhythm and blind tapper gets through.
        var open = LevelRun.Straight(60, level: 5);
        // On an open road the number that finishes must equal the number tried. A check that
        // skipped some of its plays, or could not see a finish, would otherwise pass the committed
        // levels without testing them.
        Assert.Equal(61, LevelChecks.HeldPressesThatFinish(open).Count);
        Assert.Equal(LevelChecks.Rhythms.Length, LevelChecks.RhythmsThatFinish(open).Count);
        Assert.Equal(LevelChecks.RandomTappers, LevelChecks.RandomTappersThatFinish(open).Count);
        Assert.True(LevelChecks.BlindPlayFinishes(open));
        Assert.True(LevelChecks.Play(open, new AutoPlayer()).finished);
        // A fan hanging still across the lane: nothing gets through, the built-in player waits before it.
        var shut = LevelRun.Straight(60, level: 5);
        shut.rotators.Add(LevelRun.StillFan(30));
        Assert.Empty(LevelChecks.HeldPressesThatFinish(shut));
        Assert.Empty(LevelChecks.OneReleasesThatFinish(shut));
        Assert.Empty(LevelChecks.RandomTappersThatFinish(shut));
        // The player would wait here for good, so the play is cut off at 20. Both flags false
        // means it neither ran into the arm nor got past it.
        var v = LevelChecks.Play(shut, new AutoPlayer(), 20);
        Assert.False(v.finished || v.failed);
    }

    [Fact]
    public void OneWaitIsFoundByTheReleaseSweepAndTwoAreNot()
    {
        // A fan whose arm swings down across the lane while any held press would pass under it and
        // away again some seconds later: no held press gets through, one long release does.
        var once = LevelRun.Straight(80, level: 5);
        // From 213 the arm has 57 degrees to turn before it hangs straight down at 270.
        once.rotators.Add(SlowFan(40, 0.195f, 213));
        Assert.Empty(LevelChecks.HeldPressesThatFinish(once));
        var releases = LevelChecks.OneReleasesThatFinish(once);
        Assert.NotEmpty(releases);
        Assert.All(releases, r => Assert.True(r.length >= 3f, $"{r}"));
        Assert.True(LevelChecks.BlindPlayFinishes(once));
        // A second such fan further on, across the lane when the one wait brings the runner there: a
        // second wait is needed, and the built-in player makes it.
        var twice = LevelRun.Straight(130, level: 5);
        twice.rotators.Add(SlowFan(40, 0.195f, 213));
        // The second arm has 103.6 degrees to go at a lower speed: 103.6 / 0.14 is 740 against 57
        // / 0.195, about 292, so it hangs down roughly two and a half times as late as the first.
        twice.rotators.Add(SlowFan(100, 0.14f, 166.4f));
        Assert.Empty(LevelChecks.OneReleasesThatFinish(twice));
        // The pattern also fails on null, so a level for which no measure comes back does not
        // count as solved.
        Assert.True(LevelChecks.MeasureWithBuiltInPlayer(twice) is { stops: >= 2 });
    }

    /// <summary>One arm turning the positive way from <paramref name="angle"/> (270 hangs straight down).</summary>
    static RotatorData SlowFan(float at, float speed, float angle) =>
        new() { at = at, arms = 1, rotationSpeed = speed, startAngle = angle, clockwise = true };

    [Fact]
    public void TheGroundLiesUnderTheRoadOnEveryCommittedLevel()
    {
        // Dips take the road below the base height; a ground left at that height hid the road there.
        var problems = new List<string>();
        for (int level = 1; level <= SceneMap.LevelCount; level++)
        {
            // Read with FromJson and not LevelFiles.Load, which would put a generated level in
            // place of a damaged file and hide the damage.
            var data = LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), level)));
            using var run = new LevelRun(data);
            float ground = run.Engine.Find("Ground")!.transform.position.Y;
            var tiles = run.Engine.Find("Tiles")!;
            // Mesh vertices are local to the object, so each is taken to world space before its
            // height is compared with the ground's.
            float lowest = tiles.GetComponent<MeshRenderer>()!.mesh!.vertices.Min(v => tiles.transform.TransformPoint(v).Y);
            if (ground >= lowest) problems.Add($"level {level}: ground at {ground:0.00}, road down to {lowest:0.00}");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void EveryCommittedLevelFileReadsAndMatchesItsNumberAndKind()
    {
        var root = Path.Combine(Assets.LocateRoot(), "levels");
        Assert.True(Directory.Exists(root), root);
        for (int level = 1; level <= SceneMap.LevelCount; level++)
        {
            var data = LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), level)));
            Assert.Equal(level, data.level);
            Assert.Equal(level % 2 == 1 ? LevelData.KindRotators : LevelData.KindEnemies, data.kind);
            Assert.True(data.rotators.Count + data.enemies.Count >= 3, $"level {level}");
        }
    }

    /// <summary>
    /// Assert.Throws accepts the exact type only: a JsonException from the cut-off first case or a
    /// NullReferenceException from a null list would fail, so FromJson has to turn each kind of
    /// damage into InvalidDataException. Many cases share one plain four-point path and spoil a
    /// single thing, which keeps the reason for the refusal narrow.
    /// </summary>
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
        // The loop runs up to and including MaxDecorations, which leaves a list that started
        // within the limit exactly one over it. Entry 250 lands at x 50, z 2: the grid keeps the
        // coordinates small so that only the count is out of bounds.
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
        // A fresh name for each case keeps cases and parallel test runs out of each other's
        // folders.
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
            // The 200,000 case lands here, and so would a new kind added above without a case of
            // its own.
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
            // Exactly one error: neither silence nor a line for each bad entry will do.
            Assert.Contains("level06.json", Assert.Single(engine.Log.Errors));
            // What the player then gets: the generated level, built and started like any other.
            using var run = new LevelRun(data);
            Assert.False(run.Failed);
        }
        finally
        {
            // The engine and the run declared in the try block are disposed before this, and a
            // failed assert still cleans up.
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
    public void GeneratedLevelsClimbBendBothWaysAndDifferFromTheirNeighbours()
    {
        LevelData prev = LevelGenerator.Generate(1);
        // Two calls with the same number must give the same text; the fallback tests above compare
        // against a second Generate and rest on this.
        Assert.Equal(LevelGenerator.Generate(17).ToJson(), LevelGenerator.Generate(17).ToJson());
        var paces = new List<float>();
        for (int level = 2; level <= SceneMap.LevelCount; level++)
        {
            var d = LevelGenerator.Generate(level);
            var pts = d.ControlPoints();
            Assert.NotEqual(prev.theme, d.theme);
            Assert.NotEqual(prev.kind, d.kind);
            if (level >= 3)
            {
                Assert.True(pts.Max(p => p.Y) - pts.Min(p => p.Y) > 0.5f, $"level {level} is flat");
                // The turn between successive stretches of road, in degrees: some to the left, some to the right.
                var anchors = pts.Where((_, i) => i % 3 == 0).ToList();
                // Every third control point is an anchor the road passes through, the two between
                // are handles. Only inner anchors have a stretch on both sides, so five anchors
                // give turns at 1, 2 and 3.
                var turns = Enumerable.Range(1, anchors.Count - 2).Select(i =>
                {
                    var a = anchors[i] - anchors[i - 1];
                    var b = anchors[i + 1] - anchors[i];
                    // Cross product against dot product in the ground plane, height left out. From
                    // a = (X 0, Z 1) to b = (X 1, Z 1) both are 1, which gives 45 degrees, so for
                    // a road heading along +Z a positive angle turns towards +X.
                    return MathF.Atan2(a.Z * b.X - a.X * b.Z, a.X * b.X + a.Z * b.Z) * 180f / MathF.PI;
                }).ToList();
                Assert.True(turns.Min() < -5f && turns.Max() > 5f, $"level {level} bends one way only");
            }
            var shuttles = d.enemies.Where(e => e.mover is "Movement" or "Movement1").ToList();
            // Levels without such enemies add nothing, so the slices below take the first and last
            // five entries that exist, not necessarily five neighbouring levels.
            if (shuttles.Count > 0) paces.Add(shuttles.Average(e => e.speed));
            prev = d;
        }
        Assert.True(paces[^5..].Average() > paces[..5].Average() * 1.5f);
        // Levels a round of themes apart never look alike: theme or landmark differs.
        for (int level = 11; level <= SceneMap.LevelCount; level++)
        {
            var (a, b) = (Themes.Of(LevelGenerator.Generate(level - 10).theme), Themes.Of(LevelGenerator.Generate(level).theme));
            // A shared theme is allowed with another landmark and the other way round; only the
            // pair may not repeat ten levels on.
            Assert.False(a.name == b.name && a.landmark == b.landmark, $"levels {level - 10} and {level} share {a.name} and its {a.landmark}");
        }
        Assert.True(Themes.All.Length >= 8);
        Assert.Equal(Themes.All.Length, Themes.All.Select(t => t.landmark + string.Join(",", t.sides)).Distinct().Count());
        var late = Enumerable.Range(80, 12).Select(l => LevelGenerator.Generate(l)).ToList();
        Assert.Contains(late.SelectMany(d => d.enemies), e => e.mover is "animrotate" or "PlayerRotate");
        Assert.Contains(late.SelectMany(d => d.enemies), e => e.offset != 0);
        Assert.All(late.SelectMany(d => d.enemies), e => Assert.True(e.mover != "Movement" || e.span * 2 > 6f));
    }

    [Fact]
    public void TheChartIsAPngOfOurOwn()
    {
        var m = Enumerable.Range(1, 91).Select(i => new LevelChecks.Measure(20 + i * 0.1f, 18, i / 10, 1f)).ToArray();
        var png = LevelSet.Chart(m);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // The end chunk's checksum is fixed: a wrong CRC would show here.
        Assert.Equal(new byte[] { 0xAE, 0x42, 0x60, 0x82 }, png[^4..]);
        // The standard check value of CRC-32 for these nine digits, which tests the routine apart
        // from the chart.
        Assert.Equal(0xCBF43926u, Png.Crc32("123456789"u8));
        var (width, height, _) = Png.Decode(png); // our own reader takes it back
        Assert.True(width > 0 && height > 0);
        Assert.Contains("| 91 |", LevelSet.Table(m));
    }

    [Fact]
    public void TheLevelLabelShowsTheSceneIndexMinusThree()
    {
        // 7 is a scene index, not a level number: 7 - 3 gives Level 4.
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

    /// <summary>
    /// The level's components reach their objects by child index, so a child added or moved in the
    /// builder sends them to the wrong object, which no compiler would notice. Each path is walked
    /// here on a built scene; Path(player, 3, 0) is the first child of the player's fourth child.
    /// </summary>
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
            // The star slots are children 1 to 3 of Canvas/4 here and 6 to 8 of Canvas/0 on enemy
            // levels. Each needs a child 0, the part that is switched on when the star is earned.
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
            // Build returns the model switched off, so without includeInactive the list could come
            // back empty and the looks would differ by colour alone.
            model.GetComponentsInChildren(parts, includeInactive: true);
            // The key holds shape, scale, rotation and colour but no position: two characters
            // whose parts only sit in different places count as the same.
            looks.Add(string.Join(",", parts.Select(p => p.shape + "@" + p.transform.localScale + p.transform.localRotation)) + Level.Characters.ColorOf(engine, i));
        }
        Assert.Equal(Level.Characters.Count, looks.Count);
        Assert.Equal(Level.Characters.Count, Level.Characters.Of(engine).Select(c => c.color).Distinct().Count());
    }
}
