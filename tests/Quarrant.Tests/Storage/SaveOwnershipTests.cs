using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>Which files are our save, which are someone else's, and how older and newer saves of ours are met.</summary>
public class SaveOwnershipTests : SaveDirTest
{
    private static long Pragma(string path, string name)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA " + name;
        return (long)cmd.ExecuteScalar()!;
    }

    public static TheoryData<string> ForeignFiles => new() { "other tables", "other program's mark" };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void AnotherProgramsDatabaseIsMovedAsideUntouchedAndAFreshSaveStarted(string kind)
    {
        RawSql(SavePath, kind == "other tables"
            ? "CREATE TABLE notes(id INTEGER PRIMARY KEY, body TEXT); CREATE TABLE tags(name TEXT); INSERT INTO notes VALUES (1, 'keep me')"
            : "PRAGMA application_id = 1234; CREATE TABLE prefs(key TEXT PRIMARY KEY, type INTEGER, ivalue INTEGER, fvalue REAL, tvalue TEXT)");
        byte[] original = File.ReadAllBytes(SavePath);
        string moved = SavePath + ".foreign-" + Stamp;

        Session((prefs, _) =>
        {
            Assert.Empty(prefs.Snapshot());
            prefs.SetInt("best", 5);
        });

        var line = Assert.Single(Log.Lines);
        Assert.Contains("not a save of this game", line);
        Assert.Contains(moved, line);
        if (kind == "other tables") Assert.Contains("'notes', 'tags'", line);
        // Exactly as it was found: no tables of ours, no new journal mode.
        Assert.Equal(original, File.ReadAllBytes(moved));
        Assert.False(File.Exists(moved + "-wal"));
        Session((prefs, _) => Assert.Equal(5, prefs.GetInt("best")));
        Assert.Single(Log.Lines);
    }

    [Theory]
    [InlineData("both tables")]
    [InlineData("keys only")]
    public void AnOlderSaveOfOursWithoutTheMarkOpensKeepsItsValuesAndIsMarked(string kind)
    {
        // A save as the game wrote it before the file carried a mark and a version.
        RawSql(SavePath,
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, type INTEGER, ivalue INTEGER, fvalue REAL, tvalue TEXT);" +
            "INSERT INTO prefs VALUES ('currentLevel', 0, 7, NULL, NULL), ('audio', 2, NULL, NULL, 'off');" +
            (kind == "both tables" ? "CREATE TABLE items(id TEXT PRIMARY KEY, count INTEGER); INSERT INTO items VALUES ('coins', 40);" : ""));

        Session((prefs, items) =>
        {
            Assert.Equal(7, prefs.GetInt("currentLevel"));
            Assert.Equal("off", prefs.GetString("audio"));
            Assert.Equal(kind == "both tables" ? 40 : 0, items.GetCount("coins"));
            items.Increase("coins", 1);
        });
        Session((_, items) => Assert.Equal(kind == "both tables" ? 41 : 1, items.GetCount("coins")));

        Assert.Empty(Log.Lines);
        Assert.Empty(Directory.GetFiles(Dir, "save.db.*-*"));
        Assert.Equal(SaveDatabase.ApplicationId, Pragma(SavePath, "application_id"));
        Assert.Equal(SaveDatabase.SchemaVersion, Pragma(SavePath, "user_version"));
    }

    [Fact]
    public void AFreshSaveCarriesTheMarkAndTheVersion()
    {
        Session((prefs, _) => prefs.SetInt("a", 1));
        Assert.Equal(SaveDatabase.ApplicationId, Pragma(SavePath, "application_id"));
        Assert.Equal(SaveDatabase.SchemaVersion, Pragma(SavePath, "user_version"));
    }

    [Fact]
    public void ASaveOfALaterVersionIsLeftAsItIsAndThisRunKeepsNothing()
    {
        Session((prefs, _) => prefs.SetInt("best", 9));
        RawSql(SavePath, $"PRAGMA user_version = {SaveDatabase.SchemaVersion + 1}");
        byte[] original = File.ReadAllBytes(SavePath);

        using (var db = Open())
        {
            Assert.False(db.IsDurable);
            new SqlitePrefsStore(db).SetInt("best", 1);
        }

        var line = Assert.Single(Log.Lines);
        Assert.Contains("newer version of the game", line);
        Assert.Equal(original, File.ReadAllBytes(SavePath));
        Assert.Empty(Directory.GetFiles(Dir, "save.db.*-*"));
    }

    [Fact]
    public void FirstStartsAtTheSameMomentAllGetAWorkingSave()
    {
        // Separate connections in one process lock each other exactly as two processes do.
        for (int round = 0; round < 15; round++)
        {
            string dir = Path.Combine(Dir, "round" + round);
            const int copies = 2;
            using var go = new Barrier(copies);
            var logs = Enumerable.Range(0, copies).Select(_ => new MemoryLog()).ToArray();
            var durable = new bool[copies];
            var threads = Enumerable.Range(0, copies).Select(i => new Thread(() =>
            {
                go.SignalAndWait();
                using var db = SaveDatabase.Open(dir, logs[i]);
                durable[i] = db.IsDurable;
                new SqlitePrefsStore(db).SetInt("copy" + i, i);
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();

            Assert.All(durable, Assert.True);
            Assert.All(logs, l => Assert.Empty(l.Lines));
            using var check = SaveDatabase.Open(dir, Log);
            Assert.Equal(Enumerable.Range(0, copies).Select(i => "copy" + i), new SqlitePrefsStore(check).Snapshot().Select(p => p.Key));
        }
        Assert.Empty(Log.Lines);
    }
}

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
