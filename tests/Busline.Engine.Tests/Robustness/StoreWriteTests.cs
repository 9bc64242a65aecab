using Busline.Engine.Logging;
using Busline.Engine.Storage;
using Busline.Engine.Tests.Storage;
using Microsoft.Data.Sqlite;

namespace Busline.Engine.Tests.Robustness;

/// <summary>What another copy of the game on the same store sees of this one's writes, when they fail and when they come together.</summary>
public sealed class StoreWriteTests : IDisposable
{
    readonly TempDataDir dir = new();

    public void Dispose() => dir.Dispose();

    ISettingsStore Open() => SqliteSettingsStore.Open(dir.Root, new GameLog());

    [Fact]
    public void The_keys_of_one_event_reach_the_file_together_or_not_at_all()
    {
        using var game = Open();
        using var other = Open();
        game.BeginGroup();
        game.AddInt("Score", 500);
        game.RaiseInt("UnlockedLevels", 2);
        game.SetInt("LvlCompleteAdCallDB", 1);
        // The game shows its event at once; a kill now would leave none of it in the file, never half.
        Assert.Equal((500, 2, 1), (game.GetInt("Score"), game.GetInt("UnlockedLevels"), game.GetInt("LvlCompleteAdCallDB")));
        other.Refresh();
        Assert.Empty(other.Snapshot());
        game.EndGroup();
        other.Refresh();
        Assert.Equal((500, 2, 1), (other.GetInt("Score"), other.GetInt("UnlockedLevels"), other.GetInt("LvlCompleteAdCallDB")));
    }

    [Theory]
    // A write that failed while another process held the file goes out later as what it was: an add stays an add.
    [InlineData("add", 500, "add", 100, 600)]
    [InlineData("raise", 5, "raise", 7, 7)]
    [InlineData("raise", 9, "raise", 7, 9)]
    [InlineData("add", 500, "set", 100, 600)]
    public void A_write_kept_through_a_failure_never_undoes_what_another_process_stored_meanwhile(string first, int a, string second, int b, int expected)
    {
        using var game = Open();
        using var other = Open();
        using (var holder = new SqliteConnection($"Data Source={dir.DbPath};Pooling=False"))
        {
            holder.Open();
            using var hold = holder.CreateCommand();
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();
            Apply(game, first, a);
            Assert.Equal(a, game.GetInt("Score"));
        }
        Apply(other, second, b);
        // The next write of the game carries the one it still owes.
        game.SetInt("Other", 1);

        using var check = Open();
        Assert.Equal(expected, check.GetInt("Score"));
    }

    static void Apply(ISettingsStore store, string op, int value)
    {
        if (op == "add") store.AddInt("Score", value);
        else if (op == "raise") store.RaiseInt("Score", value);
        else store.SetInt("Score", value);
    }
}
