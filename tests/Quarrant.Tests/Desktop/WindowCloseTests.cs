using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Rewards;
using Quarrant.Game.Storage;
using Quarrant.Tests.Probes;

namespace Quarrant.Tests.Desktop;

/// <summary>The window's close button ends the run the orderly way: the scene ends before the save closes.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class WindowCloseTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-close-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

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
            return 0;
        }
    }

    [Fact]
    public void Closing_the_window_in_the_middle_of_a_bonus_play_settles_it_before_the_save_closes()
    {
        var screen = display.Require();
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllText(script, "0.5 press PlayButton\n");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{}");
        var env = display.ChildEnvironment().ToDictionary(p => p.Key, p => (string?)p.Value);
        using var game = new ChildProcess(ChildProcess.Game,
            ["--data-dir", Data, "--settings", settings, "--scene", "Bonus Game", "--item", "coins=500", "--input", script, "--seed", "4", "--max-fps", "30"], env);
        var deadline = DateTime.UtcNow + Patience;
        while (PendingInFile() == 0)
        {
            Assert.False(game.HasExited, "the game ended by itself: " + game.Errors);
            Assert.True(DateTime.UtcNow < deadline, "the play never started");
            Thread.Sleep(10);
        }

        Assert.True(X11Windows.Close(screen, game.Id), "the game's window was not found");
        Assert.Equal(0, game.WaitForExit(Patience));

        Assert.Equal(0, PendingInFile());
        using var db = GameSave.Open(Data, new MemoryLog());
        var held = string.Join(" ", new SqliteItemStore(db).Snapshot().Select(i => $"{i.Key}={i.Value}"));
        var allowed = PrizeTable.Prizes
            .Select(p => p.Entry == ItemEntries.Coins ? $"coins={400 + p.Amount}" : string.Join(" ", new[] { "coins=400", $"{p.Entry}={p.Amount}" }.Order(StringComparer.Ordinal)))
            .Append("coins=500");
        Assert.Contains(held, allowed);
    }
}
