using Microsoft.Data.Sqlite;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>A write lock held by another program: bounded retries while the game runs, one line and a count at exit.</summary>
public class HeldWriteLockTests : SaveDirTest
{
    /// <summary>Another program in the middle of a write to the save.</summary>
    private SqliteConnection HoldWriteLock()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "BEGIN IMMEDIATE";
        cmd.ExecuteNonQuery();
        return c;
    }

    [Fact]
    public void ASaveOpensAndReadsWhileAnotherProgramWrites()
    {
        Session((prefs, _) => prefs.SetInt("best", 3));
        using var other = HoldWriteLock();
        var started = System.Diagnostics.Stopwatch.StartNew();
        using var db = Open();
        Assert.True(db.IsDurable);
        Assert.Equal(3, new SqlitePrefsStore(db).GetInt("best"));
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(5), $"opening waited {started.Elapsed}");
    }

    [Fact]
    public void AWriteHeldUpIsTriedAgainLaterAndGoesThroughOnceTheLockIsGone()
    {
        Session((prefs, _) => prefs.SetInt("best", 3));
        using var db = Open();
        var prefs = new SqlitePrefsStore(db);
        long now = 0;
        db.Millis = () => now;
        var other = HoldWriteLock();

        var started = System.Diagnostics.Stopwatch.StartNew();
        prefs.SetInt("best", 4);
        // A write waits about a second for the lock, not the whole run (the slack is for a busy machine).
        Assert.InRange(started.Elapsed, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(SaveDatabase.WriteWaitSeconds + 4));
        Assert.Contains("could not write", Assert.Single(Log.Lines));
        Assert.Equal(1, db.PendingChanges);

        // More changes in the meantime don't stall the game on the lock again: no write is even tried.
        var writes = db.WriteCount;
        started.Restart();
        prefs.SetInt("level", 2);
        db.RetryPendingWrites();
        Assert.Equal(writes, db.WriteCount);
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(SaveDatabase.WriteWaitSeconds), $"a change right after a failure waited {started.Elapsed}");
        Assert.Equal(2, db.PendingChanges);

        other.Dispose();
        now += (long)db.RetryInterval.TotalMilliseconds;
        db.RetryPendingWrites();
        Assert.Equal(0, db.PendingChanges);
        Assert.Contains("works again", Log.Lines[^1]);
        Assert.Equal(2, Log.Lines.Count);
    }

    [Fact]
    public void AtExitAWriteStillHeldUpIsTriedForABoundedTimeThenReportedInOneLine()
    {
        Session((prefs, _) => prefs.SetInt("best", 3));
        using var other = HoldWriteLock();
        var db = Open();
        db.ExitRetryTime = TimeSpan.FromSeconds(0.5);
        var prefs = new SqlitePrefsStore(db);
        prefs.SetInt("best", 4);
        prefs.SetString("name", "Ada");

        var started = System.Diagnostics.Stopwatch.StartNew();
        db.Dispose();
        // Half a second of tries, each waiting up to a second for the lock (the slack is for a busy machine).
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(0.5 + 2 * SaveDatabase.WriteWaitSeconds + 4), $"closing took {started.Elapsed}");

        Assert.Equal(2, db.UnsavedChanges);
        Assert.Equal(2, Log.Lines.Count);
        Assert.Contains("2 change(s) could not be written", Log.Lines[1]);
        Assert.Contains("lost", Log.Lines[1]);
        other.Dispose();
        Session((p, _) => Assert.Equal(3, p.GetInt("best")));
    }

    [Fact]
    public void AtExitAWriteThatWorksAgainIsSavedAndNothingIsReportedLost()
    {
        using (var db = Open())
        {
            db.Millis = () => 0;
            db.BeforeWrite = () => throw new IOException("no space left on device");
            new SqlitePrefsStore(db).SetInt("best", 4);
            int attempts = 0;
            db.BeforeWrite = () => { if (++attempts < 3) throw new IOException("no space left on device"); };
            db.Dispose();
            Assert.Equal(0, db.UnsavedChanges);
            Assert.Equal(3, attempts);
        }
        Session((p, _) => Assert.Equal(4, p.GetInt("best")));
    }
}
