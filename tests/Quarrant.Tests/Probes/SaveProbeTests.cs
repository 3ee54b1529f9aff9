using System.Globalization;
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Probes;

/// <summary>A directory of its own for each probe, removed afterwards.</summary>
public abstract class ProbeTest : IDisposable
{
    protected readonly string Dir = Directory.CreateTempSubdirectory("quarrant-probe-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Runs the save of a real process and kills it at random moments, as a crash or a power cut would.</summary>
public sealed class KilledWriterTests : ProbeTest
{
    /// <summary>What a fresh start finds in the save after a kill.</summary>
    private (int n, int[] batch) Reopen()
    {
        var log = new MemoryLog();
        using var db = GameSave.Open(Dir, log);
        Assert.True(db.IsDurable);
        Assert.Empty(log.Lines);
        var prefs = new SqlitePrefsStore(db);
        var batch = Enumerable.Range(1, 5).Select(k => prefs.GetInt("b" + k)).Append(new SqliteItemStore(db).GetCount("c")).ToArray();
        return (prefs.GetInt("n"), batch);
    }

    [Fact]
    public void Kills_at_random_moments_lose_no_acknowledged_write_and_never_split_a_batch()
    {
        var random = new Random(4711);
        int next = 1, acknowledged = 0, kills = 0;
        while (kills < 15 || acknowledged < 300)
        {
            using var writer = new ChildProcess(ChildProcess.SaveProbe, new[] { "writes", Dir, next.ToString(CultureInfo.InvariantCulture) });
            int last = next - 1;
            int stopAfter = random.Next(5, 45);
            for (int i = 0; i < stopAfter; i++) last = Ack(writer.ReadLine());
            // Somewhere in the middle of the next write: between statements, in the commit, in the sync.
            var spin = random.Next(0, 200_000);
            for (int i = 0; i < spin; i++) Thread.SpinWait(1);
            writer.KillHard();
            // Lines already on their way were printed after their writes returned: acknowledged too.
            foreach (var line in writer.RemainingLines()) last = Ack(line);

            var (n, batch) = Reopen();
            Assert.True(n >= last, $"kill {kills + 1}: write {last} was acknowledged, the save has {n}");
            Assert.True(batch.All(v => v == batch[0]), $"kill {kills + 1}: a batch was split: {string.Join(", ", batch)}");
            Assert.True(batch[0] >= last, $"kill {kills + 1}: batch {last} was acknowledged, the save has {batch[0]}");
            Assert.InRange(n - batch[0], 0, 1);

            acknowledged += last - next + 1;
            next = Math.Max(n, last) + 1;
            kills++;
        }
        Assert.True(acknowledged >= 300);
    }

    private static int Ack(string line)
    {
        Assert.StartsWith("ack ", line);
        return int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_kill_in_the_middle_of_a_batchs_transaction_leaves_all_of_the_batch_out()
    {
        using (var db = GameSave.Open(Dir, new MemoryLog()))
            new SqlitePrefsStore(db).Write(p => { for (int k = 1; k <= 5; k++) p.SetInt("b" + k, 0); });

        using var writer = new ChildProcess(ChildProcess.SaveProbe, new[] { "stop-mid-batch", Dir });
        // Two rows of the batch are written inside the open transaction when it says so.
        Assert.Equal("mid", writer.ReadLine());
        writer.KillHard();

        var (_, batch) = Reopen();
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, batch.Take(5));
    }
}

/// <summary>Two programs opening one fresh save at the same moment.</summary>
public sealed class SimultaneousFirstStartTests : ProbeTest
{
    [Fact]
    public void Two_processes_creating_one_save_at_once_both_get_a_working_save()
    {
        for (int round = 0; round < 4; round++)
        {
            var dir = Path.Combine(Dir, "round" + round);
            using var a = new ChildProcess(ChildProcess.SaveProbe, new[] { "open", dir });
            using var b = new ChildProcess(ChildProcess.SaveProbe, new[] { "open", dir });
            // Both are up and waiting; let them go together.
            a.Input.WriteLine("go");
            b.Input.WriteLine("go");
            a.Input.Flush();
            b.Input.Flush();
            Assert.Equal("durable", a.ReadLine());
            Assert.Equal("durable", b.ReadLine());
            Assert.Equal(0, a.WaitForExit());
            Assert.Equal(0, b.WaitForExit());
            Assert.Equal("", a.Errors + b.Errors);
        }
    }

    [Fact]
    public void Two_copies_of_the_game_on_one_freshDirectory_one_plays_and_the_other_says_why_it_stops()
    {
        var data = Path.Combine(Dir, "data");
        string[] Args() => new[] { "--headless", "--frames", "2000000000", "--data-dir", data, "--seed", "1" };
        using var a = new ChildProcess(ChildProcess.Game, Args());
        using var b = new ChildProcess(ChildProcess.Game, Args());

        // One of them stops at once; the other keeps playing.
        var deadline = DateTime.UtcNow + ChildProcess.Patience;
        while (!a.HasExited && !b.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
        var (stopped, playing) = a.HasExited ? (a, b) : (b, a);
        Assert.Equal(2, stopped.WaitForExit());
        var message = stopped.Errors.Trim();
        Assert.DoesNotContain('\n', message);
        Assert.Contains("in use", message);
        Assert.False(playing.HasExited, "the first copy should still be running: " + playing.Errors);

        // The system lets go of the directory when the owner dies, however it dies.
        playing.KillHard();
        Assert.Equal("", playing.Errors);
        using var c = new ChildProcess(ChildProcess.Game, new[] { "--headless", "--frames", "10", "--data-dir", data });
        Assert.Equal(0, c.WaitForExit());
        Assert.Equal("", c.Errors);
        Assert.Empty(Directory.GetFiles(data, "save.db.*-*"));
    }
}

/// <summary>The game while another program holds the save's write lock, through to its exit.</summary>
public sealed class HeldLockAtExitTests : ProbeTest
{
    [Fact]
    public void A_change_still_not_written_at_exit_is_reported_in_one_line_and_the_exit_code_is_not_zero()
    {
        var data = Path.Combine(Dir, "data");
        using (var first = new ChildProcess(ChildProcess.Game, new[] { "--headless", "--frames", "1", "--data-dir", data }))
            Assert.Equal(0, first.WaitForExit());

        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, SaveDatabase.FileName), Pooling = false }.ToString());
        other.Open();
        using (var begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        using var game = new ChildProcess(ChildProcess.Game, new[] { "--headless", "--frames", "30", "--data-dir", data, "--pref", "currentLevel=int:5" });
        Assert.Equal(1, game.WaitForExit());
        var lines = game.Errors.Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains("could not write", lines[0]);
        Assert.Contains("1 change(s) could not be written", lines[1]);
        Assert.Contains("lost", lines[1]);
    }
}

/// <summary>Where the game looks for its data directory when the environment names none.</summary>
public sealed class NoHomeTests : ProbeTest
{
    [Fact]
    public void Without_HOME_or_XDG_the_game_says_where_it_needs_aDirectory_and_makes_none_in_the_workingDirectory()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null };
        using var game = new ChildProcess(ChildProcess.Game, new[] { "--headless", "--frames", "5" }, env, workingDirectory: Dir);
        Assert.Equal(2, game.WaitForExit());
        var message = game.Errors.Trim();
        Assert.DoesNotContain('\n', message);
        Assert.Contains("HOME", message);
        Assert.Contains("--data-dir", message);
        Assert.Empty(Directory.GetFileSystemEntries(Dir));
    }
}
