/*
 * Checks how PlayerLevels saves, loads, lists and refuses levels, working straight on the file
 * system without running the game. Each test gets a fresh temporary root, with the levels folder
 * as a path below it that does not exist until something makes it. Many tests rely on that: a
 * refused save or a plain read must leave the folder missing or empty. Refusals come back as a
 * result with Ok false and a Reason, and the tests match only a fragment of that reason.
 */
using Zarvine.Game.Level;
using Zarvine.Game.MyLevels;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public sealed class PlayerLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one has its own root and
    /// they cannot see each other's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zarvine-levels-" + Guid.NewGuid().ToString("N"));
    readonly PlayerLevels levels;

    public PlayerLevelsTests()
    {
        Directory.CreateDirectory(root);
        // Only the root is created. The levels folder is left to Save, so its absence later shows
        // that nothing was saved.
        levels = new PlayerLevels(Path.Combine(root, PlayerLevels.FolderName));
    }

    public void Dispose() => Directory.Delete(root, true);

    static LevelData Committed(int n) => LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), n)));

    [Fact]
    public void ASavedLevelLoadsBackAsTheSameLevelAndIsListedByItsName()
    {
        var level = Committed(30);
        var saved = levels.Save("Windy hills", level);
        Assert.True(saved.Ok, saved.Reason);
        Assert.Equal(Path.Combine(levels.Folder, "Windy hills.json"), saved.Path);
        var back = levels.Load("Windy hills");
        Assert.True(back.Ok, back.Reason);
        // Levels are compared by their JSON text, which covers all that the format stores, and not
        // by object identity.
        Assert.Equal(level.ToJson(), back.Level!.ToJson());
        // The file is the level format itself: the game's own loader reads it.
        Assert.Equal(level.ToJson(), LevelData.FromJson(File.ReadAllText(saved.Path!)).ToJson());

        Assert.True(levels.Save("another", Committed(1)).Ok);
        Assert.True(levels.Save("Windy hills", Committed(2)).Ok); // saving again replaces it
        Assert.Equal(Committed(2).ToJson(), levels.Load("Windy hills").Level!.ToJson());
        var list = levels.List();
        // Saved second but listed first: the order is by name without regard to letter case. An
        // ordinal order would put "W" (87) before "a" (97).
        Assert.Equal(["another", "Windy hills"], list.Select(e => e.Name));
        Assert.All(list, e => Assert.True(File.Exists(e.Path)));
        Assert.All(list, e => Assert.Equal(DateTimeKind.Utc, e.Changed.Kind));
        // Nothing but the two levels is left in the folder: no temporary file.
        Assert.Equal(2, Directory.GetFiles(levels.Folder, "*", SearchOption.AllDirectories).Length);
    }

    /// <summary>
    /// Each row pairs a name with a fragment of the reason expected for it. Device names are
    /// refused in either letter case and also with an ending, as in "nul.backup".
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "", "needs a name" },
        { "   ", "needs a name" },
        { new string('a', PlayerLevels.MaxNameLength + 1), "at most" },
        { "../escape", "cannot hold" },
        { "..", "cannot hold" },
        { "a/b", "cannot hold" },
        { "a\\b", "cannot hold" },
        { "/etc/passwd", "cannot hold" },
        { "C:level", "cannot hold" },
        { "what?", "cannot hold" },
        { "tab\there", "control characters" },
        { "line\nbreak", "control characters" },
        { "nul\0", "control characters" },
        { "CON", "device" },
        { "nul.backup", "device" },
        { "com1", "device" },
        { "LPT9", "device" },
        { " leading", "begin or end" },
        { "trailing.", "begin or end" },
        { ".hidden", "begin or end" },
        // Theory data cannot carry half a character: the test puts it in.
        { "broken<half>", "broken character" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void ABadNameIsRefusedWithItsReasonAndWritesNothing(string name, string reason)
    {
        // Puts in a lone high surrogate, half of a pair, which is no valid character by itself.
        name = name.Replace("<half>", "\ud800", StringComparison.Ordinal);
        var r = levels.Save(name, Committed(1));
        Assert.False(r.Ok);
        Assert.Contains(reason, r.Reason);
        Assert.False(levels.Load(name).Ok);
        // A missing folder and an empty one both pass; only an entry inside it would mean that the
        // refused save wrote something.
        Assert.False(Directory.Exists(levels.Folder) && Directory.EnumerateFileSystemEntries(levels.Folder).Any());
        // Nor anything beside the folder, where a name leading out of it would have written.
        Assert.Equal([levels.Folder], Directory.GetFileSystemEntries(root).Where(e => e != levels.Folder).DefaultIfEmpty(levels.Folder));
    }

    [Fact]
    public void GoodNamesOfEveryKindAreTaken()
    {
        // Several names sit just inside the rules: "COM10" and "console" only resemble device
        // names, inner dots and spaces are allowed, and the last name has exactly the greatest
        // length.
        foreach (var name in new[] { "a", "Level 7", "Star7", "my.level v2", "Über-Strecke", "трасса", "山道", "🎵 beats", "COM10", "console", new string('x', PlayerLevels.MaxNameLength) })
        {
            var r = levels.Save(name, Committed(1));
            Assert.True(r.Ok, $"{name}: {r.Reason}");
            Assert.True(levels.Load(name).Ok, name);
        }
        // All 11 names must be listed as separate levels, so none replaced another.
        Assert.Equal(11, levels.List().Count);
    }

    public static TheoryData<string, string> RefusedLevels()
    {
        var d = new TheoryData<string, string>();
        // Spoils a fresh copy of level 1 and stores it as JSON text, so the rows do not affect one
        // another. The reason comes first here but second in the row.
        void Add(string reason, Action<LevelData> spoil)
        {
            var l = LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), 1)));
            spoil(l);
            d.Add(l.ToJson(), reason);
        }
        // A path of joined cubic curves has 3k + 1 points, such as 7 for two curves; taking one
        // out leaves 6, which fits no k.
        Add("3k + 1 control points", l => l.path.RemoveAt(1));
        Add("not on the road", l => l.finishAt = 5_000);
        Add("unknown kind", l => l.kind = "lasers");
        Add("road width", l => l.roadWidth = 0);
        // 450 rotators with 6 arms each make 2700 arms, enough to pass the limit on drawn parts.
        Add("drawn parts", l =>
        {
            for (int i = 0; i < 450; i++) l.rotators.Add(new RotatorData { at = 10, arms = 6, armLength = 20, rotationSpeed = 1, height = 1, armWidth = 0.3f });
        });
        // At speed 0 the arms stay where they are, so a blocked lane would never open.
        Add("never leaves the lane clear", l => l.rotators.Add(new RotatorData { at = 10, arms = 6, armLength = 5, rotationSpeed = 0, height = 0.5f, armWidth = 2 }));
        Add("speed 0", l => l.enemies.Add(new EnemyData { at = 10, mover = "playerController", speed = 0, span = 1, size = 1 }));
        return d;
    }

    [Theory]
    [MemberData(nameof(RefusedLevels))]
    public void ALevelTheLoaderRefusesIsNotSavedAndTheReasonIsItsOwn(string json, string reason)
    {
        // The level as an editor may hold it: read without the loader's checks.
        var level = System.Text.Json.JsonSerializer.Deserialize<LevelData>(json)!;
        var r = levels.Save("spoilt", level);
        Assert.False(r.Ok);
        Assert.Contains(reason, r.Reason);
        Assert.False(Directory.Exists(levels.Folder) && Directory.EnumerateFileSystemEntries(levels.Folder).Any());

        // The same level as a file from elsewhere is refused for the same reason.
        string file = Path.Combine(root, "spoilt.json");
        File.WriteAllText(file, json);
        var read = PlayerLevels.ReadFile(file);
        Assert.False(read.Ok);
        Assert.Contains(reason, read.Reason);
    }

    [Fact]
    public void AFileFromElsewhereIsReadOrRefusedWithTheReason()
    {
        string good = Path.Combine(root, "from a friend.json");
        File.WriteAllText(good, Committed(30).ToJson());
        var r = PlayerLevels.ReadFile(good);
        Assert.True(r.Ok, r.Reason);
        Assert.Equal(Committed(30).ToJson(), r.Level!.ToJson());

        string big = Path.Combine(root, "big.json");
        // One byte over the limit, as each space takes one byte in UTF-8. The reason must be the
        // size, though the content is no valid JSON either.
        File.WriteAllText(big, new string(' ', LevelFiles.MaxFileBytes + 1));
        string notJson = Path.Combine(root, "song.json");
        File.WriteAllText(notJson, "ID3 this is no level");
        // The root stands in as a path to a folder, and /dev/zero, on systems that have it, is a
        // device whose reading would never end.
        foreach (var (path, reason) in new[]
        {
            (big, "larger than 1 MB"), (notJson, "not valid"), (root, "folder"), (Path.Combine(root, "missing.json"), "no such file"),
            ("/dev/zero", "not a regular file"),
        })
        {
            var bad = PlayerLevels.ReadFile(path);
            Assert.False(bad.Ok, path);
            Assert.Contains(reason, bad.Reason);
        }
        // Reading never copies anything into the player's levels.
        Assert.False(Directory.Exists(levels.Folder));
    }

    [Fact]
    public void NamesThatDifferOnlyInLetterCaseAreOneLevel()
    {
        Assert.True(levels.Save("Hills", Committed(1)).Ok);
        // Saving under the very same name replaces a level, but a name that differs only in case
        // is refused. The reason quotes the existing name, and that level keeps its content.
        var r = levels.Save("hills", Committed(2));
        Assert.False(r.Ok);
        Assert.Contains("\"Hills\"", r.Reason);
        Assert.Equal(Committed(1).ToJson(), levels.Load("Hills").Level!.ToJson());
    }

    [Fact]
    public void AStaleTemporaryFileIsClearedAndNeverListed()
    {
        // The folder is made by hand so that leftovers can lie in it before the first save.
        Directory.CreateDirectory(levels.Folder);
        File.WriteAllText(Path.Combine(levels.Folder, ".0123456789ab.tmp"), "{ half a le");
        File.WriteAllText(Path.Combine(levels.Folder, "CON.json"), Committed(1).ToJson()); // put there by hand: not a name the game takes
        Assert.Empty(levels.List());
        Assert.True(levels.Save("kept", Committed(1)).Ok);
        // The save cleared the temporary file, and CON.json still does not show up among the
        // levels.
        Assert.Equal(["kept"], levels.List().Select(e => e.Name));
        Assert.False(File.Exists(Path.Combine(levels.Folder, ".0123456789ab.tmp")));
    }
}
