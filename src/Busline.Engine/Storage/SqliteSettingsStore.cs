using System.Globalization;
using Busline.Engine.Logging;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Busline.Engine.Storage;

/// <summary>
/// The player's progress and settings in one SQLite file, <c>settings.db</c>, in the game's data folder.
/// Every value is cached at open: reads never touch the file; a write that changes a value is committed before
/// <see cref="SetInt"/> returns. Main thread only.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    public const string FileName = "settings.db";

    const int SqliteCorrupt = 11;
    const int BusySeconds = 2;
    const int SqliteNotADatabase = 26;

    const string UpsertSql =
        "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";

    // One statement reads and writes the row, so no other process's write can fall between the two.
    const string RaiseSql =
        "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = max(value, excluded.value) RETURNING value";

    const string AddSql =
        "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) " +
        "DO UPDATE SET value = min(max(value + excluded.value, -2147483648), 2147483647) RETURNING value";

    readonly SqliteConnection connection;
    // The writes run through raw statements prepared once: a command of the ADO layer makes a reader, boxes its
    // values and, in a transaction, a transaction object on every run.
    readonly SQLitePCL.sqlite3_stmt upsert;
    readonly SQLitePCL.sqlite3_stmt raise;
    readonly SQLitePCL.sqlite3_stmt add;
    readonly SQLitePCL.sqlite3_stmt begin;
    readonly SQLitePCL.sqlite3_stmt commit;
    readonly SQLitePCL.sqlite3_stmt rollback;
    readonly SQLitePCL.sqlite3_stmt dataVersion;
    readonly List<(string Key, int Value)> stored = new();
    readonly GameLog log;

    Dictionary<string, int> values;
    Dictionary<string, int> spare = new(StringComparer.Ordinal);

    // Values the file refused; they stay in the cache, survive reloads, and go out with the next write that works.
    // A raised value goes out as a raise, so a later save cannot lower what another process stored meanwhile.
    // An add goes out as an add of what is still owed, so it never overwrites another process's adds.
    readonly Dictionary<string, (int Value, Pending Kind)> unsaved = new(StringComparer.Ordinal);

    enum Pending
    {
        Set,
        Raise,
        Add,
    }

    const int RoomForNewKeys = 128;

    int groupDepth;

    long lastDataVersion;
    bool failing;
    bool disposed;

    public string FilePath { get; }

    SqliteSettingsStore(string path, SqliteConnection connection, Dictionary<string, int> values, GameLog log)
    {
        FilePath = path;
        this.connection = connection;
        this.values = values;
        this.log = log;
        // Room for the keys a session adds (a level's first result, its best time, the showroom's buys): a key that
        // is new in play, at a level's end, grows no table.
        values.EnsureCapacity(values.Count + RoomForNewKeys);
        spare.EnsureCapacity(values.Count + RoomForNewKeys);
        unsaved.EnsureCapacity(16);
        stored.Capacity = 16;

        // The raw statements wait for another copy of the game's write lock in SQLite's own busy handler, as long
        // as the ADO layer's commands wait in theirs.
        var rc = raw.sqlite3_busy_timeout(connection.Handle, BusySeconds * 1000);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        upsert = Prepare(connection, UpsertSql);
        raise = Prepare(connection, RaiseSql);
        add = Prepare(connection, AddSql);
        // Immediate, as the ADO layer's own transactions are: the write lock is taken at the start or not at all.
        begin = Prepare(connection, "BEGIN IMMEDIATE");
        commit = Prepare(connection, "COMMIT");
        rollback = Prepare(connection, "ROLLBACK");
        // Asked once a second for the whole game.
        dataVersion = Prepare(connection, "PRAGMA data_version");
        lastDataVersion = ReadDataVersion();
    }

    static SQLitePCL.sqlite3_stmt Prepare(SqliteConnection connection, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(connection.Handle, sql, out var stmt);
        // Stryker disable once Statement : preparing a constant statement on a connection that just opened cannot fail
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        return stmt;
    }

    /// <summary>Runs a statement to its end; with <paramref name="key"/>, bound to the key and value first. Returns the value a RETURNING row gave, else <paramref name="value"/>.</summary>
    int Run(SQLitePCL.sqlite3_stmt stmt, string? key = null, int value = 0)
    {
        try
        {
            if (key is not null)
            {
                raw.sqlite3_bind_text16(stmt, 1, key.AsSpan());
                raw.sqlite3_bind_int64(stmt, 2, value);
            }
            var rc = raw.sqlite3_step(stmt);
            if (rc == raw.SQLITE_ROW)
            {
                value = (int)raw.sqlite3_column_int64(stmt, 0);
                rc = raw.sqlite3_step(stmt);
            }
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, connection.Handle);
            return value;
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    /// <summary>The connection itself, so tests can put the file into real failure states.</summary>
    internal SqliteConnection Connection => connection;

    /// <summary>
    /// Opens the store in <paramref name="dataDir"/>, creating folder and file as needed. Never throws for bad
    /// files or folders: a damaged file is moved aside and a fresh one started; a folder that cannot be written
    /// gives a store in memory, so the game still runs, only without saving. Either way one error line is logged.
    /// </summary>
    public static ISettingsStore Open(string dataDir, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);

        string dir;
        try
        {
            dir = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dir);
            ProbeWritable(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var kept = ReadOnlyValues(dataDir);
            log.Error($"settings: cannot write to the data folder '{dataDir}' ({OneLine(e.Message)}); " + UnsavedNote(kept));
            return new MemorySettingsStore(kept ?? []);
        }

        var path = Path.Combine(dir, FileName);
        string damage;
        try
        {
            // A pipe or a device in the store's place would hold the first read for good: it is moved aside like damage.
            if (SpecialFile(path) is { } special) throw new InvalidDataException(special);
            return OpenFile(path, log);
        }
        catch (Exception e) when (IsDamage(e))
        {
            damage = OneLine(e.Message);
        }
        catch (SqliteException e)
        {
            // The file is there but will not open for writing (a full disk, its WAL's name taken by a folder): what can
            // still be read is shown, as for a read-only folder, rather than an empty store taken for lost progress.
            var kept = ReadOnlyValues(dataDir);
            log.Error($"settings: cannot open '{path}' ({OneLine(e.Message)}); " + UnsavedNote(kept));
            return new MemorySettingsStore(kept ?? []);
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never delete the player's file, even a damaged one: someone may be able to rescue it.
            log.Error($"settings: '{path}' is damaged ({damage}) and could not be moved aside ({OneLine(e.Message)}); progress and settings will not be saved this session");
            return new MemorySettingsStore();
        }

        log.Error($"settings: '{path}' is damaged ({damage}); moved it to '{movedTo}' and started new settings");
        try
        {
            return OpenFile(path, log);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            log.Error($"settings: cannot create a new '{path}' ({OneLine(e.Message)}); progress and settings will not be saved this session");
            return new MemorySettingsStore();
        }
    }

    /// <summary>
    /// The values of the store in a folder that cannot be written, read without changing anything, so the player
    /// still sees their progress; null when there is no such file or it cannot be read.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, int>>? ReadOnlyValues(string dataDir)
    {
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
            if (!File.Exists(path)) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        if (SpecialFile(path) is not null) return null;
        // A WAL file needs its shared-memory file, which a read-only folder cannot create: then the file is read as
        // it lies, which only misses what a copy that was killed left in its WAL.
        return Read(path) ?? Read("file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1");

        static IReadOnlyList<KeyValuePair<string, int>>? Read(string source)
        {
            try
            {
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                }.ToString());
                connection.Open();
                CheckPages(connection);
                var values = new Dictionary<string, int>(StringComparer.Ordinal);
                if (CheckTable(connection)) ReadAll(connection, values);
                return values.ToList();
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException)
            {
                return null;
            }
        }
    }

    /// <summary>The end of the line that says a folder cannot be written: whether the stored progress is still shown.</summary>
    public static string UnsavedNote(IReadOnlyList<KeyValuePair<string, int>>? kept) => kept is { Count: > 0 }
        ? $"showing the {kept.Count} stored values; changes will not be saved this session"
        : "progress and settings will not be saved this session";

    static SqliteSettingsStore OpenFile(string path, GameLog log)
    {
        // No pooling: Dispose must really close the file, or it could not be moved aside or reopened cleanly.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // A second copy of the game may hold the write lock for a moment; waiting longer would freeze a frame
            // for nothing, and a write that gives up is handled like any other failed write.
            DefaultTimeout = BusySeconds,
        }.ToString());
        try
        {
            connection.Open();

            // Until the file has passed its checks nothing may change it, not even the checkpoint SQLite does on
            // close, so that a damaged file and its WAL are kept exactly as they were found.
            CheckpointOnClose(connection, false);
            CheckPages(connection);
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            if (CheckTable(connection)) ReadAll(connection, values);
            CheckpointOnClose(connection, true);

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException($"the file refused WAL journaling (journal mode is '{mode}')", 0);
            // In WAL mode NORMAL still commits to the log before returning, so a write survives the game being
            // killed or crashing, and the file is never corrupted. A power cut may lose the last moments of
            // progress; FULL would cover that too but syncs the disk on every write, which can stall a frame on
            // a slow drive, and progress is written in the middle of play.
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL)");
            var store = new SqliteSettingsStore(path, connection, values, log);
            log.Info($"settings: opened '{path}' with {values.Count} values");
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static void CheckpointOnClose(SqliteConnection connection, bool on)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);
        if (rc != raw.SQLITE_OK) throw new SqliteException("cannot configure the connection", rc);
    }

    /// <summary>False when there is no settings table yet; throws when there is one but it is not ours.</summary>
    static bool CheckTable(SqliteConnection connection)
    {
        var columns = new List<(string Name, string Type, bool NotNull, long Pk)>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA table_info(settings)";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt64(3) != 0, reader.GetInt64(5)));
        }
        if (columns.Count == 0) return false;
        var ok = columns.Count == 2
            && columns[0] is { Name: "key", Pk: 1 } && columns[0].Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase)
            && columns[1] is { Name: "value", Pk: 0, NotNull: true } && columns[1].Type.Equals("INTEGER", StringComparison.OrdinalIgnoreCase);
        if (!ok)
        {
            var found = string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}"));
            throw new InvalidDataException($"the settings table has the wrong columns ({found})");
        }

        // Keys must compare case-sensitively; a table keyed with another collation would merge "Score" and "score".
        using var coll = connection.CreateCommand();
        coll.CommandText =
            "SELECT x.coll FROM pragma_index_list('settings') AS l, pragma_index_xinfo(l.name) AS x WHERE l.origin = 'pk' AND x.key = 1";
        if (coll.ExecuteScalar() is not string collation || !collation.Equals("BINARY", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("the settings table does not compare keys case-sensitively");
        return true;
    }

    static void CheckPages(SqliteConnection connection)
    {
        // quick_check reads every page without cross-checking indexes: cheap for a file this small, and it finds
        // damage that a plain read of the table could walk past.
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        using var reader = cmd.ExecuteReader();
        if (reader.Read() && reader.GetString(0) is var result && result != "ok")
        {
            // The first finding is enough to name the damage; it may come under a "*** in database main ***" line.
            var finding = result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
            throw new InvalidDataException("integrity check failed: " + finding);
        }
    }

    static void ReadAll(SqliteConnection connection, Dictionary<string, int> into)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM settings";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetString(2) != "text" || reader.GetString(3) != "integer")
                throw new InvalidDataException($"a row holds a {reader.GetString(2)} key and a {reader.GetString(3)} value");
            var value = reader.GetInt64(1);
            if (value is < int.MinValue or > int.MaxValue)
                throw new InvalidDataException($"the value {value} of '{reader.GetString(0)}' does not fit an int");
            into[reader.GetString(0)] = (int)value;
        }
    }

    /// <summary>What is wrong when the store or its WAL or shared-memory file is a pipe, a socket or a device.</summary>
    static string? SpecialFile(string path)
    {
        foreach (var suffix in (ReadOnlySpan<string>)["", "-wal", "-shm"])
            if (Files.RegularFile.IsSpecial(path + suffix))
                return $"{Path.GetFileName(path + suffix)} is not a regular file but a pipe, a socket or a device";
        return null;
    }

    static bool IsDamage(Exception e) =>
        e is InvalidDataException
        || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    static void ProbeWritable(string dir)
    {
        // Opening the database would not tell a read-only folder apart from other trouble, so try it directly.
        // A name of its own: two copies of the game starting together must not take each other's probe for a locked folder.
        var probe = Path.Combine(dir, $".settings-write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
        {
        }
        File.Delete(probe);
    }

    /// <summary>Renames the file, and its WAL and shared-memory files, so they still open together as one database.</summary>
    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        // Stryker disable once Update : counting down from 2 finds a free name just as surely
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        // A stray WAL may stand there without its database.
        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    // The log takes one line per event; messages from SQLite or the OS may span several.
    static string OneLine(string message) => message.ReplaceLineEndings(" ");

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    long ReadDataVersion()
    {
        var rc = raw.sqlite3_step(dataVersion);
        try
        {
            if (rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, connection.Handle);
            return raw.sqlite3_column_int64(dataVersion, 0);
        }
        finally
        // Stryker disable once Block,Statement : an unreset statement reads version 0 next time, so the refresh reloads the table: slower, same values
        {
            raw.sqlite3_reset(dataVersion);
        }
    }

    public bool TryGetInt(string key, out int value)
    {
        // Stryker disable once Statement : the dictionary lookup below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value);
    }

    public int GetInt(string key)
    {
        // Stryker disable once Statement : the dictionary lookup below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : 0;
    }
    /// <summary>
    /// Saves the value before returning, unless it is already the stored one. Refreshes first, so a value that
    /// another copy of the game changed meanwhile is compared with, and overwritten, as it is in the file.
    /// A failed write never throws: see <see cref="WriteFailed"/>.
    /// </summary>
    public void SetInt(string key, int value)
    {
        // Stryker disable once Statement : the dictionary lookup below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        // Stryker disable once Statement : Refresh below refuses a closed store with the same ObjectDisposedException
        ObjectDisposedException.ThrowIf(disposed, this);
        Refresh();
        if (values.TryGetValue(key, out var cached) && cached == value && !unsaved.ContainsKey(key)) return;
        Write(key, value, Pending.Set, value);
    }

    public int RaiseInt(string key, int value)
    {
        // Stryker disable once Statement : GetInt below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        // Stryker disable once Statement : Refresh below refuses a closed store with the same ObjectDisposedException
        ObjectDisposedException.ThrowIf(disposed, this);
        Refresh();
        var cached = GetInt(key);
        if (cached >= value) return cached;
        var kind = unsaved.TryGetValue(key, out var owed) ? owed.Kind is Pending.Raise ? Pending.Raise : Pending.Set : Pending.Raise;
        return Write(key, value, kind, value);
    }

    public int AddInt(string key, int delta)
    {
        // Stryker disable once Statement : GetInt below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        // Stryker disable once Statement : Refresh below refuses a closed store with the same ObjectDisposedException
        ObjectDisposedException.ThrowIf(disposed, this);
        Refresh();
        var cached = GetInt(key);
        if (delta == 0) return cached;
        var sum = Clamp((long)cached + delta);
        if (!unsaved.TryGetValue(key, out var owed)) return Write(key, delta, Pending.Add, sum);
        // Added to what is owed already: an add stays an add; on top of a set or a raise the result is set.
        return owed.Kind == Pending.Add ? Write(key, Clamp((long)owed.Value + delta), Pending.Add, sum) : Write(key, sum, Pending.Set, sum);
    }

    static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>
    /// Owes the write, shows <paramref name="shown"/> at once, and saves everything owed unless a group is open, in
    /// which case the group's end saves it all in one transaction.
    /// </summary>
    int Write(string key, int argument, Pending kind, int shown)
    {
        values[key] = shown;
        unsaved[key] = (argument, kind);
        if (groupDepth > 0) return shown;
        Save(key);
        return values[key];
    }

    void Save(string key)
    {
        try
        {
            SaveUnsaved();
        }
        catch (SqliteException e)
        {
            WriteFailed(key, e);
            return;
        }
        Recovered();
    }

    /// <summary>
    /// Holds every write until <see cref="EndGroup"/>, which saves them in one transaction: the keys of one event (a
    /// level's score, unlock and ad request) are in the file all together or not at all.
    /// </summary>
    public void BeginGroup()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        groupDepth++;
    }

    public void EndGroup()
    {
        if (groupDepth == 0 || --groupDepth > 0 || unsaved.Count == 0 || disposed) return;
        // The pairs, not Keys: the key collection is an object of its own, made at its first use.
        foreach (var owed in unsaved)
        {
            Save(owed.Key);
            return;
        }
    }

    void Recovered()
    {
        if (!failing) return;
        failing = false;
        log.Info($"settings: saving to '{FilePath}' works again");
    }

    /// <summary>Writes every value not yet in the file, in one transaction; normally just the one being set.</summary>
    void SaveUnsaved()
    {
        var together = unsaved.Count > 1;
        if (together) Run(begin);
        var committed = false;
        stored.Clear();
        try
        {
            foreach (var (k, (v, kind)) in unsaved)
            {
                if (kind == Pending.Set)
                {
                    Run(upsert, k, v);
                    continue;
                }
                stored.Add((k, Run(kind == Pending.Raise ? raise : add, k, v)));
            }
            if (together) Run(commit);
            committed = true;
        }
        finally
        {
            // A failed transaction leaves nothing of itself in the file.
            if (together && !committed && raw.sqlite3_get_autocommit(connection.Handle) == 0)
            {
                raw.sqlite3_step(rollback);
                raw.sqlite3_reset(rollback);
            }
        }
        // Only a committed transaction changes what the cache believes the file holds.
        foreach (var (k, v) in stored) values[k] = v;
        stored.Clear();
        unsaved.Clear();
    }

    /// <summary>
    /// Logs only the first failure of a run of them: a full disk would otherwise write a line for every score
    /// change. Every later write still tries again, carrying the values that failed, because the cause (a full
    /// disk, another copy holding the lock) often goes away, and a failed try costs one statement.
    /// </summary>
    void WriteFailed(string key, SqliteException e)
    {
        if (failing) return;
        failing = true;
        log.Error($"settings: could not save '{key}' to '{FilePath}' ({OneLine(e.Message)}); keeping changes in memory and retrying with the next change");
    }

    /// <summary>
    /// Takes in values that another process wrote to the same file. The host calls this when a scene loads and
    /// once a second of real time, and <see cref="SetInt"/> calls it before every write. When nothing changed,
    /// and that is nearly always, it costs one <c>PRAGMA data_version</c>, which reads only the shared WAL index.
    /// </summary>
    public void Refresh()
    {
        // Stryker disable once Statement : the closed data-version statement below refuses with the same ObjectDisposedException
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            var version = ReadDataVersion();
            // Stryker disable once Statement : only saves reloading a table that did not change
            if (version == lastDataVersion) return;
            // Stryker disable once Statement : no key is ever deleted, so every key left from the cache before is read again or owed
            spare.Clear();
            ReadAll(connection, spare);
            lastDataVersion = version;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            // Keep the values we have; the next refresh tries again.
            if (!failing)
            {
                failing = true;
                log.Error($"settings: could not read '{FilePath}' ({OneLine(e.Message)}); keeping the values in memory");
            }
            return;
        }
        foreach (var (k, (v, kind)) in unsaved)
        {
            spare.TryGetValue(k, out var stored);
            spare[k] = kind switch
            {
                Pending.Raise => Math.Max(stored, v),
                Pending.Add => Clamp((long)stored + v),
                _ => v,
            };
        }
        (values, spare) = (spare, values);
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        var list = values.ToList();
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void Dispose()
    {
        // Stryker disable once Statement : closing again finds nothing owed, and disposing closed commands does nothing
        if (disposed) return;
        disposed = true;
        if (unsaved.Count > 0)
        {
            // One last try for what failed earlier; it was reported then, so stay quiet if it fails again.
            try
            {
                SaveUnsaved();
            }
            catch (SqliteException)
            {
            }
        }
        upsert.Dispose();
        raise.Dispose();
        add.Dispose();
        begin.Dispose();
        commit.Dispose();
        rollback.Dispose();
        dataVersion.Dispose();
        // Closing the last connection checkpoints the WAL into the main file and removes it.
        connection.Dispose();
    }
}
