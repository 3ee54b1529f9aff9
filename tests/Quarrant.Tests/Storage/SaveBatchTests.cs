/*
 * Checks that a batch, the action passed to Write, reaches the file as a whole or not at all.
 * Keys, items and game service records share one database, so a batch started through the key
 * store covers the others too. WriteCount tells how many writes were made, PendingChanges what is
 * still owed to the file, and a separate reader shows what is really there. Failures come from two
 * places: an exception in the batch undoes its changes in memory, while one during the commit
 * rolls back the file and keeps the new values for another attempt.
 */
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

public class SaveBatchTests : SaveDirTest
{
    /// <summary>The rows of the file as a second program sees them, without going through the game's memory.</summary>
    private Dictionary<string, long> RowsOnDisk()
    {
        var rows = new Dictionary<string, long>();
        using var c = SaveFileReader.Open(SavePath);
        using var cmd = c.CreateCommand();
        // The prefix keeps an item apart from a saved key of the same name, as both end up in one
        // dictionary. A key without an integer value has NULL here and is entered as 0.
        cmd.CommandText = "SELECT key, ivalue FROM prefs UNION ALL SELECT 'item:' || id, count FROM items";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.IsDBNull(1) ? 0 : r.GetInt64(1);
        return rows;
    }

    /// <summary>
    /// The -wal file is watched as well, because in SQLite's write-ahead mode a commit lands there
    /// first and can leave the main file untouched. A missing file gets a length of -1, so its
    /// appearing counts as a change too.
    /// </summary>
    private (long, DateTime)[] FileState() =>
        new[] { SavePath, SavePath + "-wal" }
            .Select(p => File.Exists(p) ? (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p)) : (-1L, DateTime.MinValue))
            .ToArray();

    /// <summary>
    /// Makes five changes, with an item between the keys. Other tests rely on that number: five
    /// rows on disk, five pending changes, and a third row to fail on.
    /// </summary>
    private static void WriteResult(IPrefsStore prefs, IItemStore items, int v)
    {
        prefs.SetInt("Score", v);
        prefs.SetInt("Target", v);
        prefs.SetInt("MoveCount", v);
        items.SetCount("coins", v);
        prefs.SetInt("Bonus", v);
    }

    [Fact]
    public void AllWritesOfABatchGoInOneCommitAndReadsInsideSeeThem()
    {
        using var db = Open();
        var prefs = new SqlitePrefsStore(db);
        var items = new SqliteItemStore(db);
        // Later counts are compared with this one, so whatever opening the save added doesn't
        // matter.
        int writes = db.WriteCount;

        prefs.Write(p =>
        {
            WriteResult(p, items, 7);
            Assert.Equal(7, p.GetInt("Score"));
            Assert.Equal(7, items.GetCount("coins"));
            // Nothing reaches the file before the batch ends.
            Assert.Equal(writes, db.WriteCount);
        });

        Assert.Equal(writes + 1, db.WriteCount);
        var disk = RowsOnDisk();
        Assert.Equal(new long[] { 7, 7, 7, 7, 7 }, new[] { "Score", "Target", "MoveCount", "item:coins", "Bonus" }.Select(k => disk[k]));
    }

    [Fact]
    public void ABatchInsideABatchIsPartOfIt()
    {
        using var db = Open();
        var prefs = new SqlitePrefsStore(db);
        int writes = db.WriteCount;
        prefs.Write(p =>
        {
            p.SetInt("a", 1);
            p.Write(inner => inner.SetInt("b", 2));
            // The inner batch has already ended here, yet its end must not commit: only the
            // outermost one writes.
            Assert.Equal(writes, db.WriteCount);
        });
        Assert.Equal(writes + 1, db.WriteCount);
        Assert.Equal(2, RowsOnDisk()["b"]);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void AFailureInsideTheBatchUndoesAllOfItAndPassesOn(string kind)
    {
        // The database is opened for the memory case too, where it stays unused and its write
        // count can't move.
        using var db = Open();
        IPrefsStore prefs = kind == "memory" ? new MemoryPrefsStore() : new SqlitePrefsStore(db);
        prefs.SetInt("Score", 1);
        prefs.SetString("name", "Ada");
        int writes = db.WriteCount;

        var e = Assert.Throws<InvalidOperationException>(() => prefs.Write(p =>
        {
            p.SetInt("Score", 2);
            p.SetString("name", "Bo");
            p.SetFloat("Bonus", 3.5f);
            throw new InvalidOperationException("halfway");
        }));

        Assert.Equal("halfway", e.Message);
        Assert.Equal(1, prefs.GetInt("Score"));
        Assert.Equal("Ada", prefs.GetString("name"));
        Assert.False(prefs.HasKey("Bonus"));
        // Bonus was new in the batch, so undoing it means removing the key, not setting it back to
        // 0.
        Assert.Equal(new[] { "Score", "name" }, prefs.Snapshot().Select(p => p.Key));
        Assert.Equal(writes, db.WriteCount);

        // The store still works after the undo.
        prefs.SetInt("Score", 5);
        Assert.Equal(5, prefs.GetInt("Score"));
    }

    [Fact]
    public void ItemsChangedInAFailedBatchAreUndoneToo()
    {
        using var db = Open();
        var prefs = new SqlitePrefsStore(db);
        var items = new SqliteItemStore(db);
        items.SetCount("coins", 10);
        // The batch belongs to the key store, but the items change in the same database: 10 + 5
        // goes back to 10, and the new 'gem' disappears.
        Assert.Throws<InvalidOperationException>(() => prefs.Write(_ =>
        {
            items.Increase("coins", 5);
            items.SetCount("gem", 1);
            throw new InvalidOperationException();
        }));
        Assert.Equal(10, items.GetCount("coins"));
        Assert.Equal(new[] { KeyValuePair.Create("coins", 10) }, items.Snapshot());
        Session((_, _) => { });
        Assert.Equal(10, RowsOnDisk()["item:coins"]);
    }

    [Fact]
    public void WhatTheGameServiceKeepsIsUndoneWithAFailedBatchAndNeverWritten()
    {
        var posted = new DateTime(2031, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        using (var db = Open())
        {
            var prefs = new SqlitePrefsStore(db);
            var service = new SqliteGameServiceStore(db);
            service.AddScore("board", new ScoreRecord(100, posted));
            service.PutAchievement(new AchievementRecord("novice", 1, false, null));

            // The batch holds one change of each kind: a new key, a second score on a known board,
            // a first score on a new board, a changed achievement and a new one.
            Assert.Throws<InvalidOperationException>(() => prefs.Write(p =>
            {
                p.SetInt("Score", 900);
                service.AddScore("board", new ScoreRecord(900, posted));
                service.AddScore("other", new ScoreRecord(5, posted));
                service.PutAchievement(new AchievementRecord("novice", 2, true, posted));
                service.PutAchievement(new AchievementRecord("expert", 1, false, null));
                throw new InvalidOperationException("halfway");
            }));

            Assert.Equal(new[] { 100L }, service.Scores("board").Select(s => s.Score));
            Assert.Empty(service.Scores("other"));
            Assert.Equal(new[] { "board" }, service.Boards());
            Assert.Equal(new AchievementRecord("novice", 1, false, null), service.GetAchievement("novice"));
            Assert.Equal(new[] { "novice" }, service.Achievements().Select(a => a.Id));
            // A later change goes out alone: nothing of the failed batch rides along with it.
            prefs.SetInt("Level", 3);
            // Level has gone out, and nothing from the undone batch is left waiting behind it.
            Assert.Equal(0, db.PendingChanges);
        }
        // Memory was right above; opening the save anew shows that the file never got the failed
        // batch either.
        using (var db = Open())
        {
            var service = new SqliteGameServiceStore(db);
            Assert.Equal(new[] { 100L }, service.Scores("board").Select(s => s.Score));
            Assert.Empty(service.Scores("other"));
            Assert.Equal(1, service.GetAchievement("novice").Steps);
            Assert.False(service.GetAchievement("novice").Unlocked);
            Assert.Equal(new[] { "novice" }, service.Achievements().Select(a => a.Id));
            Assert.False(new SqlitePrefsStore(db).HasKey("Score"));
        }
    }

    [Fact]
    public void AnAchievementChangedAndChangedBackInABatchWritesNothing()
    {
        using var db = Open();
        var prefs = new SqlitePrefsStore(db);
        var service = new SqliteGameServiceStore(db);
        var novice = new AchievementRecord("novice", 1, false, null);
        service.PutAchievement(novice);
        int writes = db.WriteCount;

        prefs.Write(_ =>
        {
            // The record goes from 1 step to 2 and back to 1. What counts at the end of the batch
            // is the difference from the stored record, not the number of calls.
            service.PutAchievement(novice with { Steps = 2 });
            service.PutAchievement(novice);
        });

        Assert.Equal(writes, db.WriteCount);
        Assert.Equal(0, db.PendingChanges);
    }

    [Fact]
    public void AFailureInTheMiddleOfTheCommitLeavesTheFileWithNoneOfIt()
    {
        using (var db = Open())
        {
            var prefs = new SqlitePrefsStore(db);
            var items = new SqliteItemStore(db);
            prefs.Write(p => WriteResult(p, items, 1));

            int rows = 0;
            // Throws on the third row only, when two rows of the commit have already been sent to
            // the database.
            db.BeforeRow = _ => { if (++rows == 3) throw new IOException("disk unplugged"); };
            prefs.Write(p => WriteResult(p, items, 2));

            // The third row failed: the two before it were rolled back with it.
            Assert.Equal(3, rows);
            Assert.All(RowsOnDisk().Values, v => Assert.Equal(1, v));
            // The game goes on with the new result, and the next attempt stores all of it.
            Assert.Equal(2, prefs.GetInt("Bonus"));
            // All five changes are still owed, including the two whose rows had gone through
            // before the rollback.
            Assert.Equal(5, db.PendingChanges);
            // Cleared before the block ends, so that closing the database can write the five
            // changes.
            db.BeforeRow = null;
        }
        Assert.All(RowsOnDisk().Values, v => Assert.Equal(2, v));
    }

    [Theory]
    [InlineData("same values")]
    [InlineData("changed and changed back")]
    public void ABatchThatChangesNothingTouchesNoDisk(string how)
    {
        Session((prefs, items) => prefs.Write(p => WriteResult(p, items, 4)));
        using var db = Open();
        var prefs = new SqlitePrefsStore(db);
        var items = new SqliteItemStore(db);
        int writes = db.WriteCount;
        // Taken once the save is open, so changes to the files made by opening it aren't blamed on
        // the batch.
        var before = FileState();

        prefs.Write(p =>
        {
            if (how == "changed and changed back")
            {
                // The 9s are visible inside the batch, but the 4s set afterwards equal what the
                // file holds, so nothing is left to write.
                WriteResult(p, items, 9);
                Assert.Equal(9, p.GetInt("Score"));
            }
            WriteResult(p, items, 4);
        });

        Assert.Equal(writes, db.WriteCount);
        Assert.Equal(0, db.PendingChanges);
        Assert.Equal(before, FileState());
    }

    [Fact]
    public void ABatchOnASaveKeptInMemoryKeepsItsValues()
    {
        // A plain file stands where a directory is needed, so the save's directory can't be
        // created below it and the database has to live in memory.
        string blocker = Path.Combine(Dir, "a-file");
        File.WriteAllText(blocker, "in the way");
        using var db = OpenAt(Path.Combine(blocker, "quarrant"), Log);
        var prefs = new SqlitePrefsStore(db);
        prefs.Write(p => { p.SetInt("a", 1); p.SetInt("b", 2); });
        Assert.Equal((1, 2), (prefs.GetInt("a"), prefs.GetInt("b")));
        // The batch ends normally and keeps its values, but without a file it counts no write.
        Assert.Equal(0, db.WriteCount);
    }
}
