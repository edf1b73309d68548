/*
 * Checks that a preference store gives the same answers in memory, on disk and after its file is
 * opened again, then looks at the SQLite file directly. Each row of the rule table holds a flat
 * list of keys and values, which Apply replays into a store and Check reads back. The file tests
 * declare their TempFolder first, so it is disposed last, after the stores and connections that
 * use it.
 */
using Microsoft.Data.Sqlite;

namespace Zarvine.Platform.Tests.Prefs;

public class PrefStoreTests
{
    // writes in order, then what the key reads as: GetInt with default -1, GetString with default "?", HasKey.
    public static TheoryData<string, object[], string, int, string, bool> TypeRules => new()
    {
        { "absent", [], "Coins", -1, "?", false },
        { "int", ["Coins", 120], "Coins", 120, "?", true },
        { "string", ["1", "Best Tune"], "1", -1, "Best Tune", true },
        { "string replaces int", ["1", 1, "1", "Best Tune"], "1", -1, "Best Tune", true },
        { "int replaces string", ["1", "Best Tune", "1", 1], "1", 1, "?", true },
        { "digits are not parsed", ["n", "42"], "n", -1, "42", true },
        { "empty string is a value", ["name", ""], "name", -1, "", true },
        { "last write wins", ["Coins", 5, "Coins", 0], "Coins", 0, "?", true },
        { "int range low", ["x", int.MinValue], "x", int.MinValue, "?", true },
        { "int range high", ["x", int.MaxValue], "x", int.MaxValue, "?", true },
        { "keys are case-sensitive", ["coins", 9], "Coins", -1, "?", false },
        { "quotes and unicode", ["it's'; DROP TABLE prefs;--", "naïve ☃ \"x\""], "it's'; DROP TABLE prefs;--", -1, "naïve ☃ \"x\"", true },
    };

    [Theory]
    [MemberData(nameof(TypeRules))]
    public void TypeRulesHoldInMemoryOnFileAndAfterReopening(
        string rule, object[] writes, string key, int asInt, string asString, bool has)
    {
        using var dir = new TempFolder();
        var log = new Log();
        // Both stores are closed before the reopening below, so the third check reads what reached
        // the disk.
        using (var memory = PrefStore.InMemory())
        using (var file = PrefStore.Open(dir.Path, log))
        {
            Apply(memory, writes);
            Apply(file, writes);
            Check(memory, "memory");
            Check(file, "file");
        }
        using (var reopened = PrefStore.Open(dir.Path, log))
            Check(reopened, "reopened");
        Assert.Empty(log.Errors);

        void Check(PrefStore store, string where)
        {
            // The defaults double as marks for "not of this kind": after SetString("n", "42"),
            // GetInt must give -1 while GetString gives "42".
            Assert.True(asInt == store.GetInt(key, -1), $"{rule} ({where}): GetInt");
            Assert.True(asString == store.GetString(key, "?"), $"{rule} ({where}): GetString");
            Assert.True(has == store.HasKey(key), $"{rule} ({where}): HasKey");
            // The forms without a default read 0 and "" for anything that is not of their kind.
            Assert.Equal(asInt == -1 ? 0 : asInt, store.GetInt(key));
            // A row cannot store -1 or "?" itself, because the expected value here would turn into
            // 0 or "" and the check would fail.
            Assert.Equal(asString == "?" ? "" : asString, store.GetString(key));
        }
    }

    static void Apply(PrefStore store, object[] writes)
    {
        // Takes two entries at a time, so the array needs an even length. The value's type picks
        // the setter: ["1", 1, "1", "Best Tune"] becomes SetInt, then SetString on the same key.
        for (var i = 0; i < writes.Length; i += 2)
        {
            var key = (string)writes[i];
            if (writes[i + 1] is int n) store.SetInt(key, n);
            else store.SetString(key, (string)writes[i + 1]);
        }
    }

    [Fact]
    public void OpenCreatesTheFolderAWalFileAndSchemaVersion1()
    {
        using var dir = new TempFolder();
        // Neither "a" nor "b" exists yet, so Open has to create both levels.
        var nested = Path.Combine(dir.Path, "a", "b");
        using (var store = PrefStore.Open(nested, new Log()))
        {
            store.SetInt("Coins", 3);
            Assert.True(store.IsSaving);
        }
        // Without pooling, disposing the connection closes the file, so no pooled handle is left
        // when the folder is deleted.
        using var c = new SqliteConnection($"Data Source={Path.Combine(nested, "prefs.db")};Pooling=False");
        c.Open();
        Assert.Equal("wal", Query(c, "PRAGMA journal_mode"));
        // SQLite integers come back as long, hence 1L; a plain 1 would not compare equal as an
        // object.
        Assert.Equal(1L, Query(c, "PRAGMA user_version"));
        Assert.Equal("integer", Query(c, "SELECT typeof(value) FROM prefs WHERE key = 'Coins'"));
    }

    [Fact]
    public void SetsAfterDisposeAreRefusedAndNullIsNoValue()
    {
        var store = PrefStore.InMemory();
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.False(store.HasKey("k"));
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
    }

    internal static object? Query(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
