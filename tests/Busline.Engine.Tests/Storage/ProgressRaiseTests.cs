using Busline.Engine.Logging;
using Busline.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Busline.Engine.Tests.Storage;

public sealed class ProgressRaiseTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly GameLog log = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Raise_keeps_the_larger_value_and_add_sums_within_the_int_range_in_both_stores()
    {
        using var sqlite = SqliteSettingsStore.Open(dir.Root, log);
        foreach (var store in new[] { sqlite, new MemorySettingsStore() })
        {
            Assert.Equal(3, store.RaiseInt("UnlockedLevels", 3));
            Assert.Equal(3, store.RaiseInt("UnlockedLevels", 2));
            Assert.Equal(5, store.RaiseInt("UnlockedLevels", 5));
            Assert.Equal(500, store.AddInt("Score", 500));
            Assert.Equal(200, store.AddInt("Score", -300));
            store.SetInt("Big", int.MaxValue - 1);
            Assert.Equal(int.MaxValue, store.AddInt("Big", 10));
            Assert.Equal(5, store.GetInt("UnlockedLevels"));
        }
        sqlite.Dispose();
        using var reopened = SqliteSettingsStore.Open(dir.Root, log);
        Assert.Equal((5, 200, int.MaxValue), (reopened.GetInt("UnlockedLevels"), reopened.GetInt("Score"), reopened.GetInt("Big")));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Raises_and_adds_that_another_copy_interleaves_are_never_lost_or_lowered()
    {
        using var mine = SqliteSettingsStore.Open(dir.Root, log);
        using var other = SqliteSettingsStore.Open(dir.Root, log);
        mine.RaiseInt("UnlockedTowLevels", 2);
        mine.AddInt("Score", 500);
        // The other copy's cache is stale until it refreshes; its raise and add still see the file.
        Assert.Equal(4, other.RaiseInt("UnlockedTowLevels", 4));
        Assert.Equal(1000, other.AddInt("Score", 500));
        Assert.Equal(4, mine.RaiseInt("UnlockedTowLevels", 3));
        Assert.Equal(1500, mine.AddInt("Score", 500));
    }

    [Fact]
    public void A_raise_the_full_disk_refused_goes_out_later_as_a_raise_not_over_a_higher_value()
    {
        using (var store = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(dir.Root, log)))
        using (var other = SqliteSettingsStore.Open(dir.Root, log))
        {
            store.SetInt("Seed", 1);
            var pages = Scalar(store.Connection, "PRAGMA page_count");
            Scalar(store.Connection, "PRAGMA max_page_count = " + pages);
            var key = "parkinglevels" + new string('x', 20_000);
            Assert.Equal(3, store.RaiseInt(key, 3));
            Assert.Single(log.Lines(LogLevel.Error));

            Scalar(store.Connection, "PRAGMA max_page_count = 1000000");
            other.SetInt(key, 7);
            store.SetInt("Lives", 1);
            Assert.Equal(7, store.GetInt(key));
        }
        using var reopened = SqliteSettingsStore.Open(dir.Root, log);
        Assert.Equal(7, reopened.GetInt("parkinglevels" + new string('x', 20_000)));
    }

    [Fact]
    public void Two_processes_raising_and_adding_at_once_lose_no_write()
    {
        const int count = 300;
        SqliteSettingsStore.Open(dir.Root, log).Dispose();
        // One child raises through the odd values, the other through the even ones; both add to the score.
        var a = StoreChild.StartRace(dir.Root, "UnlockedLevels", 1, 2, count);
        var b = StoreChild.StartRace(dir.Root, "UnlockedLevels", 2, 2, count);
        foreach (var child in new[] { a, b })
        {
            using (child)
            {
                var err = child.StandardError.ReadToEndAsync();
                Assert.True(child.WaitForExit(120_000), "a racing child did not finish");
                Assert.True(child.ExitCode == 0, err.Result);
                Assert.DoesNotContain("error", err.Result, StringComparison.OrdinalIgnoreCase);
            }
        }
        using var store = SqliteSettingsStore.Open(dir.Root, log);
        Assert.Equal(2 * count, store.GetInt("UnlockedLevels"));
        Assert.Equal(2 * count, store.GetInt("Score"));
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
