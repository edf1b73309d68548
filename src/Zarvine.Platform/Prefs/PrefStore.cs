using Microsoft.Data.Sqlite;

namespace Zarvine.Platform;

/// <summary>
/// The saved game: int and string values by key. Reads come from memory; every set is written
/// through at once to <c>prefs.db</c>, so a crash keeps every set that had returned.
/// Main thread only.
/// </summary>
public sealed class PrefStore : IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>Written to <c>PRAGMA user_version</c>; a later release migrates from it.</summary>
    public const int SchemaVersion = 1;

    // One value per key, either kind; Text is null for an int.
    readonly struct Entry
    {
        public readonly string? Text;
        public readonly int Number;

        public Entry(int number) { Number = number; Text = null; }
        public Entry(string text) { Number = 0; Text = text; }
    }

    /// <summary>
    /// The WAL is checkpointed once it holds this many pages (4 KB each): after every write, since each write
    /// is a page or two and on a nearly full disk the room a longer WAL holds is the room the save needs.
    /// </summary>
    internal const int WalPages = 1;

    const string Upsert = "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Log? log;
    readonly string? path;
    SqliteConnection? db;
    SqliteCommand? upsertInt;
    SqliteCommand? upsertText;
    SqliteParameter? intKey, intValue, textKey, textValue;

    // Keys whose last write did not reach the file; written again with the next set that gets through.
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    bool troubleLogged;
    bool disposed;

    // Opening failed for disk trouble (full, read-only): the file is opened again now and then, on a set.
    bool reopenPending;
    long lastOpenAttempt = Environment.TickCount64;
    Action<SqliteConnection>? tune;

    PrefStore(Log? log, string? path)
    {
        this.log = log;
        this.path = path;
    }

    /// <summary>How long a store that could not open its file waits between two attempts (tests set zero).</summary>
    internal TimeSpan ReopenInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>A store that keeps nothing beyond the process (tests, no data folder).</summary>
    public static PrefStore InMemory() => new(null, null);

    /// <summary>A store in memory holding what this one holds now: play on it writes nothing here.</summary>
    public PrefStore CopyInMemory()
    {
        var copy = InMemory();
        foreach (var kv in values) copy.values[kv.Key] = kv.Value;
        return copy;
    }

    /// <summary>
    /// Opens <c>prefs.db</c> in <paramref name="dataDir"/>, creating the folder and the file when needed.
    /// Never throws for disk trouble: a damaged file is moved aside and a fresh one started; a folder or
    /// file that cannot be written is logged once and play goes on in memory.
    /// </summary>
    public static PrefStore Open(string dataDir, Log log) => Open(dataDir, log, null);

    /// <param name="tune">Runs on the connection once it is set up; tests use it to provoke disk trouble.</param>
    internal static PrefStore Open(string dataDir, Log log, Action<SqliteConnection>? tune)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        string file;
        try
        {
            file = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (IsDiskTrouble(e))
        {
            log.Error($"prefs: the data folder {dataDir} is not a usable path ({e.Message}); playing on without saving");
            return new PrefStore(log, null);
        }
        var store = new PrefStore(log, file) { tune = tune };
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (IsDiskTrouble(e))
        {
            log.Error($"prefs: cannot create the data folder {dataDir} ({e.Message}); playing on without saving " +
                      "for now, changes are written once the folder can be made");
            store.reopenPending = true;
            return store;
        }

        try
        {
            store.Attach(tune);
        }
        catch (DamagedFileException damage)
        {
            store.Detach();
            if (!store.MoveAside(damage.Reason)) return store;
            try
            {
                store.Attach(tune);
            }
            catch (Exception e) when (e is DamagedFileException || IsDiskTrouble(e))
            {
                store.Detach();
                store.values.Clear();
                store.reopenPending = !(e is DamagedFileException);
                log.Error($"prefs: cannot start a fresh {file} ({e.Message}); playing on without saving");
            }
        }
        catch (NewerFileException newer)
        {
            store.Detach();
            log.Error($"prefs: {file} was written by a newer version of the game (schema {newer.Version}); " +
                      "playing on without saving so that it stays as it is");
        }
        catch (Exception e) when (IsDiskTrouble(e))
        {
            store.Detach();
            store.LoadReadOnly();
            store.reopenPending = true;
            log.Error($"prefs: cannot write {file} ({e.Message}); playing on with {store.values.Count} saved " +
                      "values in memory, changes are written once the disk takes writes again");
        }
        return store;
    }

    /// <summary>The saved number, or the key's own absent value.</summary>
    public int GetInt(IntPrefKey key) => GetInt(key.Name, key.Absent);

    /// <summary>The saved number, or <paramref name="defaultValue"/> where a reader states its own.</summary>
    public int GetInt(IntPrefKey key, int defaultValue) => GetInt(key.Name, defaultValue);

    public string GetString(TextPrefKey key) => GetString(key.Name, key.Absent);

    public string GetString(TextPrefKey key, string defaultValue) => GetString(key.Name, defaultValue);

    public bool HasKey(PrefKey key) => HasKey(key.Name);

    public void SetInt(IntPrefKey key, int value) => SetInt(key.Name, value);

    public void SetString(TextPrefKey key, string value) => SetString(key.Name, value);

    /// <summary>Sets several ints in one write: after a crash the file holds all of them or none.</summary>
    public void SetInts(params ReadOnlySpan<(IntPrefKey key, int value)> pairs)
    {
        var named = new (string key, int value)[pairs.Length];
        for (int i = 0; i < pairs.Length; i++) named[i] = (pairs[i].key.Name, pairs[i].value);
        SetInts(named);
    }

    // By bare name: the store's own tests and tools only; the game goes through its catalogue of keys.
    internal int GetInt(string key) => GetInt(key, 0);

    internal int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var e) && e.Text is null ? e.Number : defaultValue;

    internal string GetString(string key) => GetString(key, "");

    internal string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var e) && e.Text is { } text ? text : defaultValue;

    internal bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Every key with its value (a boxed int or a string), ordered by key: for run reports.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>(values.Count);
        foreach (var kv in values) list.Add(new(kv.Key, kv.Value.Text is { } t ? t : kv.Value.Number));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>
    /// When set, told of every write twice: "saving KEY=VALUE ..." before it reaches the file and
    /// "saved ..." once it has returned (the kill test reads these). Null costs nothing.
    /// </summary>
    public Action<string>? WriteTrace { get; set; }

    /// <summary>
    /// Told the key of every write once its value is in memory, so a display of a value can follow it
    /// whoever changed it.
    /// </summary>
    public event Action<string>? KeyChanged;

    internal void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        values[key] = new Entry(value);
        string? traced = TraceSaving(key);
        Save(key);
        if (traced is not null) WriteTrace?.Invoke("saved" + traced);
        KeyChanged?.Invoke(key);
    }

    internal void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(disposed, this);
        values[key] = new Entry(value);
        string? traced = TraceSaving(key);
        Save(key);
        if (traced is not null) WriteTrace?.Invoke("saved" + traced);
        KeyChanged?.Invoke(key);
    }

    /// <summary>Announces a write about to start and returns its text, or null when nobody traces.</summary>
    string? TraceSaving(string key)
    {
        if (WriteTrace is null) return null;
        var e = values[key];
        string what = string.Concat(" ", Uri.EscapeDataString(key), "=",
            e.Text is { } t ? "s:" + Uri.EscapeDataString(t) : "i:" + e.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        WriteTrace("saving" + what);
        return what;
    }

    /// <summary>
    /// Sets several ints in one write: after a crash the file holds all of them or none (a reward paid
    /// and the note that it is owed cleared together).
    /// </summary>
    internal void SetInts(params ReadOnlySpan<(string key, int value)> pairs)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var (k, v) in pairs)
        {
            ArgumentNullException.ThrowIfNull(k);
            values[k] = new Entry(v);
        }
        string? traced = null;
        if (WriteTrace is not null)
        {
            string? all = null;
            foreach (var (k, v) in pairs)
                all = string.Concat(all, " ", Uri.EscapeDataString(k), "=i:", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            traced = all;
            WriteTrace("saving" + traced);
        }
        SaveInts(pairs);
        if (traced is not null) WriteTrace?.Invoke("saved" + traced);
        if (KeyChanged is { } changed)
            foreach (var (k, _) in pairs) changed(k);
    }

    void SaveInts(ReadOnlySpan<(string key, int value)> pairs)
    {
        if (db is null)
        {
            if (!reopenPending) return;
            foreach (var (k, _) in pairs) unsaved.Add(k);
            Reopen(force: false);
            return;
        }
        bool recovering = unsaved.Count > 0;
        foreach (var (k, _) in pairs) unsaved.Add(k);
        int before = unsaved.Count;
        CatchUp(quiet: !recovering);
        if (unsaved.Count == 0 || troubleLogged) return;
        troubleLogged = true;
        log?.Error($"prefs: cannot write {path}; playing on with the values in memory ({before} waiting)");
    }

    /// <summary>False when the store keeps nothing beyond this run (in memory, or the file could not be opened).</summary>
    internal bool IsSaving => db is not null;

    /// <summary>Keys whose latest value has not reached the file because of disk trouble.</summary>
    internal int UnsavedCount => unsaved.Count;

    /// <summary>
    /// Goes once through a write's steps without writing anything: a transaction around statements bound as
    /// the writes are, reading only. The first real write (the first launch writes on its first frame) then
    /// finds its native calls ready instead of making them; a store that keeps no file does nothing.
    /// </summary>
    public void WarmWrites()
    {
        if (db is null || disposed) return;
        try
        {
            using var tx = db.BeginTransaction(deferred: true);
            foreach (var (type, sample) in new (SqliteType, object)[] { (SqliteType.Integer, 0), (SqliteType.Text, "") })
            {
                using var read = Prepare("SELECT $key, $value", type, out var key, out var value);
                read.Transaction = tx;
                key.Value = "";
                value.Value = sample;
                read.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (Exception e) when (IsDiskTrouble(e))
        {
            // Only a head start: the write itself tells of any trouble.
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // A last chance for changes the disk refused so far.
        if (unsaved.Count > 0)
        {
            if (db is null) Reopen(force: true);
            else CatchUp();
        }
        Detach();
    }

    void Save(string key)
    {
        if (db is null)
        {
            if (!reopenPending) return;
            unsaved.Add(key);
            Reopen(force: false);
            return;
        }
        try
        {
            WriteOrShrink(key);
        }
        catch (Exception e) when (IsDiskTrouble(e))
        {
            unsaved.Add(key);
            if (troubleLogged) return;
            troubleLogged = true;
            log?.Error($"prefs: cannot write {path} ({e.Message}); playing on with the values in memory");
            return;
        }
        unsaved.Remove(key);
        if (unsaved.Count > 0) CatchUp();
    }

    // Opening failed for disk trouble: try again (at most once per ReopenInterval unless forced) and, once
    // the file opens, write the values changed meanwhile over what it holds.
    void Reopen(bool force)
    {
        long now = Environment.TickCount64;
        if (!force && now - lastOpenAttempt < (long)ReopenInterval.TotalMilliseconds) return;
        lastOpenAttempt = now;
        var before = new Dictionary<string, Entry>(values, StringComparer.Ordinal);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path!)!);
            Attach(tune);
        }
        catch (Exception e) when (e is DamagedFileException or NewerFileException || IsDiskTrouble(e))
        {
            Detach();
            Restore(before, null);
            if (e is DamagedFileException or NewerFileException)
            {
                // The file changed under us into one this run must not write; the values stay in memory.
                reopenPending = false;
                log?.Error($"prefs: {path} can no longer be used ({e.Message}); playing on without saving");
            }
            return;
        }
        reopenPending = false;
        // The file's values as they are now, with this run's changes over them.
        Restore(before, unsaved);
        CatchUp();
    }

    // Puts back the values held before a reopen: all of them, or only the listed keys over the file's.
    void Restore(Dictionary<string, Entry> before, HashSet<string>? only)
    {
        if (only is null)
        {
            values.Clear();
            foreach (var kv in before) values[kv.Key] = kv.Value;
            return;
        }
        foreach (var k in only) values[k] = before[k];
    }

    // The disk takes writes again: save what failed before, in one transaction.
    void CatchUp(bool quiet = false)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using (var tx = db!.BeginTransaction())
                {
                    upsertInt!.Transaction = tx;
                    upsertText!.Transaction = tx;
                    try
                    {
                        foreach (var k in unsaved) Write(k);
                        tx.Commit();
                    }
                    finally
                    {
                        upsertInt.Transaction = null;
                        upsertText.Transaction = null;
                    }
                }
                if (!quiet) log?.Debug($"prefs: writing {path} works again; {unsaved.Count} values caught up");
                unsaved.Clear();
                troubleLogged = false;
                return;
            }
            catch (Exception e) when (IsDiskTrouble(e))
            {
                // Short of room: once more with the WAL's room given back, then the keys stay listed for the
                // next set that gets through.
                if (attempt > 0 || !ShrinkWal()) return;
            }
        }
    }

    // A write the disk refused is tried once more after the WAL has been checkpointed and cut to nothing:
    // on a full disk that gives back the room its pages held.
    void WriteOrShrink(string key)
    {
        try
        {
            Write(key);
        }
        catch (Exception e) when (IsDiskTrouble(e))
        {
            if (!ShrinkWal()) throw;
            Write(key);
        }
    }

    /// <summary>Checkpoints the WAL and truncates it; false when that failed too.</summary>
    bool ShrinkWal()
    {
        try
        {
            Exec("PRAGMA wal_checkpoint(TRUNCATE)");
            return true;
        }
        catch (Exception e) when (IsDiskTrouble(e))
        {
            return false;
        }
    }

    void Write(string key)
    {
        var e = values[key];
        if (e.Text is { } text)
        {
            textKey!.Value = key;
            textValue!.Value = text;
            upsertText!.ExecuteNonQuery();
        }
        else
        {
            intKey!.Value = key;
            intValue!.Value = e.Number;
            upsertInt!.ExecuteNonQuery();
        }
    }

    void Attach(Action<SqliteConnection>? tune)
    {
        var version = Inspect();
        var connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
        db = connection;
        connection.Open();
        var mode = Scalar("PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException($"the journal stays in {mode} mode");
        // WAL + NORMAL: a commit survives the program dying at once; only a power cut may lose the last ones.
        Exec("PRAGMA synchronous = NORMAL");
        // Each write adds a page to the WAL; left to the default checkpoint it grows to about 4 MB, and on a
        // nearly full disk it takes the room the save needs. Checkpointed after each write and cut back when
        // it restarts, it stays within a write or two.
        Exec($"PRAGMA wal_autocheckpoint = {WalPages}");
        Exec("PRAGMA journal_size_limit = 0");
        // A WAL left large by an earlier run (or version) gives its room back now.
        ShrinkWal();
        if (version < SchemaVersion) Migrate(version);

        upsertInt = Prepare(Upsert, SqliteType.Integer, out intKey, out intValue);
        upsertText = Prepare(Upsert, SqliteType.Text, out textKey, out textValue);
        tune?.Invoke(connection);
    }

    // Checks and loads an existing file through a read-only connection, so that a damaged or foreign file,
    // and a -wal beside it, keep the bytes they had: a writing connection would rewrite or delete them.
    // Returns the file's schema version (0 for no file yet).
    int Inspect(bool immutable = false)
    {
        values.Clear();
        // A pipe or a device in the file's place would hold the first read for ever.
        if (!GameFiles.IsRegularOrMissing(path!)) throw new DamagedFileException("it is not a regular file (a device or a pipe)");
        if (!File.Exists(path) || new FileInfo(path!).Length == 0) return 0;
        try
        {
            using var connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly, immutable));
            connection.Open();
            var check = Scalar(connection, "PRAGMA quick_check(1)") as string;
            if (check != "ok") throw new DamagedFileException(check ?? "integrity check failed");
            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"));
            if (version > SchemaVersion) throw new NewerFileException(version);
            var hasTable = Convert.ToInt64(Scalar(connection,
                "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'")) > 0;
            if (hasTable)
            {
                // The game's writes need key to be a unique column; compiling one tells without writing.
                using var probe = connection.CreateCommand();
                probe.CommandText = Upsert;
                probe.Prepare();
            }
            if (hasTable || version > 0) Load(connection);
            return version;
        }
        catch (SqliteException e) when (IsDamageCode(e) || (e.SqliteErrorCode & 0xFF) == 1)
        {
            // SQLITE_ERROR while reading means the tables are not the ones this game writes.
            throw new DamagedFileException(e.Message);
        }
    }

    string ConnectionString(SqliteOpenMode mode, bool immutable = false) => new SqliteConnectionStringBuilder
    {
        // Immutable reads a file whose folder forbids even the -shm index that WAL reading needs.
        DataSource = immutable ? new Uri(path!).AbsoluteUri + "?immutable=1" : path,
        Mode = mode,
        // Moving a damaged file aside needs every handle on it closed.
        Pooling = false,
        // Another copy of the game holding the file must not freeze this one for long.
        DefaultTimeout = 1,
    }.ToString();

    void Migrate(int from)
    {
        using var tx = db!.BeginTransaction();
        if (from == 0)
        {
            // The value column has no declared type, so SQLite keeps each value's own kind (INTEGER or TEXT).
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value NOT NULL) WITHOUT ROWID", tx);
        }
        Exec($"PRAGMA user_version = {SchemaVersion}", tx);
        tx.Commit();
    }

    void Load(SqliteConnection connection)
    {
        values.Clear();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT typeof(key), key, typeof(value), value FROM prefs";
        using var reader = cmd.ExecuteReader();
        var skipped = 0;
        var badKeys = 0;
        while (reader.Read())
        {
            // A row without a text key (NULL, a number, bytes) can only come from another program's hand;
            // it names no value of the game, so it is skipped and the others are kept.
            if (reader.GetString(0) != "text")
            {
                badKeys++;
                continue;
            }
            var key = reader.GetString(1);
            switch (reader.GetString(2))
            {
                case "integer":
                    var n = reader.GetInt64(3);
                    if (n is >= int.MinValue and <= int.MaxValue) values[key] = new Entry((int)n);
                    else skipped++;
                    break;
                case "text":
                    values[key] = new Entry(reader.GetString(3));
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        if (skipped > 0) log?.Debug($"prefs: ignored {skipped} saved values of a kind this game never writes");
        if (badKeys > 0)
            log?.Error($"prefs: skipped {badKeys} saved rows without a usable key in {path}; the other values are kept");
    }

    // After trouble on open: keep what the file holds, if it can be read at all.
    void LoadReadOnly()
    {
        foreach (var immutable in new[] { false, true })
        {
            try
            {
                Inspect(immutable);
                return;
            }
            catch (Exception e) when (e is DamagedFileException or NewerFileException || IsDiskTrouble(e))
            {
                values.Clear();
            }
        }
    }

    // Renames prefs.db (and its -wal/-shm) to prefs.db.damaged-N, the first N free for all three.
    bool MoveAside(string reason)
    {
        var file = path!;
        try
        {
            var n = 1;
            while (File.Exists(Aside(n)) || File.Exists(Aside(n) + "-wal") || File.Exists(Aside(n) + "-shm")) n++;
            var target = Aside(n);
            File.Move(file, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(file + suffix)) File.Move(file + suffix, target + suffix);
            log!.Error($"prefs: {file} is damaged ({reason}); moved it aside to {Path.GetFileName(target)} " +
                       "and started a fresh saved game");
            return true;
        }
        catch (Exception e) when (IsDiskTrouble(e))
        {
            values.Clear();
            log!.Error($"prefs: {file} is damaged ({reason}) and could not be moved aside ({e.Message}); " +
                       "playing on without saving");
            return false;
        }

        string Aside(int n) => $"{file}.damaged-{n}";
    }

    void Detach()
    {
        upsertInt?.Dispose();
        upsertText?.Dispose();
        upsertInt = upsertText = null;
        intKey = intValue = textKey = textValue = null;
        db?.Dispose();
        db = null;
    }

    SqliteCommand Prepare(string sql, SqliteType valueType, out SqliteParameter key, out SqliteParameter value)
    {
        var cmd = db!.CreateCommand();
        cmd.CommandText = sql;
        key = cmd.Parameters.Add("$key", SqliteType.Text);
        value = cmd.Parameters.Add("$value", valueType);
        cmd.Prepare();
        return cmd;
    }

    object? Scalar(string sql) => Scalar(db!, sql);

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    void Exec(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db!.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    // SQLITE_CORRUPT and SQLITE_NOTADB: the file's content is at fault, not the disk.
    static bool IsDamageCode(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    static bool IsDiskTrouble(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or ArgumentException
            or NotSupportedException or InvalidOperationException;

    sealed class DamagedFileException(string reason) : Exception(reason)
    {
        public string Reason { get; } = reason;
    }

    sealed class NewerFileException(int version) : Exception($"schema {version}")
    {
        public int Version { get; } = version;
    }
}
