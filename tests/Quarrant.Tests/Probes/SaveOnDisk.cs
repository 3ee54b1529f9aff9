using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Rewards;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Probes;

/// <summary>What a game that runs (or was killed) in another process left in its save, as the tests read it.</summary>
internal static class SaveOnDisk
{
    /// <summary>The plays under way in the file, read by a second program; 0 while there is no save yet.</summary>
    public static int PendingPlays(string dataDir)
    {
        var path = Path.Combine(dataDir, SaveDatabase.FileName);
        if (!File.Exists(path)) return 0;
        try
        {
            using var c = Storage.SaveFileReader.Open(path);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM pending_plays";
            return (int)(long)cmd.ExecuteScalar()!;
        }
        catch (SqliteException)
        {
            return 0; // not made yet
        }
    }

    /// <summary>The item counts of the save, "coins=400 zk.bombs=2", once the game has ended.</summary>
    public static string Items(string dataDir)
    {
        using var db = GameSave.Open(dataDir, new MemoryLog());
        return string.Join(" ", new SqliteItemStore(db).Snapshot().Select(i => $"{i.Key}={i.Value}"));
    }

    /// <summary>What one bonus play from <paramref name="coins"/> coins may end in: its coins back, or any one prize.</summary>
    public static IEnumerable<string> AfterOneBonusPlay(int coins) =>
        PrizeTable.Prizes
            .Select(p => p.Entry == ItemEntries.Coins
                ? $"coins={coins - PrizeTable.PlayCost + p.Amount}"
                : string.Join(" ", new[] { $"coins={coins - PrizeTable.PlayCost}", $"{p.Entry}={p.Amount}" }.Order(StringComparer.Ordinal)))
            .Append($"coins={coins}");

    /// <summary>Waits until the game in <paramref name="game"/> has a play under way in its save.</summary>
    public static void WaitForAPlay(ChildProcess game, string dataDir, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (PendingPlays(dataDir) == 0)
        {
            Assert.False(game.HasExited, "the game ended by itself: " + game.Errors);
            Assert.True(DateTime.UtcNow < deadline, "the play never started");
            Thread.Sleep(2);
        }
    }
}
