using System.Text.Json;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class OldSavedGameTests
{
    // Written by the build before the key catalogue (b5cdaf2): the menu, the store, six levels played by the
    // built-in player, then the remaining keys set from the command line. The .json is what sqlite3 read from it.
    const string Saved = "Core/Fixtures/prefs-b5cdaf2";

    static Dictionary<string, object> Expected()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Saved + ".json"));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name,
            p => p.Value.ValueKind == JsonValueKind.Number ? (object)p.Value.GetInt32() : p.Value.GetString()!, StringComparer.Ordinal);
    }

    static string CopyOfSavedGame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvine-old-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.Copy(Saved + ".db", Path.Combine(dir, PrefStore.FileName));
        return dir;
    }

    [Fact]
    public void EveryValueOfAnOlderSavedGameReadsBackThroughTheCatalogue()
    {
        var expected = Expected();
        Assert.Equal(91, expected.Count);
        var dir = CopyOfSavedGame();
        try
        {
            var log = new Log();
            using var prefs = PrefStore.Open(dir, log);
            Assert.Empty(log.Errors);
            Assert.Equal(expected.OrderBy(kv => kv.Key, StringComparer.Ordinal), prefs.Snapshot());

            var otherKind = new List<string>();
            foreach (var (name, value) in expected)
            {
                var key = SavedKeys.Find(name);
                Assert.True(key is not null, $"the catalogue has no key {name}");
                Assert.True(prefs.HasKey(key!));
                switch (key, value)
                {
                    case (IntPrefKey k, int n):
                        Assert.Equal(n, prefs.GetInt(k));
                        break;
                    case (TextPrefKey k, string s):
                        Assert.Equal(s, prefs.GetString(k));
                        break;
                    default:
                        otherKind.Add(name);
                        break;
                }
            }
            // The old --set stored any whole number as an int, a song's name key included; the value stays in the
            // file as it was and reads as no name, as it did then.
            Assert.Equal(new[] { "62" }, otherKind);
            Assert.Equal("", prefs.GetString(SavedKeys.SongName.For(62)));
            Assert.Equal(["62 holds text, not the number 1"], SavedStateRules.Check(prefs.Snapshot()));

            // The game's own readers over it.
            Assert.Equal(123506, Coins.Balance(prefs));
            Assert.Equal(3, prefs.GetInt(StarRecord.KeyFor(SceneMap.SceneOfLevel(6))));
            Assert.Equal(1, prefs.GetInt(SavedKeys.Star.For(7)));
            Assert.False(Settings.IsOn(prefs, Setting.Music));
            Assert.Equal(1, prefs.GetInt(Store.OwnedKey(3)));
            Assert.Equal("Imported: ünï \"q\"", prefs.GetString(SavedKeys.SongName.For(61)));
            Assert.Equal("low", prefs.GetString(SavedKeys.Quality));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheGameStartsOnAnOlderSavedGameAndKeepsWhatItDoesNotChange()
    {
        var expected = Expected();
        var dir = CopyOfSavedGame();
        try
        {
            using (var run = new GameRun(SceneMap.LevelSelection, dir))
            {
                run.Host.RunFrames(30);
                Assert.Equal(SceneMap.LevelSelection, run.Scene);
                Assert.Empty(run.Engine.Log.Errors);
            }
            var log = new Log();
            using var prefs = PrefStore.Open(dir, log);
            Assert.Equal(expected.OrderBy(kv => kv.Key, StringComparer.Ordinal), prefs.Snapshot());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
