/*
 * Pins what PrefStore does when prefs.db or its folder cannot be used as it stands. A damaged file
 * is moved aside and replaced by a fresh one; a newer version, an unwritable folder or a full disk
 * leaves the file in place and keeps changes in memory, to be written later where that becomes
 * possible. The tests prepare the trouble, often with raw SQL on a connection of their own, then
 * check the store's answers, the single expected log line, and usually the files or a store opened
 * afterwards.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace Zarvine.Platform.Tests.Prefs;

public class PrefStoreDamageTests
{
    /// <summary>
    /// A name added here needs its case in MakeDamaged. That switch has no default, so without one
    /// no file is made and the test fails when it reads prefs.db.
    /// </summary>
    public static TheoryData<string> DamageKinds => new() { "garbage", "text", "header then garbage", "truncated", "foreign table", "table without a key column" };

    // Writes a damaged prefs.db of the given kind into the folder.
    static void MakeDamaged(string kind, TempFolder dir)
    {
        var file = dir.File("prefs.db");
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes in each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(file, bytes);
                break;
            case "text":
                File.WriteAllText(file, "Coins=120\nMusic=1\n");
                break;
            case "header then garbage":
                var page = new byte[4096];
                new Random(8).NextBytes(page);
                // These 16 bytes are the start of a real SQLite file, so a look at the header
                // alone finds nothing wrong and the damage shows only further in.
                Encoding.ASCII.GetBytes("SQLite format 3\0").CopyTo(page, 0);
                File.WriteAllBytes(file, page);
                break;
            case "truncated":
                // 400 values of 200 characters are about 80 kB, enough for many pages, so cutting
                // the file in half leaves a good beginning that refers to missing pages.
                using (var store = PrefStore.Open(dir.Path, new Log()))
                    for (var i = 0; i < 400; i++) store.SetString($"song{i}", new string('x', 200));
                var whole = File.ReadAllBytes(file);
                File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
                break;
            case "foreign table":
                // A sound database whose prefs table has other columns: the damage lies in the
                // schema, not in the bytes.
                Sql(file, "CREATE TABLE prefs (name TEXT, amount REAL); INSERT INTO prefs VALUES ('a', 1.5)");
                break;
            case "table without a key column":
                // Column names and version fit, but key has no primary key or unique constraint,
                // so one key could have several rows.
                Sql(file, "CREATE TABLE prefs (key, value); INSERT INTO prefs VALUES ('Coins', 5); PRAGMA user_version = 1");
                break;
        }
    }

    static void Sql(string file, string sql)
    {
        // Without pooling, disposing really closes the file; a pooled connection could keep it
        // open while the store or the test uses it.
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        PrefStoreTests.Query(c, sql);
    }

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void ADamagedFileIsMovedAsideLoggedOnceAndAFreshStoreWorks(string kind)
    {
        using var dir = new TempFolder();
        MakeDamaged(kind, dir);
        // Taken before the store opens, to prove later that the file moved aside kept its exact
        // bytes.
        var original = File.ReadAllBytes(dir.File("prefs.db"));
        var log = new Log();

        using (var store = PrefStore.Open(dir.Path, log))
        {
            Assert.True(store.IsSaving);
            // The truncated file did hold song0, so its absence shows that the new store starts
            // empty instead of salvaging rows.
            Assert.False(store.HasKey("song0"));
            store.SetInt("Coins", 50);
        }

        var error = Assert.Single(log.Errors);
        Assert.Contains("damaged", error);
        Assert.Contains("prefs.db.damaged-1", error);
        Assert.Equal(original, File.ReadAllBytes(dir.File("prefs.db.damaged-1")));
        // Opening again with the same log proves that the replacement is a sound file and adds no
        // second error.
        using (var again = PrefStore.Open(dir.Path, log))
            Assert.Equal(50, again.GetInt("Coins"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void MovingAsideTakesTheFirstFreeNumberAndTheWalAndShmFilesGoAlong()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.db.damaged-1"), "older");
        // Number 2 has only a -wal file, yet it counts as taken: moving there would collide with
        // the older one. The first number with no such leftover is 3.
        File.WriteAllText(dir.File("prefs.db.damaged-2-wal"), "older wal");
        File.WriteAllText(dir.File("prefs.db"), "not a database, clearly not");
        // Left behind, this file would lie beside the fresh prefs.db under the name of that
        // database's own WAL.
        File.WriteAllText(dir.File("prefs.db-wal"), "wal of the damaged file");
        File.WriteAllText(dir.File("prefs.db-shm"), "shm of the damaged file");
        var log = new Log();

        using (var store = PrefStore.Open(dir.Path, log))
            store.SetString("1", "Best Tune");

        Assert.Contains("prefs.db.damaged-3", Assert.Single(log.Errors));
        Assert.Equal("older", File.ReadAllText(dir.File("prefs.db.damaged-1")));
        Assert.Equal("not a database, clearly not", File.ReadAllText(dir.File("prefs.db.damaged-3")));
        Assert.Equal("wal of the damaged file", File.ReadAllText(dir.File("prefs.db.damaged-3-wal")));
        // The -shm is only an index that SQLite rebuilds on reading; it goes along, its bytes need not stay.
        Assert.True(File.Exists(dir.File("prefs.db.damaged-3-shm")));
        using var fresh = PrefStore.Open(dir.Path, log);
        Assert.Equal("Best Tune", fresh.GetString("1"));
    }

    [Fact]
    public void AFileFromANewerVersionIsLeftUntouched()
    {
        using var dir = new TempFolder();
        using (var store = PrefStore.Open(dir.Path, new Log())) store.SetInt("Coins", 70);
        using (var c = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False"))
        {
            c.Open();
            // The store accepts files with user_version 1, so 2 marks a format it does not know.
            PrefStoreTests.Query(c, "PRAGMA user_version = 2");
        }
        var before = File.ReadAllBytes(dir.File("prefs.db"));
        var log = new Log();

        using (var store = PrefStore.Open(dir.Path, log))
        {
            Assert.False(store.IsSaving);
            // Set and get must keep working for this run although nothing may reach the file.
            store.SetInt("Coins", 1);
            Assert.Equal(1, store.GetInt("Coins"));
        }

        Assert.Contains("newer version", Assert.Single(log.Errors));
        // The store is closed by now, so the comparison also covers anything that closing might
        // have written.
        Assert.Equal(before, File.ReadAllBytes(dir.File("prefs.db")));
        Assert.False(File.Exists(dir.File("prefs.db.damaged-1")));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsLoggedOnceAndPlayGoesOnInMemory()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain-file"), "");
        var log = new Log();

        // A path below a plain file can be created by nobody, root included.
        using var store = PrefStore.Open(Path.Combine(dir.Path, "plain-file", "zarvine"), log);
        store.SetInt("Coins", 20);
        store.SetString("1", "Best Tune");
        store.SetInt("Coins", 40);

        Assert.Equal(40, store.GetInt("Coins"));
        Assert.Equal("Best Tune", store.GetString("1"));
        Assert.False(store.IsSaving);
        Assert.Contains("cannot create the data folder", Assert.Single(log.Errors));
    }

    [UnwritableFolderFact]
    public void AReadOnlyFolderIsLoggedOnceAndPlayGoesOnWithTheSavedValues()
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        using (var store = PrefStore.Open(data, new Log())) store.SetInt("Coins", 120);
        // TryLock gives null and a reason when the folder cannot be locked. Throwing then keeps
        // the test from running against a writable folder and proving nothing.
        using (var locked = UnwritableFolder.TryLock(data, out var why) ?? throw new InvalidOperationException(why))
        {
            var log = new Log();
            // Declared inside the locked block, the store is disposed before the lock, so closing
            // with unsaved changes also happens while the folder refuses writes and must not
            // throw.
            using var store = PrefStore.Open(data, log);
            Assert.Equal(120, store.GetInt("Coins"));
            store.SetInt("Coins", 170);
            store.SetInt("Music", 0);
            Assert.Equal(170, store.GetInt("Coins"));
            Assert.Equal(0, store.GetInt("Music"));
            Assert.False(store.IsSaving);
            Assert.Contains("cannot write", Assert.Single(log.Errors));
        }

        // Writable again: the file was never taken for damage, and it opens cleanly.
        Assert.Equal(new[] { "prefs.db" }, Directory.GetFiles(data, "prefs.db*").Select(Path.GetFileName).Where(f => !f!.EndsWith("-wal") && !f.EndsWith("-shm")));
        var after = new Log();
        using var reopened = PrefStore.Open(data, after);
        Assert.True(reopened.IsSaving);
        Assert.Empty(after.Errors);
    }

    [Fact]
    public void ChangesMadeWhileTheFolderWasReadOnlyAtStartAreWrittenOnceItTakesWritesAgain()
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        using (var first = PrefStore.Open(data, new Log())) first.SetInt("Coins", 120);
        var log = new Log();
        // Declared outside the block and without using, because this store must outlive the lock;
        // it is disposed by hand below, before the file is opened again.
        PrefStore store;
        using (var locked = UnwritableFolder.TryLock(data, out var why) ?? throw new InvalidOperationException(why))
        {
            store = PrefStore.Open(data, log);
            store.SetInt("Coins", 170);
            store.SetInt("Music", 0);
            Assert.False(store.IsSaving);
        }
        // The same run goes on: the next change, or at the latest the close, writes what was kept in memory.
        store.SetString("lastsong", "Neon Harbour");
        store.Dispose();
        Assert.Single(log.Errors);

        using var reopened = PrefStore.Open(data, new Log());
        Assert.Equal(170, reopened.GetInt("Coins"));
        // The default of 1 tells a saved 0 from a missing key.
        Assert.Equal(0, reopened.GetInt("Music", 1));
        Assert.Equal("Neon Harbour", reopened.GetString("lastsong"));
    }

    [Fact]
    public void AFullDiskIsLoggedOnceAndTheValuesWrittenMeanwhileAreSavedOnceThereIsRoom()
    {
        using var dir = new TempFolder();
        var log = new Log();
        SqliteConnection? connection = null;
        var big = new string('x', 3000);

        // SQLite's page limit gives the same SQLITE_FULL a full disk gives.
        using (var store = PrefStore.Open(dir.Path, log, c =>
               {
                   // SQLite keeps max_page_count per connection, so the limit can be set and later
                   // lifted only through the store's own connection.
                   connection = c;
                   var pages = Convert.ToInt64(PrefStoreTests.Query(c, "PRAGMA page_count"));
                   // Two spare pages are soon used up by 20 values of 3000 characters, so the
                   // later sets run into the limit.
                   PrefStoreTests.Query(c, $"PRAGMA max_page_count = {pages + 2}");
               }))
        {
            for (var i = 0; i < 20; i++) store.SetString($"song{i}", big);
            store.SetInt("Coins", 90);
            Assert.True(store.UnsavedCount > 0);
            // One of the last values written, set after the room ran out, must be answered from
            // memory.
            Assert.Equal(big, store.GetString("song19"));
            Assert.Equal(90, store.GetInt("Coins"));
            Assert.Contains("cannot write", Assert.Single(log.Errors));

            PrefStoreTests.Query(connection!, "PRAGMA max_page_count = 100000");
            // One successful set must carry the whole backlog with it, not just its own key.
            store.SetInt("Music", 1);
            Assert.Equal(0, store.UnsavedCount);
        }

        using var reopened = PrefStore.Open(dir.Path, log);
        for (var i = 0; i < 20; i++) Assert.Equal(big, reopened.GetString($"song{i}"));
        Assert.Equal(90, reopened.GetInt("Coins"));
        Assert.Equal(1, reopened.GetInt("Music"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void RowsWithoutAUsableKeyAreSkippedWithOneLineAndTheOtherValuesAreKept()
    {
        using var dir = new TempFolder();
        // A plain rowid table lets its primary key hold NULL; another program wrote these rows.
        Sql(dir.File("prefs.db"), "CREATE TABLE prefs (key TEXT PRIMARY KEY, value); PRAGMA user_version = 1;" +
                                  "INSERT INTO prefs VALUES ('Coins', 120), (NULL, 5), (x'00ff', 6), ('1', 'Best Tune')");
        var log = new Log();

        using (var store = PrefStore.Open(dir.Path, log))
        {
            Assert.True(store.IsSaving);
            Assert.Equal(120, store.GetInt("Coins"));
            Assert.Equal("Best Tune", store.GetString("1"));
            store.SetInt("Coins", 170);
        }

        // The two are the NULL key and the blob key x'00ff'; the rows for Coins and 1 have usable
        // text keys.
        Assert.Contains("skipped 2 saved rows", Assert.Single(log.Errors));
        // Unusable rows alone must not make the store treat the whole file as damaged.
        Assert.False(File.Exists(dir.File("prefs.db.damaged-1")));
        using var again = PrefStore.Open(dir.Path, new Log());
        Assert.Equal(170, again.GetInt("Coins"));
    }

    [Theory]
    [InlineData("on the next set")]
    [InlineData("on closing")]
    public void ADiskFullAtStartIsWrittenToOnceItTakesWritesAgain(string when)
    {
        using var dir = new TempFolder();
        using (var first = PrefStore.Open(dir.Path, new Log()))
        {
            first.SetInt("Coins", 120);
            first.SetString("1", "Best Tune");
        }
        var log = new Log();
        var full = true;
        // Setting up the connection fails as a full disk makes it fail, until there is room again.
        Action<SqliteConnection> tune = _ =>
        {
            // 13 is SQLite's code for a full disk. The exception comes on each setup until the
            // flag is cleared, so an early retry fails as well.
            if (full) throw new SqliteException("database or disk is full", 13);
        };

        using (var store = PrefStore.Open(dir.Path, log, tune))
        {
            // With no wait between attempts, the very next set may reopen the file; a longer
            // interval could let that set pass without trying.
            store.ReopenInterval = TimeSpan.Zero;
            Assert.False(store.IsSaving);
            // The saved value must be readable even though setting up the connection for writing
            // failed.
            Assert.Equal(120, store.GetInt("Coins"));
            store.SetInt("Coins", 170);
            store.SetString("2", "Other Tune");
            Assert.False(store.IsSaving);
            // Coins and 2 are waiting; the values loaded from the file do not count as unsaved.
            Assert.Equal(2, store.UnsavedCount);

            full = false;
            // In the other case no set follows once there is room, so only disposing the store can
            // write the two values.
            if (when == "on the next set")
            {
                store.SetInt("Music", 1);
                Assert.True(store.IsSaving);
                Assert.Equal(0, store.UnsavedCount);
                Assert.Equal(170, store.GetInt("Coins"));
            }
        }

        Assert.Contains("cannot write", Assert.Single(log.Errors));
        using var reopened = PrefStore.Open(dir.Path, log);
        Assert.Equal(170, reopened.GetInt("Coins"));
        Assert.Equal("Best Tune", reopened.GetString("1"));
        Assert.Equal("Other Tune", reopened.GetString("2"));
        // Music is set in one case only; in the other the key is missing and GetInt falls back to
        // 0.
        Assert.Equal(when == "on the next set" ? 1 : 0, reopened.GetInt("Music"));
        Assert.Single(log.Errors);
    }
}
