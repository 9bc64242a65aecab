/*
 * Checks the settings store on a healthy file: what reads return, what reaches the file, which
 * writes are skipped and how stores on the same file see each other's values. Reads are answered
 * from a cache, so tests prove a write by reopening the file or by refreshing a second store.
 * StoreChild supplies a writer in another process that is killed without closing. Many tests end
 * by requiring an empty log, because the store reports a failed write there and does not throw.
 */
using Busline.Engine.Logging;
using Busline.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Busline.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly GameLog log = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The static Open can fall back to a memory store, which would pass many of these checks
    /// without touching a file.
    /// </summary>
    SqliteSettingsStore Open() => Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(dir.Root, log));

    [Fact]
    public void Absent_keys_read_zero_and_keys_are_case_sensitive()
    {
        using (var store = Open())
        {
            Assert.Equal(0, store.GetInt("Score"));
            store.SetInt("Score", 120);
            store.SetInt("score", 7);
            store.SetInt("FirstAttemptDepot", 0);
            Assert.Equal(120, store.GetInt("Score"));
            Assert.Equal(7, store.GetInt("score"));
            Assert.Equal(0, store.GetInt("SCORE"));
        }

        // Case must survive the file too, not just the cache.
        using var reopened = Open();
        // Ordinal order puts "F" before "S" and capitals before small letters. The explicit zero
        // is a stored entry, although an absent key would read the same.
        Assert.Equal(
            [new("FirstAttemptDepot", 0), new("Score", 120), new("score", 7)],
            reopened.Snapshot());
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Writes_alone_and_grouped_allocate_nothing_once_the_store_has_run_them_and_still_reach_the_file()
    {
        using (var store = Open())
        {
            void Completion(int round)
            {
                store.BeginGroup();
                store.AddInt("Score", 500);
                store.RaiseInt("UnlockedLevels", round + 1);
                store.SetInt("LvlCompleteAdCallDB", round);
                store.EndGroup();
                store.SetInt("Language", round);
            }
            // A warm-up round: it adds the keys and pays the first-use costs, so only later rounds
            // are measured.
            Completion(1);
            // Counts this thread alone, so tests running in parallel do not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var round = 2; round <= 4; round++) Completion(round);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        using var reopened = Open();
        // Four rounds of 500 make 2000, the last raise is 4 + 1 = 5, and the other two keys hold
        // the last round, 4.
        Assert.Equal((2000, 5, 4, 4),
            (reopened.GetInt("Score"), reopened.GetInt("UnlockedLevels"), reopened.GetInt("LvlCompleteAdCallDB"), reopened.GetInt("Language")));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Values_survive_close_and_reopen_and_the_last_write_wins()
    {
        using (var store = Open())
        {
            store.SetInt("UnlockedLevels", 3);
            store.SetInt("UnlockedLevels", 4);
            // Both ends of the int range must come back unchanged.
            store.SetInt("Score", int.MinValue);
            store.SetInt("Best", int.MaxValue);
            // The key has to be passed as data: spliced into the SQL text, its quotes would break
            // the statement.
            store.SetInt("Key with 'quotes'; DROP TABLE settings; --", 1);
        }
        using (var store = Open())
        {
            Assert.Equal(4, store.GetInt("UnlockedLevels"));
            Assert.Equal(int.MinValue, store.GetInt("Score"));
            Assert.Equal(int.MaxValue, store.GetInt("Best"));
            Assert.Equal(1, store.GetInt("Key with 'quotes'; DROP TABLE settings; --"));
        }
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Snapshot_is_sorted_by_ordinal_key()
    {
        using var store = Open();
        foreach (var key in new[] { "b", "B", "a", "Ä", "A10", "A2", "_" }) store.SetInt(key, key.Length);
        // Compared by character code: "_" (95) falls between "B" (66) and "a" (97), "Ä" (196)
        // comes last, and "A10" precedes "A2" because "1" is below "2".
        Assert.Equal(["A10", "A2", "B", "_", "a", "b", "Ä"], store.Snapshot().Select(p => p.Key));
    }

    [Fact]
    public void Reads_allocate_nothing()
    {
        using var store = Open();
        store.SetInt("Score", 5);
        // Runs both the found and the missing path once, so first-call costs stay out of the
        // measurement.
        store.GetInt("Score");
        store.GetInt("Missing");

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0;
        for (var i = 0; i < 1000; i++) sum += store.GetInt("Score") + store.GetInt("Missing");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 1000 × (5 + 0): shows the measured loop really read the values.
        Assert.Equal(5000, sum);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Setting_the_value_already_stored_does_not_touch_the_file()
    {
        using var store = Open();
        store.SetInt("Score", 5);
        // Stored explicitly, so setting zero again meets an existing entry and not an absent key.
        store.SetInt("Zero", 0);

        // While another connection holds the write lock, any write would wait, give up and log an error.
        using var other = new SqliteConnection($"Data Source={dir.DbPath};Pooling=False");
        other.Open();
        // Not deferred, so the write lock is taken here and not at the transaction's first write.
        using var writeLock = other.BeginTransaction(deferred: false);

        store.SetInt("Score", 5);
        store.SetInt("Zero", 0);
        // Raising to an equal or lower value and adding zero change nothing, yet each call still
        // returns the current value.
        Assert.Equal(5, store.RaiseInt("Score", 5));
        Assert.Equal(5, store.RaiseInt("Score", 4));
        Assert.Equal(5, store.AddInt("Score", 0));

        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_write_first_takes_in_what_another_store_wrote()
    {
        using var first = Open();
        using var second = Open();
        first.SetInt("Score", 5);
        second.SetInt("Score", 42);

        // Stale, the cache would say 5 already and skip the write, leaving the other store's 42 in the file.
        first.SetInt("Score", 5);

        // Had the last write been skipped, this refresh would bring back 42.
        second.Refresh();
        Assert.Equal(5, second.GetInt("Score"));
    }

    [Fact]
    public void A_write_by_another_process_is_seen_after_refresh()
    {
        using var store = Open();
        store.SetInt("Score", 5);

        // Returns only after the child has written and died, so the new values are in place before
        // the next read.
        StoreChild.WriteThenKill(dir.Root, ("Score", 42), ("UnlockedLevels", 2));

        // A read does not look at the file; the other process's value appears only after Refresh.
        Assert.Equal(5, store.GetInt("Score"));
        store.Refresh();
        Assert.Equal(42, store.GetInt("Score"));
        Assert.Equal(2, store.GetInt("UnlockedLevels"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_write_survives_the_process_being_killed_right_after()
    {
        StoreChild.WriteThenKill(dir.Root, ("Score", 42), ("FirstAttemptDepot", 1));

        // Killed with the connection open, the commit lives only in the WAL, so reopening has to recover it.
        Assert.True(File.Exists(dir.DbPath + "-wal"));
        using var store = Open();
        Assert.Equal(42, store.GetInt("Score"));
        Assert.Equal(1, store.GetInt("FirstAttemptDepot"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Dispose_twice_is_harmless_and_leaves_the_file_closed()
    {
        var store = Open();
        store.SetInt("Score", 1);
        store.Dispose();
        store.Dispose();

        // Only once the last connection has really closed does SQLite fold the WAL back in and remove it.
        Assert.False(File.Exists(dir.DbPath + "-wal"));
        // A write after closing throws, so it cannot be lost unnoticed.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Score", 2));
    }
}
