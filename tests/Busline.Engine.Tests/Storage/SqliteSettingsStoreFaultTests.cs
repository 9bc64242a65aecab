using System.Text.RegularExpressions;
using Busline.Engine.Logging;
using Busline.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Busline.Engine.Tests.Storage;

public sealed partial class SqliteSettingsStoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the directory and the error count start
    /// empty every time.
    /// </summary>
    readonly TempDataDir dir = new();
    readonly GameLog log = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("garbage bytes with a stray WAL")]
    [InlineData("truncated header")]
    [InlineData("truncated database")]
    [InlineData("corrupt index page")]
    [InlineData("wrong columns")]
    [InlineData("keys compared without case")]
    [InlineData("text where a number belongs")]
    [InlineData("blob key")]
    [InlineData("value too big for an int")]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_started(string damage)
    {
        MakeDamaged(damage);
        // Taken before Open, which moves the file away; the moved copy is compared with these
        // bytes.
        var original = File.ReadAllBytes(dir.DbPath);
        var originalWal = File.Exists(dir.DbPath + "-wal") ? File.ReadAllBytes(dir.DbPath + "-wal") : null;

        using (var store = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(dir.Root, log)))
        {
            // Nothing is salvaged, not even from files whose other rows are still readable.
            Assert.Empty(store.Snapshot());
            store.SetInt("Score", 9);
        }

        var error = Assert.Single(log.Lines(LogLevel.Error));
        // A moved WAL or shared-memory file matches the same pattern, so both are filtered out to
        // leave just the database.
        var moved = Assert.Single(Directory.GetFiles(dir.Root, "settings.db.damaged-*"),
            f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(DamagedName(), Path.GetFileName(moved));
        Assert.DoesNotContain('\n', error);
        Assert.Contains(dir.DbPath, error, StringComparison.Ordinal);
        Assert.Contains(moved, error, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(moved));
        // SQLite finds a WAL by the database name plus "-wal", so the WAL must follow the database
        // under its new name. Left behind, it would sit beside the fresh file.
        if (originalWal is not null) Assert.Equal(originalWal, File.ReadAllBytes(moved + "-wal"));

        // The fresh file is a working store: no new error, and it keeps what was written.
        using var reopened = SqliteSettingsStore.Open(dir.Root, log);
        Assert.Equal(9, reopened.GetInt("Score"));
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_keeps_both_old_files()
    {
        // The moved file's name carries the time only to the second, so two quick recoveries can
        // want the same name. Different seeds show whether the second one overwrote the first.
        File.WriteAllBytes(dir.DbPath, Garbage(1));
        SqliteSettingsStore.Open(dir.Root, log).Dispose();
        File.WriteAllBytes(dir.DbPath, Garbage(2));
        SqliteSettingsStore.Open(dir.Root, log).Dispose();

        var kept = Directory.GetFiles(dir.Root, "settings.db.damaged-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, k => k.SequenceEqual(Garbage(1)));
        Assert.Contains(kept, k => k.SequenceEqual(Garbage(2)));
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_damage()
    {
        // SQLite treats a zero-length file as a new database, so there is nothing here to set
        // aside.
        File.WriteAllBytes(dir.DbPath, []);
        using (var store = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(dir.Root, log)))
            store.SetInt("Score", 3);
        using (var store = SqliteSettingsStore.Open(dir.Root, log))
            Assert.Equal(3, store.GetInt("Score"));
        Assert.Equal(0, log.ErrorCount);
        Assert.Empty(Directory.GetFiles(dir.Root, "*damaged*"));
    }

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("folder is a file")]
    [InlineData("parent is a file")]
    public void A_folder_that_cannot_be_written_gives_a_memory_store(string problem)
    {
        var dataDir = UnwritableFolder(problem);

        using var store = SqliteSettingsStore.Open(dataDir, log);

        Assert.IsType<MemorySettingsStore>(store);
        Assert.Contains(dataDir, Assert.Single(log.Lines(LogLevel.Error)), StringComparison.Ordinal);
        store.SetInt("Score", 4);
        // A memory store has no file to reload from, so a refresh must leave its values alone.
        store.Refresh();
        Assert.Equal(4, store.GetInt("Score"));
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void Failing_writes_log_once_keep_values_and_save_them_once_writing_works()
    {
        // At SQLite's default page size of 4,096 bytes a 20,000-character key spills over several
        // pages, so saving one needs pages beyond the cap set below.
        var longA = "A" + new string('x', 20_000);
        var longB = "B" + new string('x', 20_000);
        // Two connections share one file. The page cap belongs to the first connection and not to
        // the file, so the other store can still write.
        using (var store = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(dir.Root, log)))
        using (var other = SqliteSettingsStore.Open(dir.Root, log))
        {
            store.SetInt("Score", 1);

            // Capping the file at its present size makes SQLite fail any write that needs a new page: a full disk.
            Pragma(store.Connection, "PRAGMA max_page_count = " + Pragma(store.Connection, "PRAGMA page_count"));
            store.SetInt(longA, 7);
            store.SetInt(longB, 8);
            store.SetInt("Score", 2);

            Assert.Equal(7, store.GetInt(longA));
            Assert.Equal(8, store.GetInt(longB));
            Assert.Equal(2, store.GetInt("Score"));
            // Three sets under the cap give one log line: repeated failures stay quiet.
            Assert.Single(log.Lines(LogLevel.Error));

            // A reload for someone else's write must not drop what could not be saved.
            other.SetInt("Lives", 3);
            store.Refresh();
            Assert.Equal(3, store.GetInt("Lives"));
            Assert.Equal(7, store.GetInt(longA));
            Assert.Equal(2, store.GetInt("Score"));

            Pragma(store.Connection, "PRAGMA max_page_count = 1000000");
            // No call asks for a retry. The values held back must reach the file through this
            // ordinary write or the close that follows, and 4 must replace the 3 from the other
            // store.
            store.SetInt("Lives", 4);
        }

        using var reopened = SqliteSettingsStore.Open(dir.Root, log);
        Assert.Equal(7, reopened.GetInt(longA));
        Assert.Equal(8, reopened.GetInt(longB));
        Assert.Equal(2, reopened.GetInt("Score"));
        Assert.Equal(4, reopened.GetInt("Lives"));
        Assert.Equal(1, log.ErrorCount);
    }

    /// <summary>
    /// Expects no settings file yet and leaves no connection open. The first five cases break the
    /// bytes; the Sql cases build valid databases whose schema or rows the store must refuse.
    /// </summary>
    void MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(dir.DbPath, Garbage(1));
                break;
            case "garbage bytes with a stray WAL":
                File.WriteAllBytes(dir.DbPath, Garbage(1));
                File.WriteAllBytes(dir.DbPath + "-wal", Garbage(2));
                break;
            case "truncated header":
                // A SQLite header is 100 bytes long, so 40 bytes end inside it.
                File.WriteAllBytes(dir.DbPath, GoodFile(10)[..40]);
                break;
            case "truncated database":
                // Enough rows for several pages: half the file keeps a whole header that promises
                // more pages than remain.
                var whole = GoodFile(400);
                File.WriteAllBytes(dir.DbPath, whole[..(whole.Length / 2)]);
                break;
            case "corrupt index page":
                var bytes = GoodFile(10);
                // The header holds the page size as two big-endian bytes at offset 16: 0x10 and
                // 0x00 give 4096. Pages count from 1, so page 3 then starts at 8192 and the fill
                // covers 8200 to 8219.
                var pageSize = bytes[16] << 8 | bytes[17];
                // Page 3 is the key index, which reading the rows never visits: only the integrity check sees it.
                // Past its 8-byte header lie the cell offsets; 0xA5A5 points far outside the page.
                Array.Fill(bytes, (byte)0xA5, 2 * pageSize + 8, 20);
                File.WriteAllBytes(dir.DbPath, bytes);
                break;
            case "wrong columns":
                Sql("CREATE TABLE settings (name TEXT, amount REAL); INSERT INTO settings VALUES ('Score', 1.5)");
                break;
            case "keys compared without case":
                // Only the collation is wrong. Under NOCASE "Score" and "score" would collide as
                // one primary key, while the store keeps them apart.
                Sql("CREATE TABLE settings (key TEXT COLLATE NOCASE NOT NULL PRIMARY KEY, value INTEGER NOT NULL)");
                break;
            case "text where a number belongs":
                // A column declared INTEGER still accepts text that cannot be converted, so SQLite
                // stores the word as it is.
                Sql(Table + "INSERT INTO settings VALUES ('Score', 'lots')");
                break;
            case "blob key":
                // TEXT affinity does not convert blobs, so the key stays a blob.
                Sql(Table + "INSERT INTO settings VALUES (X'53636f7265', 1)");
                break;
            case "value too big for an int":
                // Fits SQLite's 64-bit integers but is above int.MaxValue, 2,147,483,647.
                Sql(Table + "INSERT INTO settings VALUES ('Score', 1099511627776)");
                break;
            default:
                // A mistyped case name fails here instead of testing an undamaged store.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// The sound schema, so that only the row added after it is at fault. The closing semicolon
    /// lets an INSERT be appended directly.
    /// </summary>
    const string Table = "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL);";

    /// <summary>A healthy store file with <paramref name="count"/> values, closed and checkpointed, as bytes.</summary>
    byte[] GoodFile(int count)
    {
        // A folder of its own keeps this file away from the one under test, and the separate log
        // below keeps its errors out of the test's count.
        var scratch = Path.Combine(dir.Root, "good");
        using (var store = SqliteSettingsStore.Open(scratch, new GameLog()))
        {
            for (var i = 0; i < count; i++) store.SetInt($"FirstAttemptScene{i:D4}", i);
        }
        // Read after the store is disposed, since until then rows may sit in the WAL and be
        // missing from this file.
        var bytes = File.ReadAllBytes(Path.Combine(scratch, "settings.db"));
        Directory.Delete(scratch, recursive: true);
        return bytes;
    }

    void Sql(string sql)
    {
        // Without pooling, disposing really closes the file; a pooled connection would keep it
        // open while the test reads it and the store moves it.
        using var connection = new SqliteConnection($"Data Source={dir.DbPath};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row, such as the page count. Must be given the store's
    /// own connection when setting the cap, as another connection would not be limited by it.
    /// </summary>
    static object? Pragma(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// The same seed gives the same bytes, so a test can call this again to get the expected
    /// content.
    /// </summary>
    static byte[] Garbage(int seed)
    {
        var bytes = new byte[4096];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    string UnwritableFolder(string problem)
    {
        var file = Path.Combine(dir.Root, "a-file");
        File.WriteAllText(file, "not a folder");
        switch (problem)
        {
            // Unix permission bits cannot be set on Windows, so a path below a regular file takes
            // their place. This case must stay ahead of the unguarded one.
            case "read-only folder" when OperatingSystem.IsWindows():
                return Path.Combine(file, "data");
            case "read-only folder":
                var readOnly = Path.Combine(dir.Root, "read-only");
                Directory.CreateDirectory(readOnly);
                File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute
                    | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                if (!CanCreateFileIn(readOnly)) return readOnly;
                // Root ignores permission bits; a folder under a regular file fails for root as well.
                return Path.Combine(file, "data");
            case "folder is a file":
                return file;
            case "parent is a file":
                return Path.Combine(file, "data");
            default:
                throw new ArgumentOutOfRangeException(nameof(problem), problem, null);
        }
    }

    /// <summary>
    /// Tries a real write, because the permission bits do not tell what root may do. The probe is
    /// deleted again, and exceptions other than denied access fail the test.
    /// </summary>
    static bool CanCreateFileIn(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Eight digits, T, six digits and Z, then a dash and number when the plain name was taken. The
    /// end anchor rejects "-wal" and "-shm".
    /// </summary>
    [GeneratedRegex(@"^settings\.db\.damaged-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex DamagedName();
}
