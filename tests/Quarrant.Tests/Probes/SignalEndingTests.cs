using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Rewards;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Probes;

/// <summary>
/// SIGTERM (another program asking it to stop) and SIGINT (Ctrl+C) end the game the orderly way, as its own
/// Quit would: the scene ends, so a bonus play under way is paid or refunded, and the save closes; exit 0.
/// </summary>
public sealed class SignalEndingTests : ProbeTest
{
    private string Data => Path.Combine(Dir, "data");

    /// <summary>Plays under way in the save, read by a second program while the game runs.</summary>
    private int PendingInFile()
    {
        var path = Path.Combine(Data, SaveDatabase.FileName);
        if (!File.Exists(path)) return 0;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM pending_plays";
            return (int)(long)cmd.ExecuteScalar()!;
        }
        catch (SqliteException)
        {
            return 0; // not made yet
        }
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_signal_in_the_middle_of_a_bonus_play_ends_the_run_with_the_play_settled(int signal, string name)
    {
        var script = Path.Combine(Dir, "play.txt");
        File.WriteAllText(script, "0.5 press PlayButton\n");
        var settings = Path.Combine(Dir, "settings.json");
        File.WriteAllText(settings, "{}");
        // Small steps: the play lasts thousands of frames, long enough to be caught in the middle.
        using var game = new ChildProcess(ChildProcess.Game,
            ["--headless", "--data-dir", Data, "--settings", settings, "--scene", "Bonus Game", "--item", "coins=500",
             "--input", script, "--step", "0.0002", "--frames", "2000000000", "--seed", "4"]);
        var deadline = DateTime.UtcNow + ChildProcess.Patience;
        while (PendingInFile() == 0)
        {
            Assert.False(game.HasExited, "the game ended by itself: " + game.Errors);
            Assert.True(DateTime.UtcNow < deadline, "the play never started");
            Thread.Sleep(2);
        }

        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains($"{name} received; the run ended the orderly way", game.Errors);

        // Settled by the run itself, before its save closed: nothing is left for the next start.
        Assert.Equal(0, PendingInFile());
        using var db = GameSave.Open(Data, new MemoryLog());
        var held = string.Join(" ", new SqliteItemStore(db).Snapshot().Select(i => $"{i.Key}={i.Value}"));
        // Refunded, or paid the prize it had drawn.
        var allowed = PrizeTable.Prizes
            .Select(p => p.Entry == ItemEntries.Coins ? $"coins={400 + p.Amount}" : string.Join(" ", new[] { "coins=400", $"{p.Entry}={p.Amount}" }.Order(StringComparer.Ordinal)))
            .Append("coins=500");
        Assert.Contains(held, allowed);
    }
}
