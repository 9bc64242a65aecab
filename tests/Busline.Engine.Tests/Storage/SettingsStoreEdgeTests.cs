using Busline.Engine.Logging;
using Busline.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Busline.Engine.Tests.Storage;

/// <summary>The settings store at its edges: closed, full, shared with another copy, read-only, grouped.</summary>
public sealed class SettingsStoreEdgeTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly GameLog log = new();

    public void Dispose() => dir.Dispose();

    SqliteSettingsStore Open() => Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(dir.Root, log));

    static object? Sql(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    object? Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={dir.DbPath};Pooling=False");
        connection.Open();
        return Sql(connection, sql);
    }

    /// <summary>Caps the file at its present size for this store only: any write that needs a new page fails, as on a full disk.</summary>
    static void Fill(SqliteSettingsStore store) =>
        Sql(store.Connection, "PRAGMA max_page_count = " + Sql(store.Connection, "PRAGMA page_count"));

    static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    static void Clear(SqliteSettingsStore store) => Sql(store.Connection, "PRAGMA max_page_count = 1000000");

    // Keys this long need pages of their own, so a capped file refuses them.
    static string Long(string name) => name + new string('x', 20_000);

    [Theory]
    [InlineData("set")]
    [InlineData("raise")]
    [InlineData("add")]
    [InlineData("group")]
    [InlineData("refresh")]
    public void A_closed_store_refuses_every_change_and_closing_again_is_harmless(string call)
    {
        var store = Open();
        store.SetInt("Score", 1);
        store.Dispose();
        Action act = call switch
        {
            "set" => () => store.SetInt("Score", 2),
            "raise" => () => store.RaiseInt("Score", 2),
            "add" => () => store.AddInt("Score", 2),
            "group" => store.BeginGroup,
            _ => store.Refresh,
        };
        Assert.Throws<ObjectDisposedException>(act);
        store.Dispose();
        store.EndGroup();
        Assert.Equal(1, store.GetInt("Score"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_raise_or_an_add_of_nothing_first_takes_in_what_another_store_wrote()
    {
        using var mine = Open();
        using var other = Open();
        mine.SetInt("UnlockedLevels", 10);
        mine.SetInt("Score", 10);
        other.SetInt("Score", 4);
        Assert.Equal(4, mine.AddInt("Score", 0));
        other.SetInt("UnlockedLevels", 3); // the player reset progress in the other copy
        // A stale cache would say 10 and skip the raise, leaving 3 in the file.
        Assert.Equal(5, mine.RaiseInt("UnlockedLevels", 5));
        using var check = Open();
        Assert.Equal(5, check.GetInt("UnlockedLevels"));
    }

    [Fact]
    public void While_the_disk_is_full_owed_writes_merge_with_what_others_store_and_all_go_out_once_it_clears()
    {
        string raised = Long("raised"), setThenRaised = Long("setThenRaised"), added = Long("added"), setThenAdded = Long("setThenAdded");
        using (var store = Open())
        using (var other = Open())
        {
            store.SetInt("Seed", 1);
            Fill(store);
            store.RaiseInt(raised, 5);
            store.RaiseInt(raised, 6); // still owed as a raise
            store.SetInt(setThenRaised, 3);
            store.RaiseInt(setThenRaised, 4); // a raise on an owed set is a set
            store.AddInt(added, 2);
            store.AddInt(added, 3); // still owed as an add, of 5
            store.SetInt(setThenAdded, 10);
            store.AddInt(setThenAdded, 1); // an add on an owed set is a set
            Assert.Contains($"could not save '{raised}'", Assert.Single(log.Lines(LogLevel.Error)));

            foreach (var key in new[] { raised, setThenRaised, added, setThenAdded }) other.SetInt(key, 100);
            other.SetInt(raised, 9);
            store.Refresh();
            Assert.Equal((9, 4, 105, 11), (store.GetInt(raised), store.GetInt(setThenRaised), store.GetInt(added), store.GetInt(setThenAdded)));

            Clear(store);
            store.SetInt("Lives", 1);
            Assert.Contains("works again", log.Lines(LogLevel.Info)[^1]);
            Assert.Equal((9, 4, 105, 11), (store.GetInt(raised), store.GetInt(setThenRaised), store.GetInt(added), store.GetInt(setThenAdded)));

            // Failing again after it worked is a new failure, and is reported.
            Fill(store);
            store.SetInt(Long("again"), 1);
            Assert.Equal(2, log.ErrorCount);
        }
        // The last write met a full disk at close too: it is lost, as its error said it might be.
        using var reopened = Open();
        Assert.Equal((9, 4, 105, 11, 0),
            (reopened.GetInt(raised), reopened.GetInt(setThenRaised), reopened.GetInt(added), reopened.GetInt(setThenAdded), reopened.GetInt(Long("again"))));
    }

    [Fact]
    public void Closing_saves_what_is_still_owed_when_it_can()
    {
        using (var store = Open())
        {
            store.SetInt("Seed", 1);
            Fill(store);
            store.SetInt(Long("Score"), 7);
            Clear(store);
        }
        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt(Long("Score")));
    }

    [Fact]
    public void A_row_another_program_broke_is_reported_and_the_values_kept_until_it_is_mended()
    {
        using var store = Open();
        store.SetInt("Score", 5);
        Sql("INSERT INTO settings VALUES ('Broken', 'lots')");
        store.SetInt("Late", 7); // its row lies behind the broken one
        Assert.Contains("could not read", Assert.Single(log.Lines(LogLevel.Error)));
        Sql("UPDATE settings SET value = 6 WHERE key = 'Score'");
        store.Refresh();
        store.Refresh();
        // The write in between worked, so the second failure to read is news: reported once more, never twice.
        Assert.Equal(2, log.ErrorCount);
        Assert.Equal((5, 7), (store.GetInt("Score"), store.GetInt("Late")));
        Sql("DELETE FROM settings WHERE key = 'Broken'");
        store.Refresh();
        Assert.Equal((6, 7), (store.GetInt("Score"), store.GetInt("Late")));
    }

    [Fact]
    public void Nested_groups_reach_the_file_when_the_outermost_ends_and_writes_after_a_group_go_straight_out()
    {
        using var store = Open();
        using var other = Open();
        store.EndGroup(); // an end without a start is ignored
        store.BeginGroup();
        store.BeginGroup();
        store.SetInt("Score", 1);
        store.AddInt("Coins", 2);
        store.EndGroup();
        other.Refresh();
        Assert.Empty(other.Snapshot());
        store.EndGroup();
        other.Refresh();
        Assert.Equal((1, 2), (other.GetInt("Score"), other.GetInt("Coins")));

        store.BeginGroup();
        store.EndGroup(); // nothing written: nothing to save
        store.SetInt("Lives", 3);
        other.Refresh();
        Assert.Equal(3, other.GetInt("Lives"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_group_the_full_disk_refuses_in_part_reaches_the_file_not_at_all()
    {
        using var store = Open();
        using var other = Open();
        store.SetInt("Seed", 1);
        Fill(store);
        store.BeginGroup();
        store.SetInt("Small", 1); // fits the pages there are
        store.SetInt(Long("Big"), 2); // does not
        store.EndGroup();
        other.Refresh();
        Assert.Equal(0, other.GetInt("Small"));
        Assert.Equal(1, store.GetInt("Small"));
        Assert.Single(log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_game_writes_an_event_together_through_the_running_host()
    {
        using var store = Open();
        using var other = Open();
        using var host = new GameHost(new GameHostOptions { Catalogue = new SceneCatalogue(), Log = log, Store = store });
        using (StoredSettings.Together())
        {
            StoredSettings.SetInt("Score", 1);
            StoredSettings.RaiseInt("UnlockedLevels", 2);
            other.Refresh();
            Assert.Empty(other.Snapshot());
        }
        other.Refresh();
        Assert.Equal((1, 2), (other.GetInt("Score"), other.GetInt("UnlockedLevels")));
    }

    [Fact]
    public void Opening_leaves_no_probe_behind_logs_what_it_found_and_keeps_the_file_in_write_ahead_mode()
    {
        using (var store = Open()) store.SetInt("Score", 1);
        using (var store = Open())
        {
            Assert.Equal("wal", Sql(store.Connection, "PRAGMA journal_mode"));
            Assert.Equal(1L, Sql(store.Connection, "PRAGMA synchronous")); // NORMAL
        }
        Assert.Contains($"opened '{dir.DbPath}' with 1 values", log.Lines(LogLevel.Info)[1]);
        Assert.Empty(Directory.GetFiles(dir.Root, ".settings-write-test*"));
        Assert.Throws<ArgumentNullException>(() => SqliteSettingsStore.Open(null!, log));
        Assert.Throws<ArgumentNullException>(() => SqliteSettingsStore.Open(dir.Root, null!));
    }

    [Theory]
    [InlineData(true, "showing the 1 stored values")]
    [InlineData(false, "progress and settings will not be saved this session")]
    public void A_store_whose_write_ahead_log_cannot_be_made_shows_what_it_can_in_memory(bool readable, string note)
    {
        if (readable)
        {
            using var store = Open();
            store.SetInt("Score", 42);
        }
        else File.WriteAllBytes(dir.DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
        Directory.CreateDirectory(dir.DbPath + "-wal");

        using var kept = SqliteSettingsStore.Open(dir.Root, log);

        Assert.IsType<MemorySettingsStore>(kept);
        Assert.Equal(readable ? 42 : 0, kept.GetInt("Score"));
        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains($"cannot open '{dir.DbPath}'", error);
        Assert.Contains(note, error);
        Assert.True(File.Exists(dir.DbPath)); // not taken for damage: the file itself is left as it is
    }

    [Fact]
    public void A_damaged_store_whose_replacement_cannot_be_made_either_leaves_a_memory_store()
    {
        if (OperatingSystem.IsWindows()) return;
        MakeFifo(dir.DbPath); // damage, found before the file is opened
        Directory.CreateDirectory(dir.DbPath + "-wal"); // stays, and stops a new store's log

        using var store = SqliteSettingsStore.Open(dir.Root, log);

        Assert.IsType<MemorySettingsStore>(store);
        var errors = log.Lines(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Contains("is damaged", errors[0]);
        Assert.Contains($"cannot create a new '{dir.DbPath}'", errors[1]);
        Assert.Single(Directory.GetFiles(dir.Root, "settings.db.damaged-*"));
    }

    [Theory]
    [InlineData("no file", null)]
    [InlineData("store", "Score=42")]
    [InlineData("no table", "")]
    [InlineData("garbage", null)]
    [InlineData("shared memory file is a folder", "Score=42")]
    [InlineData("corrupt index page", null)]
    [InlineData("no folder name", null)]
    public void Read_only_values_are_what_the_file_holds_or_nothing(string file, string? expected)
    {
        var folder = dir.Root;
        switch (file)
        {
            case "corrupt index page":
                CorruptIndex();
                break;
            case "no folder name":
                folder = "bad\0name";
                break;
            case "store":
            case "shared memory file is a folder":
                using (var store = Open()) store.SetInt("Score", 42);
                if (file != "store") Directory.CreateDirectory(dir.DbPath + "-shm");
                break;
            case "no table":
                Sql("CREATE TABLE other (x INTEGER)");
                break;
            case "garbage":
                File.WriteAllBytes(dir.DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
                break;
        }
        var values = SqliteSettingsStore.ReadOnlyValues(folder);
        Assert.Equal(expected, values is null ? null : string.Join(",", values.Select(v => $"{v.Key}={v.Value}")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void A_pipe_in_place_of_the_store_or_its_companions_is_moved_aside_and_never_read(string suffix)
    {
        if (OperatingSystem.IsWindows()) return;
        using (var store = Open()) store.SetInt("Score", 1);
        if (suffix == "") File.Delete(dir.DbPath);
        MakeFifo(dir.DbPath + suffix);
        Assert.Null(SqliteSettingsStore.ReadOnlyValues(dir.Root));

        using var fresh = Open();
        Assert.Contains($"settings.db{suffix} is not a regular file but a pipe", Assert.Single(log.Lines(LogLevel.Error)));
        Assert.Empty(fresh.Snapshot());
    }

    void CorruptIndex()
    {
        using (var store = Open())
        {
            for (var i = 0; i < 10; i++) store.SetInt($"FirstAttemptScene{i:D4}", i);
        }
        var bytes = File.ReadAllBytes(dir.DbPath);
        var pageSize = bytes[16] << 8 | bytes[17];
        // Page 3 is the key index, which reading the rows never visits: only the integrity check sees it.
        Array.Fill(bytes, (byte)0xA5, 2 * pageSize + 8, 20);
        File.WriteAllBytes(dir.DbPath, bytes);
    }

    [Fact]
    public void Damage_the_integrity_check_finds_is_named_by_its_first_finding()
    {
        CorruptIndex();
        using var store = Open();
        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Matches(@"\(integrity check failed: \S[^)]*\)", error);
        Assert.DoesNotContain("*** in database main ***", error);
    }

    [Theory]
    [InlineData(-1, "progress and settings will not be saved this session")]
    [InlineData(0, "progress and settings will not be saved this session")]
    [InlineData(2, "showing the 2 stored values; changes will not be saved this session")]
    public void The_note_on_an_unwritable_folder_says_whether_stored_values_are_shown(int count, string note)
    {
        var kept = count < 0 ? null : Enumerable.Range(0, count).Select(i => new KeyValuePair<string, int>($"k{i}", i)).ToList();
        Assert.Equal(note, SqliteSettingsStore.UnsavedNote(kept));
    }

    [Theory]
    [InlineData("key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL, extra TEXT", "wrong columns (key TEXT, value INTEGER, extra TEXT)")]
    [InlineData("key TEXT NOT NULL, value INTEGER NOT NULL", "wrong columns (key TEXT, value INTEGER)")]
    [InlineData("key BLOB NOT NULL PRIMARY KEY, value INTEGER NOT NULL", "wrong columns (key BLOB, value INTEGER)")]
    [InlineData("key TEXT NOT NULL PRIMARY KEY, value INTEGER", "wrong columns (key TEXT, value INTEGER)")]
    [InlineData("key TEXT NOT NULL PRIMARY KEY, value REAL NOT NULL", "wrong columns (key TEXT, value REAL)")]
    [InlineData("value INTEGER NOT NULL, key TEXT NOT NULL PRIMARY KEY", "wrong columns (value INTEGER, key TEXT)")]
    [InlineData("key TEXT NOT NULL, value INTEGER NOT NULL, PRIMARY KEY (key, value)", "wrong columns (key TEXT, value INTEGER)")]
    [InlineData("key TEXT COLLATE NOCASE NOT NULL PRIMARY KEY, value INTEGER NOT NULL", "does not compare keys case-sensitively")]
    public void A_settings_table_that_is_not_ours_is_named_in_the_error_and_moved_aside(string columns, string reason)
    {
        Sql($"CREATE TABLE settings ({columns})");
        using var store = Open();
        Assert.Empty(store.Snapshot());
        Assert.Contains(reason, Assert.Single(log.Lines(LogLevel.Error)));
    }

    [Theory]
    [InlineData("'Score', 'lots'", "a row holds a text key and a text value")]
    [InlineData("X'53636f7265', 1", "a row holds a blob key and a integer value")]
    [InlineData("'Score', 1099511627776", "the value 1099511627776 of 'Score' does not fit an int")]
    public void A_row_that_is_not_ours_is_named_in_the_error(string row, string reason)
    {
        Sql($"CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL); INSERT INTO settings VALUES ({row})");
        using var store = Open();
        Assert.Contains(reason, Assert.Single(log.Lines(LogLevel.Error)));
    }

    [Fact]
    public void Both_stores_list_their_values_sorted_by_ordinal_key_and_say_whether_a_key_was_written()
    {
        using var sqlite = Open();
        foreach (var store in new ISettingsStore[] { sqlite, new MemorySettingsStore(), new SnapshotOnly() })
        {
            foreach (var key in new[] { "b", "B", "a", "_" }) store.SetInt(key, key[0]);
            store.SetInt("zero", 0);
            Assert.Equal(["B", "_", "a", "b", "zero"], store.Snapshot().Select(p => p.Key));
            Assert.True(store.TryGetInt("zero", out var zero));
            Assert.Equal(0, zero);
            Assert.True(store.TryGetInt("a", out var a));
            Assert.Equal('a', a);
            Assert.False(store.TryGetInt("missing", out var missing));
            Assert.Equal(0, missing);
        }
    }

    /// <summary>A store that relies on the interface's own TryGetInt, as a store of a new platform might.</summary>
    sealed class SnapshotOnly : ISettingsStore
    {
        readonly MemorySettingsStore inner = new();
        public int GetInt(string key) => inner.GetInt(key);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public int RaiseInt(string key, int value) => inner.RaiseInt(key, value);
        public int AddInt(string key, int delta) => inner.AddInt(key, delta);
        public void Refresh() => inner.Refresh();
        public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => inner.Snapshot();
        public void Dispose() => inner.Dispose();
    }
}
